/*
 * Checks how contact and trigger events reach component handlers, and what handlers and callers
 * may do to the world around that dispatch. Most tests build a scene with PhysicsScene, attach
 * recorders or small logging components, step a fixed number of frames and compare the recorded
 * lines and body counts. The others follow the physics world through a scene change, its disposal
 * and the copying of a template.
 */
using System.Collections;
using System.Numerics;

namespace CannonClash.Platform.Tests.Physics;

public class DispatchTests
{
    [Fact]
    public void TwoAttackersHittingOneTargetInTheSameStepSeeTheFirstHandlersChanges()
    {
        // The soldiers' trade: the first contact untags and hides the struck ball; the second attacker's contact of
        // the same step is still delivered and finds the tag already gone.
        var ps = PhysicsScene.Start();
        ps.Physics.Gravity = Vector3.Zero;
        // Each attacker starts 1.2 from the target with radii of 0.5, a gap of 0.2 on both sides.
        // With equal and opposite speeds and no gravity, both arrive in the same step.
        var target = ps.Ball(new Vector3(0, 1, 0), 0.5f, child: true, name: "Target");
        target.Sphere.SceneObject.Tag = "Enemy";
        var a = ps.Ball(new Vector3(-1.2f, 1, 0), 0.5f, child: true, name: "A");
        var b = ps.Ball(new Vector3(1.2f, 1, 0), 0.5f, child: true, name: "B");
        a.Body.Velocity = new Vector3(3, 0, 0);
        b.Body.Velocity = new Vector3(-3, 0, 0);
        var seen = new List<string>();
        int defeats = 0;
        foreach (var attacker in new[] { a, b })
        {
            var rec = PhysicsScene.Record(attacker.Root);
            rec.OnContact = c =>
            {
                // The tag is noted before it is changed, so the list shows what each attacker
                // found on arrival.
                seen.Add(c.Other.SceneObject.Tag);
                if (c.Other.SceneObject.Tag != "Enemy") return;
                defeats++;
                c.Other.SceneObject.Tag = "Untagged";
                // The collider sits on a child, so its parent is deactivated to take the whole
                // target out, body included.
                c.Other.SceneObject.Transform.Parent!.SceneObject.SetActive(false);
                // Only the attacker's collider child is hidden; its root and body stay active,
                // which is why two bodies are counted at the end.
                c.ThisCollider.SceneObject.SetActive(false);
            };
        }

        ps.Run(20);

        Assert.Equal(1, defeats);
        // Two entries prove that the second contact was delivered although its target was already
        // inactive.
        Assert.Equal(["Enemy", "Untagged"], seen);
        Assert.False(target.Root.ActiveSelf);
        Assert.Equal(2, ps.Physics.BodyCount); // the hidden target left the simulation, the attackers' roots stay
    }

    [Fact]
    public void HandlersMayChangeTheWorldWhileEventsAreDispatched()
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        var zone = ps.Box(new Vector3(0, 1, 0), new Vector3(10, 2, 10), trigger: true, name: "Zone");
        // Balls stand 1.5 apart at x -4 to 3.5, hovering 0.1 above the floor. Even after growing
        // to radius 0.8, a ball stays 0.2 clear of its neighbours (0.8 + 0.5 = 1.3), so the floor
        // is what they touch.
        var balls = Enumerable.Range(0, 6).Select(i => ps.Ball(new Vector3(i * 1.5f - 4, 0.6f, 0), 0.5f, child: true, name: "B" + i)).ToList();
        int routines = 0;
        foreach (var (ball, i) in balls.Select((x, i) => (x, i)))
        {
            var rec = PhysicsScene.Record(ball.Root);
            rec.OnContact = c =>
            {
                // Balls 0 and 3 reshape, 1 and 4 leave, 2 and 5 add a component and start a
                // routine.
                switch (i % 3)
                {
                    case 0: ball.Sphere.Radius = 0.8f; break;                              // reshape
                    case 1: ball.Root.SetActive(false); break;                              // leave
                    default:                                                                 // grow a component, start a routine
                        ball.Root.AddComponent<Recorder>();
                        ball.Body.StartRoutine(Count());
                        break;
                }
            };
        }
        // An iterator's body runs only when it is first advanced, so the counter shows routines
        // that really ran, not just calls to StartRoutine.
        IEnumerator Count()
        {
            routines++;
            yield return null;
        }
        var onZone = PhysicsScene.Record(zone.SceneObject);

        ps.Run(60);

        Assert.DoesNotContain(ps.Host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(2, routines);
        // A sphere rests with its centre one radius above the floor, so a height of 0.8 shows that
        // the new radius reached the simulation.
        Approx.Equal(0.8f, balls[0].Position.Y, 0.03f);
        Assert.Equal(6, onZone.Enters.Count);
        // Balls 1 and 4 were deactivated inside the zone, which must count as leaving it. Sorting
        // by name keeps the order of the exits out of the check.
        Assert.Equal([balls[1].Sphere, balls[4].Sphere], onZone.Exits.OrderBy(c => c.SceneObject.Name));
        Assert.Equal(4, ps.Physics.BodyCount);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillGetTheirEvents()
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        var ball = ps.Ball(new Vector3(0, 1, 0));
        // The thrower is added before the recorder, so the recorder shows whether an exception
        // stops the components behind it.
        ball.Root.AddComponent<Thrower>();
        var after = PhysicsScene.Record(ball.Root);
        ps.Run(40);
        Assert.Single(after.Contacts);
        Assert.Contains(ps.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("OnContactBegin", StringComparison.Ordinal));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnContactBegin(Contact contact) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void DeactivatingATriggerTellsTheObjectsInsideAndReactivatingItTellsThemAgain()
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        var zone = ps.Box(new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, name: "Zone");
        var ball = ps.Ball(new Vector3(0, 0.5f, 0), 0.5f, child: true);
        var onBall = PhysicsScene.Record(ball.Root);
        ps.Run(5);
        zone.SceneObject.SetActive(false);
        zone.SceneObject.SetActive(true); // out and back in within one frame: exit first, then a fresh enter
        ps.Run(5);
        // The ball also rests on the floor, so contact lines are filtered out and only the zone's
        // remain.
        Assert.Equal(["enter Zone", "exit Zone", "enter Zone"], onBall.Lines.Where(l => !l.StartsWith("contact", StringComparison.Ordinal)));
    }

