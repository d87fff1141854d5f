using System.Numerics;

namespace CannonClash.Platform.Tests.Physics;

/// <summary>
/// A headless host with a physics world and one fixed step per frame, plus builders for the few kinds of objects
/// the physics tests need: a floor, balls (body on the root, sphere on the root or on a first child), boxes.
/// </summary>
public sealed class PhysicsScene
{
    /// <summary>One frame lasts one fixed step.</summary>
    public const double Step = 0.02;

    private PhysicsScene(HeadlessHost host, PhysicsWorld physics)
    {
        Host = host;
        Physics = physics;
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld Physics { get; }

    public Engine Engine => Host.Engine;

    public Scene Scene => Host.Engine.Scenes.ActiveScene!;

    /// <summary>A running physics scene; <paramref name="build"/> fills it before it goes live.</summary>
    public static PhysicsScene Start(Action<PhysicsScene>? build = null)
    {
        var host = new HeadlessHost { FrameDuration = Step };
        var physics = PhysicsWorld.Attach(host.Engine);
        host.StartWith(_ => { });
        var ps = new PhysicsScene(host, physics);
        build?.Invoke(ps);
        return ps;
    }

    /// <summary>Runs <paramref name="frames"/> frames (one physics step each).</summary>
    public void Run(int frames) => Host.Run(frames);

    /// <summary>A static box collider whose top face is at <paramref name="top"/>.</summary>
    public BoxCollider Floor(float top = 0, float size = 40, string name = "Floor")
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        return box;
    }

    /// <summary>A box collider (static unless <paramref name="kinematic"/> or <paramref name="dynamic"/>).</summary>
    public BoxCollider Box(Vector3 position, Vector3 size, bool trigger = false, bool kinematic = false, bool dynamic = false, string name = "Box")
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.Position = position;
        if (kinematic || dynamic)
        {
            var rb = obj.AddComponent<Rigidbody>();
            rb.IsKinematic = kinematic;
        }
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// A ball: a rigid body on a root object and a sphere on the root itself or, with <paramref name="child"/>, on a
    /// first child whose centre sits at the root (the crowd balls' layout).
    /// </summary>
    public Ball Ball(Vector3 position, float radius = 0.5f, bool child = false, string name = "Ball")
    {
        var root = Scene.CreateObject(name);
        root.Transform.Position = position;
        var rb = root.AddComponent<Rigidbody>();
        var holder = child ? Scene.CreateObject(name + "Body", root.Transform) : root;
        var sphere = holder.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return new Ball(rb, sphere);
    }

    /// <summary>Adds a recorder of physics events to <paramref name="obj"/>.</summary>
    public static Recorder Record(SceneObject obj) => obj.AddComponent<Recorder>();
}

/// <summary>A ball of <see cref="PhysicsScene.Ball"/>.</summary>
public sealed record Ball(Rigidbody Body, SphereCollider Sphere)
{
    public SceneObject Root => Body.SceneObject;

    public Vector3 Position => Body.Position;
}

/// <summary>Records every physics event its object receives, in order.</summary>
public sealed class Recorder : Component
{
    public readonly List<(Collider Self, Collider Other, Rigidbody? OtherBody, SceneObject OtherObject)> Contacts = new();
    public readonly List<Collider> Enters = new();
    public readonly List<Collider> Exits = new();
    public readonly List<string> Lines = new();

    /// <summary>Runs after the record of each contact (tests make handlers do things with it).</summary>
    public Action<Contact>? OnContact;

    protected internal override void OnContactBegin(Contact contact)
    {
        Contacts.Add((contact.ThisCollider, contact.Other, contact.OtherBody, contact.OtherObject));
        Lines.Add("contact " + contact.Other.SceneObject.Name);
        OnContact?.Invoke(contact);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Enters.Add(other);
        Lines.Add("enter " + other.SceneObject.Name);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Exits.Add(other);
        Lines.Add("exit " + other.SceneObject.Name);
    }
}
