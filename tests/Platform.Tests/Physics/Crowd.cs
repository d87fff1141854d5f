using System.Numerics;

namespace CannonClash.Platform.Tests.Physics;

/// <summary>
/// Balls in the soldiers' layout (body on a root standing on the floor, sphere on a first child with its centre
/// raised by its radius, position Y and rotation X/Z frozen), of mixed sizes like plain and upgraded soldiers, that
/// set their velocity towards a point every fixed step, so that the crowd pushes itself together. Spheres of
/// different sizes push each other along slanted normals, which is what tries to lift them.
/// </summary>
public static class Crowd
{
    public const RigidbodyConstraints SoldierConstraints =
        RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

    private static readonly float[] Radii = [0.5f, 0.85f, 0.4f];

    /// <summary>Adds <paramref name="count"/> balls on a jittered grid around the origin, all pushing towards it.</summary>
    public static List<Ball> Add(PhysicsScene ps, int count, int seed = 7, float speed = 3f)
    {
        var random = new Random(seed);
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        const float spacing = 2.2f;
        var balls = new List<Ball>(count);
        for (int i = 0; i < count; i++)
        {
            float x = (i % side - side / 2f) * spacing + (float)(random.NextDouble() - 0.5) * 0.2f;
            float z = (i / side - side / 2f) * spacing + (float)(random.NextDouble() - 0.5) * 0.2f;
            float r = Radii[random.Next(Radii.Length)];
            var ball = ps.Ball(new Vector3(x, 0, z), r, child: true, name: "Ball" + i);
            ball.Sphere.Center = new Vector3(0, r, 0);
            ball.Body.Constraints = SoldierConstraints;
            ball.Root.AddComponent<Pusher>().Speed = speed;
            balls.Add(ball);
        }
        return balls;
    }
}

/// <summary>Sets its body's velocity towards the origin (in the XZ plane) every fixed step.</summary>
public sealed class Pusher : Component
{
    private Rigidbody? _body;

    public float Speed = 3f;

    public int ContactsSeen;

    protected internal override void Awake() => _body = GetComponent<Rigidbody>();

    protected internal override void FixedUpdate()
    {
        var p = Transform.Position;
        var to = new Vector3(-p.X, 0, -p.Z);
        float d = to.Length();
        _body!.Velocity = d < 1e-3f ? Vector3.Zero : to * (Speed / d);
    }

    protected internal override void OnContactBegin(Contact contact) => ContactsSeen++;
}
