using System.Numerics;
using System.Text.Json;
using CannonClash.Game.Tests.EndToEnd;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.War;

/// <summary>
/// Crowds far bigger than a platform holds in one layer (90 to 120 balls between walls that take about 50) squeeze
/// balls out through the walls and the fence. A soldier beyond the fence must still be fought, so the war ends.
/// </summary>
public class BigCrowdTests
{
    // The war starts near frame 375 on this level and is over within 300 frames more.
    private const int Limit = 3000;

    private static readonly (float X, float Z, int Fill)[] Platforms =
        [(-5, -7, 100), (5, -7, 110), (-5, 0, 90), (5, 0, 120), (0, 8, 80)];

    /// <summary>The big crowds' war with <paramref name="seed"/>, played to its end (the seeds' classes are below).</summary>
    internal static void PackedCrowdsFightTheirWarToTheEnd(int seed)
    {
        var content = WriteContent();
        try
        {
            using var run = new RealContentRun(seed, Path.Combine(content, "data"), level: 0, contentDirectory: content);
            bool ended = false;
            var outside = new List<string>();
            GameState.Of(run.Engine).MatchEnded += _ => ended = true;
            void Watch(Engine _)
            {
                var gc = GameController.sharedInstance;
                if (gc == null || !GameController.canRunForWar || ended) return;
                foreach (var g in gc.Grounds)
                    foreach (var b in g.Balls)
                        if (b != null && !b.IsDestroyed && !OnField(b.Position))
                            outside.Add($"frame {run.Engine.Time.FrameCount}: {g.SceneObject.Name} soldier at {b.Position}");
            }
            run.Engine.FrameEnded += Watch;

            Assert.True(run.Host.RunUntil(() => ended, Limit), $"the war did not end within {Limit} frames");
            Assert.Empty(outside);
            Assert.True(GameController.sharedInstance!.Grounds.Sum(g => g.alan) >= 500);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// The rule on its own, without physics: a soldier whose centre is beyond the field's rim is set down 1 unit in
    /// from the rim at the nearest point; one on the field, or on a level without a "Field", is left where it is.
    /// </summary>
    [Theory]
    [InlineData(8.79f, -10.9f, true, 7.5f, -10.9f)]
    [InlineData(-20f, 30f, true, -7.5f, 14.5f)]
    [InlineData(0f, -15.6f, true, 0f, -14.5f)]
    [InlineData(8.4f, 15.4f, true, 8.4f, 15.4f)]
    [InlineData(3f, 4f, true, 3f, 4f)]
    [InlineData(8.79f, -10.9f, false, 8.79f, -10.9f)]
    public void ASoldierBeyondTheRimIsBroughtBackInside(float x, float z, bool withField, float expectedX, float expectedZ)
    {
        var rig = MatchRig.Start(
            [new GroundSetup(true, new Vector3(-4, 0, -10), new Vector3(x, 0, z)), new GroundSetup(false, new Vector3(4, 0, 10), new Vector3(4, 0, 10))],
            more: (scene, _) =>
            {
                if (!withField) return;
                var field = scene.CreateObject("Field");
                field.Transform.Position = new Vector3(0, -0.5f, 0);
                field.Transform.LocalScale = new Vector3(17, 1, 31);
            });
        rig.RunUntil(() => GameController.canRunForWar, 30 * 30, "the wall to drop");
        var soldier = rig.Grounds[0].Balls[0];
        Assert.Equal(expectedX, soldier.Position.X, 4);
        Assert.Equal(expectedZ, soldier.Position.Z, 4);
        Assert.Equal(2.5f, soldier.Velocity.Length(), 3);
    }

    /// <summary>Inside the fences: the field is 17 by 31, the fences 0.5 thick on its rim.</summary>
    private static bool OnField(Vector3 p) => MathF.Abs(p.X) < 8f && MathF.Abs(p.Z) < 15f;

    /// <summary>A copy of the shipped content whose build holds one level: five platforms with big crowds.</summary>
    private static string WriteContent()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bigcrowd-" + Guid.NewGuid().ToString("N"));
        var source = RealContentRun.ContentDirectory();
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(dir, "scenes", "BigCrowds.json"), JsonSerializer.Serialize(Level()));
        File.WriteAllText(Path.Combine(dir, "build.json"), JsonSerializer.Serialize(new { scenes = new[] { "scenes/Startup.json", "scenes/BigCrowds.json" } }));
        return dir;
    }

    /// <summary>The level as the campaign's generator lays one out: arena, pools, grounds, their ball parents and walls.</summary>
    private static object Level()
    {
        int total = Platforms.Sum(p => p.Fill);
        var names = Platforms.Select((_, i) => $"G{i + 1}").ToArray();
        object Pool(int count) => new { components = new[] { new { type = "SomePool", Count = count } } };
        var grounds = Platforms.Select((p, i) => new
        {
            prefab = "prefabs/Ground", name = names[i], position = new[] { p.X, 0, p.Z },
            components = new[] { new { type = "Ground", alan = p.Fill, ballParent = new { @ref = $"Ball Parents/Ball Parent : {names[i]}" } } },
        });
        var parents = names.Select(n => new
        {
            name = $"Ball Parent : {n}",
            components = new[] { new { type = "BallCollisionParent", ground = new { @ref = $"Grounds/{n}" } } },
        });
        var walls = Platforms.Select((p, i) => new { prefab = "prefabs/GroundWalls", name = $"Walls {names[i]}", position = new[] { p.X, 0, p.Z } });
        return new
        {
            objects = new object[]
            {
                new { prefab = "prefabs/Arena" },
                new
                {
                    prefab = "prefabs/Pools",
                    overrides = new Dictionary<string, object>
                    {
                        ["Ball Pool"] = Pool(total + 10),
                        ["Player Fight Pool"] = Pool(Math.Max(8, total / 20)),
                        ["Enemy Fight Pool"] = Pool(Math.Max(8, total / 20)),
                    },
                },
                new { name = "Grounds", children = grounds },
                new { name = "Ball Parents", children = parents },
                new { name = "Block Wall Parent", children = walls },
            },
        };
    }
}

// Each seed is a test class of its own, so that the three wars play side by side (classes run in parallel; cases of
// one class do not).
/// <summary>The big crowds' war with seed 1 (see <see cref="BigCrowdTests"/>).</summary>
[RunsLong(2)]
public sealed class BigCrowdSeed1Tests
{
    [Theory]
    [InlineData(1)]
    public void PackedCrowdsFightTheirWarToTheEnd(int seed) => BigCrowdTests.PackedCrowdsFightTheirWarToTheEnd(seed);
}

/// <summary>The big crowds' war with seed 6 (see <see cref="BigCrowdTests"/>).</summary>
[RunsLong(2)]
public sealed class BigCrowdSeed6Tests
{
    [Theory]
    [InlineData(6)]
    public void PackedCrowdsFightTheirWarToTheEnd(int seed) => BigCrowdTests.PackedCrowdsFightTheirWarToTheEnd(seed);
}

/// <summary>The big crowds' war with seed 7 (see <see cref="BigCrowdTests"/>).</summary>
[RunsLong(2)]
public sealed class BigCrowdSeed7Tests
{
    [Theory]
    [InlineData(7)]
    public void PackedCrowdsFightTheirWarToTheEnd(int seed) => BigCrowdTests.PackedCrowdsFightTheirWarToTheEnd(seed);
}
