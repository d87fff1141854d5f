using CannonClash.Game.Tests.Services;
using System.Numerics;
using CannonClash.Game.Tests.War;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Combat;

/// <summary>
/// A ball that can wear costumes: root "Ball" (scaled, with the strength component and tables Damages 1..4,
/// Healths 10..40), body "Body" with the costume changer, a sphere collider and an animator, and three parts under
/// the body: "Hat" (mesh renderer, level 1), "Cape" (skinned and mesh renderer, level 2), "Boots" (mesh renderer,
/// level 3), all hidden at first. The sampler holds three samples per side whose parts wear materials named
/// "{side}{sample}-{part}" (the cape's mesh renderer wears "{side}{sample}-CapeMesh").
/// </summary>
internal sealed class CostumeRig
{
    public static readonly string[] PartNames = ["Hat", "Cape", "Boots"];

    public HeadlessHost Host { get; private set; } = null!;
    public SceneObject Root { get; private set; } = null!;
    public CostumeChanger Changer { get; private set; } = null!;
    public UpgradableBall Strength { get; private set; } = null!;
    public SphereCollider Collider { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;
    public SceneObject[] Parts { get; private set; } = null!;
    public CostumeSampler? Sampler { get; private set; }

    public static CostumeRig Start(Vector3 normalScale, bool withSampler = true)
    {
        var rig = new CostumeRig { Host = new HeadlessHost().Drive() };
        rig.Host.StartWith(scene =>
        {
            var (root, changer, parts) = NewBall(scene, "Ball", normalScale);
            rig.Root = root;
            rig.Changer = changer;
            rig.Parts = parts;
            rig.Collider = changer.SceneObject.GetComponent<SphereCollider>()!;
            rig.Animator = changer.SceneObject.GetComponent<Animator>()!;
            rig.Strength = root.AddComponent<UpgradableBall>();
            rig.Strength.Damages = [1, 2, 3, 4];
            rig.Strength.Healths = [10, 20, 30, 40];
            if (!withSampler) return;

            var samples = scene.CreateObject("Samples");
            samples.SetActive(false);
            rig.Sampler = scene.CreateObject("Sampler").AddComponent<CostumeSampler>();
            rig.Sampler.player = [.. Enumerable.Range(0, 3).Select(i => Sample(scene, samples.Transform, "player", i))];
            rig.Sampler.enemy = [.. Enumerable.Range(0, 3).Select(i => Sample(scene, samples.Transform, "enemy", i))];
        });
        return rig;
    }

    private static (SceneObject Root, CostumeChanger Changer, SceneObject[] Parts) NewBall(Scene scene, string name, Vector3 scale, Transform? parent = null)
    {
        var root = scene.CreateObject(name, parent);
        root.Transform.LocalScale = scale;
        var body = scene.CreateObject("Body", root.Transform);
        body.AddComponent<SphereCollider>().Radius = 0.5f;
        body.AddComponent<FigureAnimator>();
        var changer = body.AddComponent<CostumeChanger>();
        var parts = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            parts[i] = scene.CreateObject(PartNames[i], body.Transform);
            if (i == 1) parts[i].AddComponent<SkinnedMeshRenderer>().Material = new Material { Name = "plain-Cape" };
            parts[i].AddComponent<MeshRenderer>().Material = new Material { Name = "plain-" + PartNames[i] + (i == 1 ? "Mesh" : "") };
            parts[i].SetActive(false);
        }
        changer.allParts = [.. parts];
        changer.level_01 = [parts[0]];
        changer.level_02 = [parts[1]];
        changer.level_03 = [parts[2]];
        return (root, changer, parts);
    }

    private static CostumeChanger Sample(Scene scene, Transform parent, string side, int index)
    {
        var (_, changer, parts) = NewBall(scene, $"{side} sample {index}", Vector3.One, parent);
        for (int i = 0; i < 3; i++)
        {
            string name = $"{side}{index}-{PartNames[i]}";
            if (i == 1) parts[i].GetComponent<SkinnedMeshRenderer>()!.Material = new Material { Name = name };
            parts[i].GetComponent<MeshRenderer>()!.Material = new Material { Name = name + (i == 1 ? "Mesh" : "") };
        }
        return changer;
    }

    /// <summary>The material names the parts wear: the hat's mesh, the cape's skinned mesh, the cape's mesh, the boots' mesh.</summary>
    public string[] Looks() =>
    [
        Parts[0].GetComponent<MeshRenderer>()!.Material!.Name,
        Parts[1].GetComponent<SkinnedMeshRenderer>()!.Material!.Name,
        Parts[1].GetComponent<MeshRenderer>()!.Material!.Name,
        Parts[2].GetComponent<MeshRenderer>()!.Material!.Name,
    ];

    /// <summary>The looks of sample <paramref name="index"/> of <paramref name="side"/> ("player"/"enemy"); the cape's mesh renderer keeps its own.</summary>
    public string[] SampleLooks(string side, int index, string capeMesh = "plain-CapeMesh") =>
        [$"{side}{index}-Hat", $"{side}{index}-Cape", capeMesh, $"{side}{index}-Boots"];

    public bool[] Shown() => [.. Parts.Select(p => p.ActiveSelf)];
}
