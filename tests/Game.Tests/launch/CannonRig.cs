using CannonClash.Game.Tests.Services;
using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Launch;

/// <summary>
/// A cannon of one side in a code-built scene: body, barrel, muzzle smoke found by name, a muzzle, a marker with a
/// sprite (and a dragger on the player's side), a preview line and an inactive ball template.
/// </summary>
internal sealed class CannonRig
{
    public required HeadlessHost Host { get; init; }
    public BomberController Cannon { get; private set; } = null!;
    public Transform Muzzle { get; private set; } = null!;
    public Transform Marker { get; private set; } = null!;
    public Transform Barrel { get; private set; } = null!;
    public Transform Body { get; private set; } = null!;
    public LineRenderer Line { get; private set; } = null!;
    public ParticleSystem? Smoke { get; private set; }
    public SceneObject ShotTemplate { get; private set; } = null!;

    /// <summary>Builds the cannon named "Cannon" at the origin with its muzzle at <paramref name="muzzle"/> and marker at <paramref name="marker"/>.</summary>
    public static void Add(Scene scene, CannonRig rig, bool isPlayer, Vector3 muzzle, Vector3 marker,
        Action<BomberController>? configure = null, bool withSmoke = true, bool withParts = true)
    {
        string side = isPlayer ? "player" : "enemy";
        var root = scene.CreateObject(isPlayer ? "Player Cannon" : "Enemy Cannon");
        if (withParts)
        {
            rig.Body = scene.CreateObject($"{side}-cannon-rotate", root.Transform).Transform;
            rig.Barrel = scene.CreateObject($"{side}-cannon-up", rig.Body).Transform;
        }
        if (withSmoke)
        {
            var smoke = scene.CreateObject(isPlayer ? "Player Cannon Smoke" : "Enemy Cannon Smoke");
            rig.Smoke = smoke.AddComponent<ParticleSystem>();
            rig.Smoke.PlayOnAwake = false;
        }

        var muzzleObj = scene.CreateObject("Muzzle");
        muzzleObj.Transform.Position = muzzle;
        rig.Muzzle = muzzleObj.Transform;

        var markerObj = scene.CreateObject(isPlayer ? "Player Target" : "Enemy Target");
        markerObj.Transform.Position = marker;
        markerObj.AddComponent<SpriteRenderer>();
        if (isPlayer) markerObj.AddComponent<BomberTargetDragger>();
        rig.Marker = markerObj.Transform;

        var lineObj = scene.CreateObject("Line");
        rig.Line = lineObj.AddComponent<LineRenderer>();

        var shot = scene.CreateObject(isPlayer ? "Player Shot" : "Enemy Shot");
        shot.SetActive(false);
        shot.AddComponent<Rigidbody>().UseGravity = false;
        shot.AddComponent<SphereCollider>().Radius = 0.3f;
        shot.AddComponent<ThrowBallController>().isPlayer = isPlayer;
        rig.ShotTemplate = shot;

        var cannon = root.AddComponent<BomberController>();
        cannon.isPlayer = isPlayer;
        cannon.start = rig.Muzzle;
        cannon.target = rig.Marker;
        cannon.lineRenderer = rig.Line;
        cannon.prefab = shot.Transform;
        configure?.Invoke(cannon);
        rig.Cannon = cannon;
    }

    /// <summary>A host running a scene with one player cannon (and whatever <paramref name="more"/> adds).</summary>
    public static CannonRig Start(Vector3 muzzle, Vector3 marker, Action<BomberController>? configure = null,
        bool isPlayer = true, bool withSmoke = true, bool withParts = true, Action<Scene>? more = null)
    {
        var rig = new CannonRig { Host = new HeadlessHost().Drive() };
        rig.Host.StartWith(scene =>
        {
            more?.Invoke(scene);
            Add(scene, rig, isPlayer, muzzle, marker, configure, withSmoke, withParts);
        });
        return rig;
    }

    /// <summary>The balls this cannon's side has thrown (active copies of a template), in creation order.</summary>
    public List<ThrowBallController> ThrownBalls() =>
        Host.Engine.FindObjectsOfType<ThrowBallController>().Where(b => b.SceneObject != ShotTemplate && b.isPlayer == Cannon.isPlayer).ToList();
}
