/*
 * Runs shipped levels without a window and checks what the bot's play leaves behind: who holds the
 * platforms, how full the ball and particle pools stay, and whether a finished level can be
 * garbage collected. Each test builds a RealContentRun, steps its host until a condition holds or
 * a frame limit runs out, then reads the game's static instances. Levels count from 0 here, while
 * scene numbers and level files count from 1.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.EndToEnd;

/// <summary>The shipped campaign: the tutorial first level and the biggest level, played by the bot.</summary>
public class CampaignTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryShotOfTheFirstLevelLandsOnItsBigPlatform(int seed)
    {
        using var run = new RealContentRun(seed, level: 0);
        // Two shots are not enough to stop at: the second must also have come down, or its
        // platform would not be claimed yet.
        Assert.True(run.Host.RunUntil(() => ShotStats.PlayerFired >= 2 && run.Host.Engine.Time.FrameCount > 0 && NoBallInFlight(), 3000),
            "the player did not fire twice within 3000 frames");
        var grounds = GameController.sharedInstance!.Grounds;
        var big = grounds.OrderByDescending(g => g.alan).First();
        Assert.False(big.isEmpty);
        Assert.True(big.isPlayer, "the big platform is not the player's");
        // A shot that claimed a different platform would show up here as a second ground of the
        // player's.
        Assert.DoesNotContain(grounds, g => !g.isEmpty && g.isPlayer && g != big);
    }

    [Fact]
    public void TheBiggestLevelEndsWithinNinetySecondsAndItsPoolsNeverRunDry()
    {
        var (biggest, balls) = MostBalls();
        using var run = new RealContentRun(seed: 4, level: biggest);
        var sink = new EndSink();
        run.Engine.Log.AddSink(sink);
        int leastIdle = int.MaxValue;
        // Pools seen with something idle at least once. Before that a count of 0 means not yet
        // filled, not run dry.
        var filled = new HashSet<SomePool>();
        void Watch(Engine _)
        {
            var pools = PoolController.instance;
            // Frames before the pools exist and after the match has ended are left out of the
            // measurement.
            if (pools == null || sink.Ended) return;
            foreach (var p in new[] { pools.simpleBallPool, pools.playerFightParticle, pools.enemyFightParticle })
            {
                if (p == null) continue;
                // a pool counts from the frame it has been filled
                if (p.IdleCount > 0) filled.Add(p);
                if (filled.Contains(p)) leastIdle = Math.Min(leastIdle, p.IdleCount);
            }
        }
        run.Engine.FrameEnded += Watch;
        // 90 seconds at 30 frames each, plus 300 frames to spare for loading and start-up.
        Assert.True(run.Host.RunUntil(() => sink.Ended, 30 * 90 + 300), "the biggest level did not end within 90 s of play");
        // Without this, a pool that was never filled would go unnoticed, since leastIdle would not
        // include it.
        Assert.Equal(3, filled.Select(p => p.SceneObject.Name).Distinct().Count());
        Assert.InRange(leastIdle, 1, int.MaxValue);
        // The sum read from the file must match the loaded grounds, which shows that the level
        // picked is the level played.
        Assert.Equal(balls, GameController.sharedInstance!.Grounds.Sum(g => g.alan));
    }

    /// <summary>The level (0 = the first) whose platforms hold the most balls, and their sum, read from the level files.</summary>
    private static (int Level, float Balls) MostBalls()
    {
        var dir = RealContentRun.ContentDirectory();
        var build = ContentLibrary.LoadBuild(dir, typeof(GameController).Assembly);
        var best = (Level: -1, Balls: 0f);
        // Starts at 1 because level files are numbered from 1; file i is level i - 1, so
        // Level5.json gives level 4.
        for (int i = 1; i < build.Count; i++)
        {
            var text = File.ReadAllText(Path.Combine(dir, "scenes", $"Level{i}.json"));
            float balls = Regex.Matches(text, "\"alan\":\\s*(\\d+)").Sum(m => float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            // A strict comparison keeps the earlier level when two hold equally many balls.
            if (balls > best.Balls) best = (i - 1, balls);
        }
        Assert.True(best.Level >= 0, "no level holds a ball");
        return best;
    }

    [Theory]
    [InlineData(2, 4)]
    [InlineData(5, 17)]
    [InlineData(7, 29)]
    public void APlayedLevelLeavesNothingReachableOnceTheNextIsLoaded(int seed, int level)
    {
        using var run = new RealContentRun(seed, level: level);
        // Weak references say nothing until a collection has run, so one is asked for after the
        // load.
        run.Engine.Scenes.CollectAfterLoad = true;
        run.Host.Run(150); // shots, clones from the pool
        run.Host.Input.PressKey(Key.F);
        run.Host.Run(120); // soldiers, punches, fight effects
        var old = WatchLevel(run);

        // Loads the following level's scene and wraps at the end: level 4 gives scene 6, level 29
        // gives scene 1.
        run.Host.OnMainThread(() => run.Engine.Scenes.LoadScene(1 + (level + 1) % 30));
        run.Host.Step();

        Assert.All(old, w => Assert.False(w.IsAlive, $"{w.Target} outlived its level"));
        Assert.True(run.Host.RunUntil(() => ShotStats.PlayerFired >= 1, 600), "the next level was not played");
    }

    // The level's scene, its match controller, its grounds and a ball of each claimed one, as weak references made
    // here so that no local of the test keeps them.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference[] WatchLevel(RealContentRun run)
    {
        var game = GameController.sharedInstance!;
        Assert.True(game.warTurn, "the war did not start");
        // The list holds weak references, so keeping it in the test does not keep the level alive.
        var watched = new List<WeakReference> { new(run.Engine.Scenes.ActiveScene), new(game) };
        foreach (var ground in game.Grounds)
        {
            watched.Add(new(ground));
            if (ground.Balls.Count > 0) watched.Add(new(ground.Balls[0]));
        }
        // With no balls on any ground, the check for outliving balls would pass without testing
        // one.
        Assert.Contains(game.Grounds, g => g.Balls.Count > 0);
        return [.. watched];
    }

    /// <summary>
    /// Reads the shot's remaining play time: zero or less counts as landed.
    /// </summary>
    private static bool NoBallInFlight() => GameController.leftPlayTime <= 0;

    private sealed class EndSink : ILogSink
    {
        public bool Ended { get; private set; }

        public void Write(in LogEntry entry)
        {
            // Matches the start of the log line, so whatever follows it does not matter. Once set,
            // Ended stays true.
            if (entry.Message.StartsWith("Game Ended : ", StringComparison.Ordinal)) Ended = true;
        }
    }
}
