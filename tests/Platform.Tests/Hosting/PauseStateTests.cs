using System.Collections;
using CannonClash.Platform;

namespace CannonClash.Platform.Tests.Hosting;

/// <summary>Holding the game: what stands still, what keeps running, and when it takes hold.</summary>
public class PauseStateTests
{
    private sealed class Ticker : Component
    {
        public const int DelayMs = 100;
        public int Updates, LateUpdates, RoutineSteps, Delays;

        protected internal override void Update() => Updates++;

        protected internal override void LateUpdate() => LateUpdates++;

        public IEnumerator Every()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }

        public async void DelayChain()
        {
            while (!IsDestroyed)
            {
                await Delay(DelayMs);
                Delays++;
            }
        }
    }

    private static (HeadlessHost Host, Ticker Held, Ticker Free) Start()
    {
        var host = new HeadlessHost();
        Ticker held = null!, free = null!;
        host.StartWith(scene =>
        {
            held = scene.CreateObject("Match").AddComponent<Ticker>();
            var ui = scene.CreateObject("UI");
            ui.AddComponent<RunsWhilePaused>();
            free = scene.CreateObject("Button", ui.Transform).AddComponent<Ticker>();
        });
        host.Run(1);
        host.OnMainThread(() =>
        {
            foreach (var t in new[] { held, free })
            {
                t.StartRoutine(t.Every());
                t.DelayChain();
            }
        });
        host.Run(10);
        return (host, held, free);
    }

    private static int[] Counts(Ticker t) => [t.Updates, t.LateUpdates, t.RoutineSteps, t.Delays];

    [Fact]
    public void APauseHoldsEverythingButTheMarkedSubtreeFromTheNextFrameOn()
    {
        var (host, held, free) = Start();
        using var _ = host;
        var engine = host.Engine;
        var freeBefore = Counts(free);
        engine.Pause.Pause();
        Assert.Equal(0f, engine.Time.TimeScale);
        var heldAtPause = Counts(held);
        host.Run(100);
        Assert.Equal(heldAtPause, Counts(held));
        var freeAfter = Counts(free);
        for (int i = 0; i < 3; i++) Assert.Equal(freeBefore[i] + 100, freeAfter[i]);
        Assert.True(freeAfter[3] > freeBefore[3], "a delay of the marked subtree did not go on");
    }

    [Fact]
    public void ResumingRestoresTheTimeScaleAndGoesOnAsIfThePausedFramesHadNeverBeen()
    {
        var (reference, refHeld, _) = Start();
        using var _r = reference;
        reference.Engine.Time.TimeScale = 0.5f;
        reference.Run(3 + 40);

        var (host, held, _) = Start();
        using var _h = host;
        var engine = host.Engine;
        engine.Time.TimeScale = 0.5f;
        host.Run(3);
        engine.Pause.Pause();
        host.Run(299); // five seconds, fifty times the delay
        engine.Pause.Resume();
        Assert.Equal(0.5f, engine.Time.TimeScale);
        host.Run(40);
        Assert.Equal(Counts(refHeld), Counts(held));
    }
}
