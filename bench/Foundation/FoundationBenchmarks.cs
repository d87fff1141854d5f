using BenchmarkDotNet.Attributes;

namespace CannonClash.Bench.Foundation;

/// <summary>One engine frame under each load; the memory diagnoser reports the bytes allocated per frame.</summary>
[MemoryDiagnoser]
public class FoundationBenchmarks
{
    private FoundationWorld _routines = null!;
    private FoundationWorld _tweens = null!;
    private FoundationWorld _churn = null!;
    private FoundationWorld _activation = null!;

    [GlobalSetup]
    public void Setup()
    {
        _routines = FoundationWorld.Routines(10_000);
        _tweens = FoundationWorld.Tweens(2_000, duration: 0.5f);
        _churn = FoundationWorld.TweenChurn(200);
        _activation = FoundationWorld.ActivationChurn(100);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _routines.Dispose();
        _tweens.Dispose();
        _churn.Dispose();
        _activation.Dispose();
    }

    /// <summary>10,000 routines: a quarter each on next frame, seconds, condition and physics-step waits.</summary>
    [Benchmark]
    public void Routines10k() => _routines.Frame();

    /// <summary>2,000 position tweens of 0.5 s, each restarting on completion.</summary>
    [Benchmark]
    public void Tweens2k() => _tweens.Frame();

    /// <summary>200 zero-duration tweens started and finished every frame.</summary>
    [Benchmark]
    public void ZeroTweenChurn200() => _churn.Frame();

    /// <summary>100 pooled objects (with a child) deactivated and activated again every frame.</summary>
    [Benchmark]
    public void ActivationChurn100() => _activation.Frame();
}
