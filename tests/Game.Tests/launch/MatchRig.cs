using CannonClash.Game.Tests.Services;
using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Launch;

/// <summary>Stands in for the physics world where only the world gravity matters.</summary>
internal sealed class GravityProbe : IPhysicsModule
{
    public Vector3 Gravity { get; set; }

    public void Step(float dt) { }

    public void OnSceneUnloaded(Scene scene) { }
}

/// <summary>
/// A level reduced to the turn phase: the match controller with its floors and materials, two empty grounds and
/// both cannons. There is no physics, so fired balls stay where they were made and no ground is ever claimed.
/// </summary>
internal sealed class MatchRig
{
    public static readonly Vector3 PlayerMuzzle = new(0, 1, -8);
    public static readonly Vector3 PlayerMarker = new(0, 0.2f, 2);
    public static readonly Vector3 EnemyMuzzle = new(0, 1, 18);
    public static readonly Vector3 EnemyMarker = new(0, 0.2f, 8);
    public static readonly Vector3[] GroundPoints = [new(-4, 0, 5), new(4, 0, 5)];

    public required HeadlessHost Host { get; init; }
    public CannonRig Player { get; private set; } = null!;
    public CannonRig Enemy { get; private set; } = null!;
    public GameController Match { get; private set; } = null!;
    public MeshRenderer PlayerFloor { get; private set; } = null!;
    public MeshRenderer EnemyFloor { get; private set; } = null!;
    public Material[] PlayerFloorMats { get; } = [new Material { Name = "player-turn" }, new Material { Name = "player-wait" }];
    public Material[] EnemyFloorMats { get; } = [new Material { Name = "enemy-turn" }, new Material { Name = "enemy-wait" }];
    public GravityProbe Physics { get; } = new();
    public RecordingHapticsDevice Haptics { get; } = new();
    public ParticleSystem Victory { get; private set; } = null!;

    public static MatchRig Start(Action<BomberController>? player = null, Action<BomberController>? enemy = null, bool withSmoke = true)
    {
        var host = new HeadlessHost().Drive();
        var rig = new MatchRig { Host = host };
        host.Engine.Physics = rig.Physics;
        host.Engine.SetService<IHapticsDevice>(rig.Haptics);
        rig.Player = new CannonRig { Host = host };
        rig.Enemy = new CannonRig { Host = host };
        host.StartWith(scene =>
        {
            rig.PlayerFloor = scene.CreateObject("Cube (3)").AddComponent<MeshRenderer>();
            rig.EnemyFloor = scene.CreateObject("Cube (2)").AddComponent<MeshRenderer>();
            for (int i = 0; i < GroundPoints.Length; i++)
            {
                var g = scene.CreateObject($"G{i + 1}");
                g.Transform.Position = GroundPoints[i];
                var ground = g.AddComponent<Ground>();
                ground.alan = 10;
                ground.point = scene.CreateObject("Point", g.Transform).Transform;
            }
            var holder = scene.CreateObject("Victory Holder").AddComponent<OtherHolder>();
            var victory = scene.CreateObject("Victory Effect");
            victory.Transform.Position = new Vector3(0.5f, 2, -8);
            rig.Victory = victory.AddComponent<ParticleSystem>();
            rig.Victory.PlayOnAwake = false;
            holder.particle = rig.Victory;

            CannonRig.Add(scene, rig.Player, true, PlayerMuzzle, PlayerMarker, player, withSmoke);
            CannonRig.Add(scene, rig.Enemy, false, EnemyMuzzle, EnemyMarker, enemy, withSmoke);
            rig.Player.Cannon.Transform.Position = new Vector3(0, 0, -8);
            rig.Enemy.Cannon.Transform.Position = new Vector3(0, 0, 18);

            var match = scene.CreateObject("Game Controller").AddComponent<GameController>();
            match.player_underCannon_mats = rig.PlayerFloorMats;
            match.enemy_underCannon_mats = rig.EnemyFloorMats;
            rig.Match = match;
        });
        return rig;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, failing the test after <paramref name="maxFrames"/>; returns the frames run.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        int start = Host.Frames;
        Assert.True(Host.RunUntil(condition, maxFrames), $"{what} did not happen within {maxFrames} frames");
        return Host.Frames - start;
    }

    /// <summary>Taps the pointer (press and release in one frame) away from any UI and runs that frame.</summary>
    public void Tap()
    {
        Host.Input.Tap(new Vector2(200, 200));
        Host.Step();
    }
}
