/*
 * Tests how a ball fills the ground it lands in with crowd balls taken from a pool. A test builds
 * a BallRig and then either reports a contact, which claims G1 and starts the filling, or calls
 * StartOneChainFor, StartChainsFor or CloneOneNow to look at one rule alone. Chains spread their
 * clones over later frames, so results are read after the host has stepped. CloneLeft counts down
 * what is still to be made while rig.Crowd holds what arrived; the two part company when the pool
 * runs dry or the ground is gone.
 */
using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Balls;

public sealed class BallCloningTests
{
    /// <summary>Lands the rig's ball in G1 through a ground contact and runs until the claim.</summary>
    private static void LandInG1(BallRig rig)
    {
        rig.Hit(rig.Floor);
        Assert.True(rig.Host.RunUntil(() => !rig.G1.isEmpty, 30), "the ball never claimed G1");
    }

    private static void AssertNoErrors(BallRig rig) =>
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Level == LogLevel.Error);

    /// <summary>
    /// The count is rounded up and never falls below zero: 12.5 gives 13, 0.2 gives 1 and -3 gives
    /// 0. A ground that gets no balls is still claimed.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 13)]
    [InlineData(1f, 1)]
    [InlineData(0.2f, 1)]
    [InlineData(40f, 40)]
    [InlineData(101f, 101)]
    [InlineData(0f, 0)]
    [InlineData(-3f, 0)]
    public void ALandingMakesExactlyTheRoundedUpFillCount(float alan, int expected)
    {
        var rig = BallRig.Start(new BallRig.Options { Alan = alan });
        LandInG1(rig);

        // The result is not asserted here, since this just ends the wait early; the 60 frames
        // after it would expose any clone too many.
        rig.Host.RunUntil(() => rig.Crowd.Count >= expected && rig.Ball.CloneLeft <= 0, 600);
        rig.Host.Run(60);

        Assert.Equal(expected, rig.Crowd.Count);
        Assert.False(rig.G1.isEmpty);
        Assert.True(rig.G1.isPlayer);
        Assert.All(rig.Crowd, b => Assert.Same(rig.BallParent, b.Transform.Parent));
        AssertNoErrors(rig);
    }

    /// <summary>
    /// The sizes are sums of growing stages: 1+2 is 3, 1+2+3 is 6, and 1 to 6 add up to 21. The
    /// limits are inclusive, so 40 and 100 still get the smaller chain. Starting with 1000 left
    /// keeps the remaining count from cutting a chain short.
    /// </summary>
    [Theory]
    [InlineData(40f, 3)]
    [InlineData(41f, 6)]
    [InlineData(100f, 6)]
    [InlineData(101f, 21)]
    public void AChainOffers3_6Or21ClonesByTheFillCount(float fillCount, int expected)
    {
        var rig = BallRig.Start();
        rig.Host.Run(2);

        rig.Host.OnMainThread(() => rig.Ball.StartOneChainFor(rig.G1, fillCount, 1000));
        rig.Host.Run(60);

        Assert.Equal(expected, rig.Crowd.Count);
        Assert.Equal(1000 - expected, rig.Ball.CloneLeft);
    }

    /// <summary>
    /// Frames last 1 ms here, so frame numbers read as milliseconds. Stage 1 clones at 0, and 1 ms
    /// plus its delay of 4 puts stage 2 at 5 and 6; 6 plus 1 plus 3 then puts stage 3 at 10.
    /// </summary>
    [Fact]
    public void AFullChainClones1MsApartWithClosingDelaysOf4_3_2_1_3And3Ms()
    {
        var rig = BallRig.Start(new BallRig.Options { FrameDuration = 0.001 });
        rig.Host.Run(2);
        int start = rig.Host.Frames;
        var addedAt = new List<int>();
        // Notes the current frame once for each ball added since the last call. It is also called
        // before the first step, because the first clone is made within the starting call, at
        // frame 0.
        void Record()
        {
            while (addedAt.Count < rig.Crowd.Count) addedAt.Add(rig.Host.Frames - start);
        }

        rig.Host.OnMainThread(() => rig.Ball.StartOneChainFor(rig.G1, 101, 1000));
        Record();
        for (int i = 0; i < 50; i++)
        {
            rig.Host.Step();
            Record();
        }

        // stage n clones on n successive frames; a stage starts 1 ms after its last clone plus its closing delay
        int[] expected = [0, 5, 6, 10, 11, 12, 15, 16, 17, 18, 20, 21, 22, 23, 24, 28, 29, 30, 31, 32, 33];
        Assert.Equal(expected, addedAt);
    }

    /// <summary>
    /// The fill count is 100 in each case, so the amount left is also a percentage: 76 starts
    /// chains singly, 75 down to 50 in pairs, and 49 in threes.
    /// </summary>
    [Theory]
    [InlineData(76f, 1)]
    [InlineData(75f, 2)]
    [InlineData(50f, 2)]
    [InlineData(49f, 3)]
    public void ChainsStartInGroupsByHowMuchIsLeft(float left, int groupSize)
    {
        // with the clock stopped no delay ever ends, so each chain makes just its first clone when it starts
        var rig = BallRig.Start(new BallRig.Options { FrameDuration = 0 });
        rig.Host.Run(2);
        var perFrame = new List<int>();
        int seen = 0;

        rig.Host.OnMainThread(() => rig.Ball.StartChainsFor(rig.G1, 100, left));
        for (int i = 0; i < 6; i++)
        {
            // Sampled before stepping, so the first entry holds the clone made within the call
            // itself. With 50 left the list begins 1, 1, 0.
            perFrame.Add(rig.Crowd.Count - seen);
            seen = rig.Crowd.Count;
            rig.Host.Step();
        }

        // a group of k chains on k successive frames, then one frame without a new chain
        var expected = Enumerable.Repeat(1, groupSize).Append(0).ToList();
        Assert.Equal(expected, perFrame.Take(groupSize + 1).ToList());
    }

    [Fact]
    public void ClonesSpawnAroundTheBallInsideTheTriggerThenAroundEarlierClonesAllAtHeight0()
    {
        var rig = BallRig.Start(new BallRig.Options { Alan = 30, BallAt = new Vector3(1, 0.3f, 2) });
        rig.Enter(rig.Floor);
        // The ball moves without a trigger exit, so the first clone must appear around its new
        // place and not where it entered.
        rig.Ball.Transform.Position = new Vector3(1.5f, 0.3f, 2.5f);
        Assert.True(rig.Host.RunUntil(() => rig.Crowd.Count == 30, 600));

        var first = rig.Crowd[0].Position;
        Assert.InRange(first.X, 1.4f, 1.6f);
        Assert.InRange(first.Z, 2.4f, 2.6f);
        for (int i = 1; i < rig.Crowd.Count; i++)
        {
            var p = rig.Crowd[i].Position;
            // A clone may lie up to 0.1 per axis from any earlier one, so the crowd can spread
            // further than that from the ball. The 1e-5 absorbs float rounding.
            Assert.Contains(rig.Crowd.Take(i), b => MathF.Abs(b.Position.X - p.X) <= 0.1f + 1e-5f && MathF.Abs(b.Position.Z - p.Z) <= 0.1f + 1e-5f);
        }
        Assert.All(rig.Crowd, b => Assert.Equal(0f, b.Position.Y));
    }

    [Fact]
    public void ABallThatLeftTheTriggerSpawnsItsFirstCloneWhereItLastTouchedTheGround()
    {
        var rig = BallRig.Start(new BallRig.Options { Alan = 5, BallAt = new Vector3(1, 0.3f, 2) });
        rig.Hit(rig.Floor);
        // The exit must come before the move: the ball then no longer counts as inside, and the
        // touch point at (1, 2) is used instead of (4, 4).
        rig.Exit(rig.Floor);
        rig.Ball.Transform.Position = new Vector3(4, 0.3f, 4);
        Assert.True(rig.Host.RunUntil(() => rig.Crowd.Count > 0, 30));

        var first = rig.Crowd[0].Position;
        Assert.InRange(first.X, 0.9f, 1.1f);
        Assert.InRange(first.Z, 1.9f, 2.1f);
    }

    [Fact]
    public void EachCloneGetsTheSideLookADanceAYFreezeAndASlideTowardMinusZ()
    {
        var rig = BallRig.Start(new BallRig.Options { Alan = 40, IsPlayer = false });
        LandInG1(rig);
        Assert.True(rig.Host.RunUntil(() => rig.Crowd.Count == 40, 600));

        var angles = new HashSet<int>();
        foreach (var b in rig.Crowd)
        {
            Assert.Same(rig.EnemyMat, b.SceneObject.GetComponentInChildren<SkinnedMeshRenderer>()!.Material);
            Assert.InRange(b.SceneObject.GetComponentInChildren<Animator>()!.GetInteger("danceId"), 0, 2);
            Assert.Equal(RigidbodyConstraints.FreezePositionY, b.Constraints);
            var v = b.Velocity;
            Assert.Equal(1f, v.Length(), 1e-4f);
            Assert.Equal(0f, v.X, 1e-5f);
            Assert.True(v.Y >= 0 && v.Z <= 0, $"velocity {v}");
            // The velocity is a unit vector (0, sin a, -cos a), so the arcsine of Y gives the
            // angle back: Y of 0.5 means 30 degrees. The clamp avoids NaN when rounding takes Y
            // just past 1.
            float a = MathF.Asin(Math.Clamp(v.Y, -1f, 1f)) * 180f / MathF.PI;
            Assert.Equal(MathF.Round(a), a, 0.05f);
            angles.Add((int)MathF.Round(a));
        }
        Assert.All(angles, a => Assert.InRange(a, 0, 89));
        Assert.True(angles.Count > 10, "the slide angles do not vary");
        // The ball is the enemy's, so its clones must not vibrate the device.
        Assert.Empty(rig.Haptics.Played);
    }

    [Fact]
    public void PlayerClonesVibrateAtMostOncePer0_1SOfUnscaledTime()
    {
        var rig = BallRig.Start(new BallRig.Options { FrameDuration = 0.05 });
        rig.Enter(rig.Floor);
        rig.Host.Run(3);
        var cloned = new List<Rigidbody?>();
        // Makes two clones in the same frame. Both must exist even when no vibration is due, since
        // the limit holds back the vibration and not the clone.
        void CloneTwice() => rig.Host.OnMainThread(() =>
        {
            cloned.Add(rig.Ball.CloneOneNow(rig.G1));
            cloned.Add(rig.Ball.CloneOneNow(rig.G1));
        });

        CloneTwice();               // 0.15 s
        Assert.Single(rig.Haptics.Played);
        rig.Host.Step();            // 0.20 s: 0.05 s later
        CloneTwice();
        Assert.Single(rig.Haptics.Played);
        rig.Host.Step();            // 0.25 s: 0.1 s after the first
        CloneTwice();

        Assert.Equal([HapticPattern.Selection, HapticPattern.Selection], rig.Haptics.Played);
        Assert.All(cloned, Assert.NotNull);
    }

    [Fact]
    public void AGroundThatGoesAwayMidFillingGetsNothingMoreAndTheCountStillRunsOut()
    {
        var rig = BallRig.Start(new BallRig.Options { Alan = 60, PoolCount = 100 });
        LandInG1(rig);
        Assert.True(rig.Host.RunUntil(() => rig.Crowd.Count >= 10, 200));
        rig.G1.SceneObject.Destroy();
        rig.Host.Step();
        int kept = rig.Crowd.Count;
        int idle = rig.Pool.IdleCount;
        // Ensures that many clones were still due when the ground went, or the checks below would
        // prove little.
        Assert.True(rig.Ball.CloneLeft > 10, "the filling was nearly over");

        Assert.True(rig.Host.RunUntil(() => rig.Ball.CloneLeft <= 0, 300));
        rig.Host.Run(30);

        Assert.Equal(kept, rig.Crowd.Count);
        // An unchanged idle count shows that no ball was taken from the pool for the missing
        // ground.
        Assert.Equal(idle, rig.Pool.IdleCount);
        AssertNoErrors(rig);
    }

    [Fact]
    public void AnExhaustedPoolThatMakesNoCopiesJustSkipsTheClones()
    {
        var rig = BallRig.Start(new BallRig.Options { Alan = 10, PoolCount = 4, CreateNewIfNull = false });
        LandInG1(rig);
        Assert.True(rig.Host.RunUntil(() => rig.Ball.CloneLeft <= 0, 300));
        rig.Host.Run(30);

        // Four of the ten clones find a ball and six are skipped, yet CloneLeft still reaches
        // zero.
        Assert.Equal(4, rig.Crowd.Count);
        AssertNoErrors(rig);
    }

    [Fact]
    public void ChainsStopQuietlyWhenTheirSceneIsUnloaded()
    {
        var rig = BallRig.Start(new BallRig.Options { Alan = 200, PoolCount = 250, LaterScenes = [new CodeScene("Next", _ => { })] });
        LandInG1(rig);
        Assert.True(rig.Host.RunUntil(() => rig.Crowd.Count >= 20, 200));

        // the load happens at the end of the next frame, which still clones as usual
        rig.Host.Engine.Scenes.LoadScene(1);
        rig.Host.Step();
        // Read after the step that performs the load, so any later drop would mean that a chain
        // outlived its scene.
        int idle = rig.Pool.IdleCount;
        rig.Host.Run(60);

        Assert.Equal(1, rig.Host.Engine.Scenes.ActiveSceneIndex);
        Assert.True(idle < 240, "the filling had not started");
        Assert.Equal(idle, rig.Pool.IdleCount);
        Assert.Empty(rig.Host.Engine.Scenes.ActiveScene!.Roots);
        AssertNoErrors(rig);
    }
}
