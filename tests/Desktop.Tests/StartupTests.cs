/*
 * Checks that StartupSteps.Order is a valid order and that GameStartup.Prepare turns down a list
 * that breaks it. The refusal tests copy the shipped order, spoil the copy in one place and read
 * the exception's message. The last test takes the shipped order through Prepare and on to Play.
 * Runs use the headless options built here, with a temporary data folder deleted in Dispose.
 */
namespace CannonClash.Desktop.Tests;

/// <summary>The start-up order: each step after the ones it needs, and a step out of order refused with both named.</summary>
public sealed class StartupTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private RunOptions Headless() => new()
    {
        ContentDirectory = GameApp.DefaultContentDirectory(),
        DataDirectory = _data.Path,
        Headless = true,
        Frames = 3,
    };

    [Fact]
    public void EveryStepComesAfterEveryStepItNeedsAndEachNameIsUsedOnce()
    {
        var order = StartupSteps.Order.Select(s => s.Name).ToList();
        Assert.Equal(order.Count, order.Distinct().Count());
        // IndexOf gives -1 for a need that names no step, so the lower bound catches a misspelt
        // need as well as a late one.
        foreach (var step in StartupSteps.Order)
            foreach (var need in step.Needs)
                Assert.True(order.IndexOf(need) is >= 0 and var at && at < order.IndexOf(step.Name), $"'{step.Name}' needs '{need}', which does not come before it");
    }

    /// <summary>A step, and a step it needs that it is moved in front of.</summary>
    public static TheoryData<string, string> OutOfOrder => new()
    {
        { StartupSteps.EngineStep, StartupSteps.Replay },
        { StartupSteps.Services, StartupSteps.EngineStep },
        { StartupSteps.ReplayWatch, StartupSteps.WindowStep },
        { StartupSteps.MatchWatch, StartupSteps.EngineStep },
        { StartupSteps.Progress, StartupSteps.EngineStep },
    };

    [Theory]
    [MemberData(nameof(OutOfOrder))]
    public void AStepMovedBeforeAStepItNeedsIsRefusedNamingBoth(string moved, string needed)
    {
        var steps = StartupSteps.Order.ToList();
        var step = steps.Single(s => s.Name == moved);
        steps.Remove(step);
        // The index is looked up after the removal, so the step lands directly in front of the one
        // it needs.
        steps.Insert(steps.FindIndex(s => s.Name == needed), step);
        using var startup = new GameStartup(Headless());

        var refusal = Assert.Throws<InvalidOperationException>(() => startup.Prepare(steps));

        Assert.Contains($"'{moved}'", refusal.Message);
        Assert.Contains($"'{needed}'", refusal.Message);
        Assert.Contains("earlier", refusal.Message);
    }

    [Fact]
    public void AStepThatReadsWhatItDidNotNameAmongItsNeedsIsRefused()
    {
        var steps = StartupSteps.Order.ToList();
        // Added last, after the engine step, so the empty list of needs is what gets it refused,
        // not its place.
        steps.Add(new StartupStep("peek", [], run => run.Engine.Time.FrameCount));
        using var startup = new GameStartup(Headless());

        var refusal = Assert.Throws<InvalidOperationException>(() => startup.Prepare(steps));

        Assert.Equal("The start-up step 'peek' uses what the 'engine' step makes without naming 'engine' among its needs.", refusal.Message);
    }

    [Fact]
    public void TheGamesOrderPreparesARunThatPlays()
    {
        using var startup = new GameStartup(Headless());
        Assert.Null(startup.Prepare());
        Assert.Null(startup.Window);
        Assert.Equal(0, startup.Play());
        // Headless() asks for three frames, so Play must stop by itself after the third.
        Assert.Equal(3, startup.Engine.Time.FrameCount);
    }
}
