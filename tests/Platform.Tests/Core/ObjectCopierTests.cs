/*
 * Checks how ObjectCopier duplicates a template and how an instantiated copy wakes in a scene. The
 * first test fills a Linker with references and values, copies the tree and compares the two
 * sides; it needs no host because the copy is detached. The second instantiates into a running
 * host and reads the probe's log to see which hooks ran.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Core;

public class ObjectCopierTests
{
    /// <summary>
    /// Gives the copier one member for each case it must tell apart: object, transform and
    /// component references, a list, an array, a marked private field, a plain public field and
    /// runtime state.
    /// </summary>
    public sealed class Linker : Component
    {
        public SceneObject? Target;
        public Transform? Part;
        public Linker? Peer;
        public List<SceneObject> Many = new();
        public float[] Numbers = [];
        /// <summary>
        /// Private, so it is copied only because of the attribute. Secret lets the test reach it.
        /// </summary>
        [LevelData] private int _secret;
        public int Counter; // public fields are level data unless marked
        [RuntimeState] public int Scratch;

        public int Secret { get => _secret; set => _secret = value; }
    }

    [Fact]
    public void ACopyPointsAtItsOwnPartsAndKeepsReferencesThatLeadOutside()
    {
        var outside = new SceneObject("outside");
        var template = new SceneObject("ball") { Tag = "Player", Layer = 3 };
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var body = new SceneObject("body");
        body.Transform.SetParent(template.Transform, false);
        body.SetActiveSilently(false);
        var link = template.AddComponent<Linker>();
        var bodyLink = body.AddComponent<Linker>();
        link.Target = outside;
        link.Part = body.Transform;
        link.Peer = bodyLink;
        // Mixes an object inside the template with one outside it, so the copy must decide for
        // each element: the result is [copyBody, outside] in a new list.
        link.Many = [body, outside];
        link.Numbers = [1f, 2f];
        link.Secret = 7;
        link.Counter = 4;
        link.Scratch = 9;
        link.Enabled = false;

        var copy = ObjectCopier.Copy(template);
        var copyBody = copy.Transform.GetChild(0).SceneObject;
        var c = copy.GetComponent<Linker>()!;
        Assert.Equal(("ball", "Player", 3), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.False(copyBody.ActiveSelf);
        Assert.False(c.Enabled);
        Assert.Same(outside, c.Target);
        Assert.Same(copyBody.Transform, c.Part);
        Assert.Same(copyBody.GetComponent<Linker>(), c.Peer);
        Assert.Equal([copyBody, outside], c.Many);
        Assert.NotSame(link.Many, c.Many);
        Assert.NotSame(link.Numbers, c.Numbers);
        Assert.Equal([1f, 2f], c.Numbers);
        // Scratch was 9 on the template but is 0 here, because runtime state is left at its
        // default.
        Assert.Equal((7, 4, 0), (c.Secret, c.Counter, c.Scratch));
        Assert.Null(copy.Scene);
    }

    [Fact]
    public void InstantiatingWakesTheCopyAtOnceAndAnInactiveCopyOnItsActivation()
    {
        var events = new EventLog(".FixedUpdate");
        using var host = World.Empty();
        var template = new SceneObject("template");
        World.AddProbe(template, "t", events);
        var copy = host.Engine.Instantiate(template, new Vector3(4, 5, 6), Quaternion.Identity);
        Assert.Equal(["t.Awake", "t.OnEnable"], events.Lines);
        Assert.Equal(new Vector3(4, 5, 6), copy.Transform.Position);
        Assert.Contains(copy, host.Engine.Scenes.ActiveScene!.Roots);

        // The copy takes over the inactive flag, so instantiating it adds no lines and the log
        // stays at two.
        template.SetActiveSilently(false);
        var parent = host.Engine.Scenes.ActiveScene!.CreateObject("parent");
        var sleeping = SceneObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, sleeping.Transform.Parent);
        Assert.Equal(2, events.Count);
        sleeping.SetActive(true);
        // Activation adds Awake and OnEnable, two lines more. Start is never logged because the
        // test steps no frame.
        Assert.Equal(4, events.Count);
        Assert.DoesNotContain("t.Start", events.Lines);
    }
}
