/*
 * Tests the behaviour of Jitter2 that parking relies on, working on bare library worlds without
 * the engine's components. Heap supplies overlapping spheres for the pair table and contact tests,
 * while the mass test builds its own bodies. Each check passes its assumption through Broken, so a
 * failure names both the assumption and the library version. Limits come from the Parking
 * constants, which ties the tests to the values parking really uses.
 */
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using World = Jitter2.World;

namespace CannonClash.Platform.Tests.Physics;

/// <summary>
/// What parking takes from the physics library's insides, checked on the library itself, so that a new version which
/// behaves otherwise fails here, naming the assumption, rather than somewhere in a crowd.
/// </summary>
public class LibraryAssumptionTests
{
    /// <summary>
    /// The part after '+' is build metadata and is cut off. If the attribute is missing, the null
    /// adds nothing and just the name remains.
    /// </summary>
    private static readonly string Library = "Jitter2 " +
        typeof(World).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0];

    private static string Broken(string assumption, string seen) => $"Parking assumes {assumption}; {Library} does otherwise: {seen}.";

    /// <summary>A world with <paramref name="count"/> spheres all overlapping at the origin, without gravity.</summary>
    private static (World World, List<RigidBody> Bodies) Heap(int count)
    {
        var world = new World();
        var bodies = new List<RigidBody>();
        for (int i = 0; i < count; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new SphereShape(1f));
            // The tiny offset keeps centres from coinciding, which would leave no direction to
            // push along. Even the last of 260 spheres is only 0.259 from the first, so with
            // radius 1 every pair overlaps.
            body.Position = new JVector(i * 0.001f, 0, 0);
            body.AffectedByGravity = false;
            bodies.Add(body);
        }
        return (world, bodies);
    }

    [Fact]
    public void ThePairTableStartsAtItsFloorNeverShrinksBelowItAndHalvesOnlyBelowAnEighthFull()
    {
        const string assumption = "that the broad phase's pair table starts at Parking.PairTableFloor slots, never goes below them, " +
            "and halves only once fewer than one in Parking.PairTableShrinkShare of its slots hold pairs (Parking.MarkAndUnpair)";
        var (world, bodies) = Heap(260); // 33,670 pairs: the table grows well past its floor
        var tree = world.DynamicTree;
        Assert.True(new World().DynamicTree.HashSetInfo.TotalSize == Parking.PairTableFloor, Broken(assumption, $"a new world's table has {new World().DynamicTree.HashSetInfo.TotalSize} slots"));
        world.Step(0.02f, false);
        Assert.True(tree.HashSetInfo.TotalSize > Parking.PairTableFloor, Broken(assumption, $"33,670 pairs fit in {tree.HashSetInfo.TotalSize} slots"));

        int halvings = 0;
        // Runs one change and compares the table before and after it. An unchanged size is right
        // only at the floor or with enough pairs left: with a share of 8, 16,384 slots need at
        // least 2,048 pairs. Any other size must be exactly half, reached with too few pairs and
        // not below the floor, so growth or a double halving fails too.
        void Watch(Action change, string what)
        {
            var (slots, pairs) = tree.HashSetInfo;
            change();
            var (nowSlots, nowPairs) = tree.HashSetInfo;
            if (nowSlots == slots)
            {
                Assert.True(slots == Parking.PairTableFloor || (long)nowPairs * Parking.PairTableShrinkShare >= slots,
                    Broken(assumption, $"{what} left {nowPairs} pairs in {slots} slots without halving the table"));
                return;
            }
            halvings++;
            Assert.True(nowSlots == slots / 2 && (long)nowPairs * Parking.PairTableShrinkShare < slots && nowSlots >= Parking.PairTableFloor,
                Broken(assumption, $"{what} took the table from {slots} slots ({pairs} pairs) to {nowSlots} ({nowPairs} pairs)"));
        }

        // Removing bodies drops some of their pairs at once; the library prunes the rest over the next steps.
        foreach (var body in Enumerable.Reverse(bodies).ToList()) Watch(() => world.Remove(body), "removing a body");
        // Stops as soon as the table is empty; 400 steps is only the limit for a library that
        // never gets there.
        for (int i = 0; i < 400 && tree.HashSetInfo.Count > 0; i++) Watch(() => world.Step(0.02f, false), "a step");

        Assert.True(tree.HashSetInfo.Count == 0, Broken(assumption, $"{tree.HashSetInfo.Count} pairs of removed bodies are still there after 400 steps"));
        Assert.True(tree.HashSetInfo.TotalSize == Parking.PairTableFloor, Broken(assumption, $"the empty table ends with {tree.HashSetInfo.TotalSize} slots"));
        // At least two halvings show that the shrink rule was really exercised, and more than
        // once.
        Assert.True(halvings >= 2, Broken(assumption, $"the table halved only {halvings} times on its way back"));
    }

    [Fact]
    public void AContactWithAnEmptyUsageMaskPushesNothingAndIsDroppedWithinTwoSteps()
    {
        const string assumption = "that a contact whose usage mask is cleared holds no point, pushes nothing and is dropped by the " +
            "library within two steps once the broad phase turns its pair away (Parking.EmptyContacts)";
        var (world, bodies) = Heap(2);
        var (a, b) = (bodies[0], bodies[1]);
        world.Step(0.02f, false);
        Assert.True(a.Contacts.Count == 1, Broken(assumption, $"two overlapping spheres have {a.Contacts.Count} contacts"));
        // The first step may already have pushed the spheres apart. With speeds at zero, any later
        // movement must come from the contact.
        a.Velocity = b.Velocity = JVector.Zero;
        var (atA, atB) = (a.Position, b.Position); // still overlapping: a live contact would push them further apart

        // Clearing the mask empties the existing contact, and the filter on the next line turns
        // the pair away so that the broad phase does not renew it. The assumption needs both.
        foreach (var arbiter in a.Contacts) arbiter.Handle.Data.UsageMask = 0;
        world.DynamicTree.Filter = (_, _) => false;
        for (int step = 1; step <= 2; step++)
        {
            world.Step(0.02f, false);
            // Compared without tolerance, since even the slightest push would break the
            // assumption. This must hold after each step, whereas the contact need only be gone
            // after the second.
            Assert.True(a.Position == atA && b.Position == atB && a.Velocity.LengthSquared() == 0 && b.Velocity.LengthSquared() == 0,
                Broken(assumption, $"after step {step} the spheres have moved by {(a.Position - atA).Length()} and {(b.Position - atB).Length()}"));
        }
        Assert.True(a.Contacts.Count == 0 && b.Contacts.Count == 0, Broken(assumption, $"{a.Contacts.Count} contacts are left after two steps"));
    }

    [Fact]
    public void OurMassCalculationGivesWhatTheLibrarysGives()
    {
        const string assumption = "that the library's mass calculation is the inverse of the shapes' summed inertias scaled from their " +
            "mass to the body's (BodyMass.FromTakingShapes copies it for bodies with parked shapes)";
        var world = new World();
        // The off-centre box and capsule give the inertia entries off the diagonal, which a
        // centred sphere alone would leave at zero. Both bodies come from here, so only the mass
        // calculation differs.
        RigidBody Body()
        {
            var body = world.CreateRigidBody();
            body.AddShape(new SphereShape(0.5f));
            body.AddShape(new TransformedShape(new BoxShape(1f, 2f, 0.5f), new JVector(0.3f, 1.1f, -0.2f)));
            body.AddShape(new TransformedShape(new CapsuleShape(0.2f, 1f), new JVector(-0.7f, 0.4f, 0.5f)));
            return body;
        }
        var library = Body();
        var ours = Body();

        library.SetMassInertia(3.5f);
        BodyMass.FromTakingShapes(ours, 3.5f);

        Assert.True(MathF.Abs(library.Mass - ours.Mass) < 1e-5f, Broken(assumption, $"mass {library.Mass} against our {ours.Mass}"));
        var (l, o) = (library.InverseInertia, ours.InverseInertia);
        // The inverse inertia is symmetric, so six of its nine entries are enough.
        float[] theirs = [l.M11, l.M12, l.M13, l.M22, l.M23, l.M33], mine = [o.M11, o.M12, o.M13, o.M22, o.M23, o.M33];
        // The tolerance is absolute for entries up to 1 and relative above that: an entry of 20
        // may differ by 0.0002.
        for (int i = 0; i < theirs.Length; i++)
            Assert.True(MathF.Abs(theirs[i] - mine[i]) <= 1e-5f * MathF.Max(1f, MathF.Abs(theirs[i])),
                Broken(assumption, $"inverse inertia [{string.Join(", ", theirs)}] against our [{string.Join(", ", mine)}]"));
    }
}
