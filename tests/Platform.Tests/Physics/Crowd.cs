using System.Numerics;

namespace CannonClash.Platform.Tests;

/// <summary>
/// Balls in the soldiers' layout (body on the root, sphere on a first child, position Y and rotation X/Z frozen)
/// that set their velocity towards a point every fixed step, so that the crowd pushes itself together.
/// </summary>
public static class Crowd
{
    public const RigidbodyConstraints SoldierConstraints =
        RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

    /// <summary>Adds <paramref name="count"/> balls on a jittered grid around the origin, all pushing towards it.</summary>
    public static List<Ball> Add(PhysicsScene ps, int count, int seed = 7, float speed = 3f, float radius = 0.5f)
    {
        var random = new Random(seed);
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        float spacing = radius * 2.6f;
        var balls = new List<Ball>(count);
        for (int i = 0; i < count; i++)
        {
            float x = (i % side - side / 2f) * spacing + (float)(random.NextDouble() - 0.5) * 0.2f;
            float z = (i / side - side / 2f) * spacing + (float)(random.NextDouble() - 0.5) * 0.2f;
            var ball = ps.Ball(new Vector3(x, radius, z), radius, child: true, name: "Ball" + i);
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