    [Fact]
    public void LoadingAnotherSceneEmptiesTheWorld()
    {
        var host = new HeadlessHost { FrameDuration = PhysicsScene.Step };
        var physics = PhysicsWorld.Attach(host.Engine);
        // Scene B is empty, so whatever the world still counts after the switch must be left over
        // from scene A.
        host.Engine.Scenes.SetBuild([
            new CodeScene("A", s =>
            {
                s.CreateObject("Floor").AddComponent<BoxCollider>();
                s.CreateObject("Zone").AddComponent<BoxCollider>().IsTrigger = true;
                s.CreateObject("Ball").AddComponent<Rigidbody>().SceneObject.AddComponent<SphereCollider>();
            }),
            new CodeScene("B", _ => { }),
        ]);
        host.Start(0);
        host.Run(2);
        // The ball counts as a body, the floor as a static collider and the zone as a trigger; the
        // ball's own collider is in neither collider count.
        Assert.Equal((1, 1, 1), (physics.BodyCount, physics.StaticColliderCount, physics.TriggerCount));
        host.Engine.Scenes.LoadScene(1);
        host.Run(2);
        Assert.Equal((0, 0, 0, 0), (physics.BodyCount, physics.StaticColliderCount, physics.TriggerCount, physics.TriggerOverlapCount));
        // The world outlives the scene: it is emptied, not replaced.
        Assert.Same(physics, host.Engine.GetService<PhysicsWorld>());
    }

    [Fact]
    public void AfterTheWorldIsDisposedTheComponentsKeepTheirValuesAndTheEngineRunsOn()
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        var ball = ps.Ball(new Vector3(0, 2, 0));
        ball.Body.Velocity = new Vector3(1, 0, 0);
        ps.Run(5);
        // Read after five steps, so it includes the speed gained by falling, which the component
        // must still return without a world.
        var velocity = ball.Body.Velocity;
        ps.Physics.Dispose();
        Assert.Null(ps.Engine.Physics);
        Assert.Equal(velocity, ball.Body.Velocity);
        // These setters must work with no simulation behind them.
        ball.Body.IsKinematic = true;
        ball.Sphere.Radius = 2;
        var at = ball.Position;
        ps.Run(5);
        Assert.Equal(at, ball.Position);
    }

    [Fact]
    public void ACopiedTemplateBringsItsBodySettingsIntoTheSimulation()
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        var template = new SceneObject("Template");
        var rb = template.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        template.AddComponent<SphereCollider>().Radius = 0.25f;
        var copy = ps.Engine.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity);
        copy.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 1); // runtime state is not level data: set it on the copy
        ps.Run(50);
        // Fifty steps of 0.02 s at speed 1 move the copy 1 along z. Its height stays at 3 only if
        // UseGravity = false was copied; a falling ball would have dropped several units.
        Approx.Equal(new Vector3(0, 3, 1), copy.Transform.Position, 0.03f);
        Assert.False(copy.GetComponent<Rigidbody>()!.UseGravity);
    }

    private class ContactLog : Component
    {
        public readonly List<string> Lines = new();

        protected internal override void OnContactBegin(Contact contact) => Lines.Add("contact " + contact.Other.SceneObject.Name);
    }

    /// <summary>Handles contacts only through the class it derives from.</summary>
    private sealed class InheritedContactLog : ContactLog
    {
    }

    /// <summary>
    /// Handles exits only, so it checks that a component without an enter handler still gets its
    /// exit.
    /// </summary>
    private sealed class ExitLog : Component
    {
        public readonly List<string> Lines = new();

        protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.SceneObject.Name);
    }

    [Fact]
    public void EachHandlerGetsItsKindOfEventWhereverItsTypeDeclaresIt()
    {
        // Components are only called for the events their type (or a base class of it) handles.
        var ps = PhysicsScene.Start();
        ps.Floor();
        ps.Box(new Vector3(3, 1, 0), new Vector3(1, 2, 2), trigger: true, name: "Zone");
        var ball = ps.Ball(new Vector3(0, 0.5f, 0), 0.5f);
        // The ball touches the floor from the start, then rolls through the zone between x 2.5 and
        // 3.5, which gives the order contact, enter, exit.
        ball.Body.Velocity = new Vector3(4, 0, 0);
        var inherited = ball.Root.AddComponent<InheritedContactLog>();
        var exits = ball.Root.AddComponent<ExitLog>();
        var all = PhysicsScene.Record(ball.Root);

        ps.Run(150);

        Assert.Equal(["contact Floor"], inherited.Lines);
        Assert.Equal(["exit Zone"], exits.Lines);
        Assert.Equal(["contact Floor", "enter Zone", "exit Zone"], all.Lines);
    }
}
