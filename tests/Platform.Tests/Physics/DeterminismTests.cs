/*
 * Simulates one seeded scene repeatedly and requires exactly equal results: poses, velocities and
 * event order. Run builds its own scene on each call, so the calls share no test state and differ
 * only in the two physics switches. The single-threaded result is the reference for the
 * worker-thread runs, first one after another, then four at once.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A pushing crowd in a trigger zone, with balls dropped on it: contacts, triggers and frozen axes at once.</summary>
    private static (List<Vector3> Poses, List<string> Events) Run(bool multiThreaded, bool triggersBeside = false)
    {
        var ps = PhysicsScene.Start();
        ps.Physics.MultiThreaded = multiThreaded;
        ps.Physics.ScanTriggersBeside = triggersBeside;
        ps.Floor();
        var zone = ps.Box(new Vector3(2, 1, 0), new Vector3(4, 2, 4), trigger: true, name: "Zone");
        var events = new List<string>();
        var balls = Crowd.Add(ps, 120, seed: 3);
        // Twelve free balls start from x -4 to 3.7 and y 3 to 6.3, so they land at different
        // times.
        for (int i = 0; i < 12; i++) balls.Add(ps.Ball(new Vector3(i * 0.7f - 4, 3 + i * 0.3f, 1.3f), 0.3f, name: "Drop" + i));
        foreach (var b in balls)
        {
            var rec = PhysicsScene.Record(b.Root);
            // All balls write to one list, so the order of contacts between balls is compared too,
            // not just each ball's own.
            rec.OnContact = c => events.Add($"{b.Root.Name}:{c.Other.SceneObject.Name}");
        }
        var onZone = PhysicsScene.Record(zone.SceneObject);

        ps.Run(250);
        var poses = balls.SelectMany(b => new[] { b.Position, b.Body.Velocity }).ToList();
        // Zone lines go in after the contacts, so their order is compared only among themselves.
        events.AddRange(onZone.Lines);
        return (poses, events);
    }

    [Fact]
    public void TheSameSceneGivesBitIdenticalPosesAndEventsEveryRunAndOnWorkerThreads()
    {
        var first = Run(multiThreaded: false);
        var second = Run(multiThreaded: false);
        var threaded = Run(multiThreaded: true);
        var beside = Run(multiThreaded: true, triggersBeside: true);

        // Without this, two empty event lists would pass as equal.
        Assert.True(first.Events.Count > 100, "the scene should make plenty of events");
        Assert.Equal(first.Poses, second.Poses); // Vector3 equality is exact
        Assert.Equal(first.Events, second.Events);
        Assert.Equal(first.Poses, threaded.Poses);
        Assert.Equal(first.Events, threaded.Events);
        Assert.Equal(first.Poses, beside.Poses);
        Assert.Equal(first.Events, beside.Events);
    }

    [Fact]
    public async Task EnginesSteppingOnWorkerThreadsSideBySideEachGiveTheSameSimulation()
    {
        // The library has one pool of worker threads for the whole process: worlds side by side take turns with it.
        var alone = Run(multiThreaded: false);
        // LongRunning asks for a thread per run, so the four overlap instead of waiting for thread
        // pool threads.
        var runs = Enumerable.Range(0, 4)
            .Select(_ => Task.Factory.StartNew(() => Run(multiThreaded: true), TaskCreationOptions.LongRunning))
            .ToArray();
        foreach (var (poses, events) in await Task.WhenAll(runs))
        {
            Assert.Equal(alone.Poses, poses);
            Assert.Equal(alone.Events, events);
        }
    }
}
