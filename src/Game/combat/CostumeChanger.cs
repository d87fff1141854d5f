using System.Numerics;
using CannonClash.Platform;

/// <summary>
/// A ball's costume level (0 to 3) with its part lists. Each level scales the ball up (a multiple of its scale at
/// creation), shrinks its sphere collider, shows a further part set and dresses every part in the materials of the
/// side's sample costume for that level.
/// </summary>
public class CostumeChanger : Component
{
    private const int UpgradeDelayMs = 600;
    private const float ScaleSeconds = 0.5f;

    public List<SceneObject>? allParts;
    public List<SceneObject>? level_01;
    public List<SceneObject>? level_02;
    public List<SceneObject>? level_03;
    private CostumeSampler? sampler;
    private bool isPlayer = true;
    private int level;
    private Vector3 normalScale;

    /// <summary>The costume level: 0 before any costume, then 1, 2, 3 (and beyond, with no further effect).</summary>
    public int Level => level;

    /// <summary>Remembers the parent's scale at creation; every level's scale is a multiple of it.</summary>
    protected override void Awake() => normalScale = Transform.Parent?.LocalScale ?? Vector3.Zero;

    /// <summary>Puts the ball into costume level 1 of the given side, with that side's samples.</summary>
    public void ChangeCostume(bool isPlayer)
    {
        sampler = CostumeSampler.instance is { IsDestroyed: false } live ? live : Engine.FindObjectOfType<CostumeSampler>();
        level = 0;
        this.isPlayer = isPlayer;
        UpgradeLevel();
    }

    /// <summary>
    /// Raises the costume level by one, refreshes the ball's strength, then applies the new level's looks. When the
    /// strength tables have no entry for the new level the looks stay as they were.
    /// </summary>
    public void UpgradeLevel()
    {
        level++;
        var strength = GetComponentInParent<UpgradableBall>();
        if (strength != null)
        {
            try
            {
                strength.SetData();
            }
            catch (ArgumentOutOfRangeException)
            {
                return;
            }
            catch (InvalidOperationException)
            {
                return;
            }
        }
        switch (level)
        {
            case 1: Level_1(false); break;
            case 2: Level_2(false); break;
            case 3: Level_3(false); break;
        }
    }

    private void Level_1(bool withoutScale)
    {
        Log.Info("asdasd");
        ApplyLevel(withoutScale, 1.15f, 0.65f, 0);
    }

    private void Level_2(bool withoutScale) => ApplyLevel(withoutScale, 1.25f, 0.6f, 1);

    private void Level_3(bool withoutScale) => ApplyLevel(withoutScale, 1.35f, 0.55f, 2);

    private void ApplyLevel(bool withoutScale, float factor, float radius, int sampleIndex)
    {
        if (!withoutScale)
        {
            var parent = Transform.Parent;
            if (parent != null) Tweens.Scale(parent, normalScale * factor, ScaleSeconds);
            var sphere = GetComponent<SphereCollider>();
            if (sphere != null)
            {
                sphere.Radius = radius;
                sphere.Center = new Vector3(0, radius, 0);
            }
        }
        _ = OpenOne(sampleIndex);
    }

    /// <summary>
    /// Dresses the parts in sample <paramref name="level"/> of the side and switches the part sets. Levels above the
    /// first fire "Upgrade" and wait 600 ms of real time first.
    /// </summary>
    private async Task OpenOne(int level)
    {
        if (SampleList() is not { } samples || samples.Count <= level) return;
        if (level != 0)
        {
            GetComponentInChildren<Animator>()?.SetTrigger("Upgrade");
            await Delay(UpgradeDelayMs);
            samples = SampleList();
            if (samples == null || samples.Count <= level) return;
        }

        var sample = samples[level];
        int parts = Math.Min(allParts?.Count ?? 0, sample.allParts?.Count ?? 0);
        for (int i = 0; i < parts; i++)
        {
            if (sample.GetSkinnedMeshRendererFromAll(i) is { } skinned)
            {
                var mine = GetSkinnedMeshRendererFromAll(i);
                if (mine != null) mine.Materials = (Material?[])skinned.Materials.Clone();
            }
            else if (sample.GetMeshRendererFromAll(i) is { } mesh)
            {
                var mine = GetMeshRendererFromAll(i);
                if (mine != null) mine.Materials = (Material?[])mesh.Materials.Clone();
            }
            else if (sample.GetRendererFromAll(i) is { } any)
            {
                var mine = GetRendererFromAll(i);
                if (mine != null) mine.Materials = (Material?[])any.Materials.Clone();
            }
        }

        if (level == 1) SetAll(level_01, false);
        if (level == 2) SetAll(level_02, false);
        SetAll(level switch { 0 => level_01, 1 => level_02, _ => level_03 }, true);
    }

    private List<CostumeChanger>? SampleList() => sampler == null ? null : isPlayer ? sampler.player : sampler.enemy;

    private static void SetAll(List<SceneObject>? parts, bool active)
    {
        if (parts == null) return;
        foreach (var p in parts) p.SetActive(active);
    }

    /// <summary>The renderer on part <paramref name="index"/> of the part set of sample index <paramref name="level"/> (0 to 2).</summary>
    public Renderer? GetCostumeRenderer(int index, int level)
    {
        var list = level switch
        {
            0 => level_01,
            1 => level_02,
            2 => level_03,
            _ => throw new ArgumentOutOfRangeException(nameof(level), level, "Costume part sets are 0, 1 and 2."),
        };
        return (list ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no part set {level}."))[index].GetComponent<Renderer>();
    }

    /// <summary>The renderer on part <paramref name="index"/> of <see cref="allParts"/>, or null.</summary>
    public Renderer? GetRendererFromAll(int index) => Part(index).GetComponent<Renderer>();

    /// <summary>The mesh renderer on part <paramref name="index"/> of <see cref="allParts"/>, or null.</summary>
    public MeshRenderer? GetMeshRendererFromAll(int index) => Part(index).GetComponent<MeshRenderer>();

    /// <summary>The skinned mesh renderer on part <paramref name="index"/> of <see cref="allParts"/>, or null.</summary>
    public SkinnedMeshRenderer? GetSkinnedMeshRendererFromAll(int index) => Part(index).GetComponent<SkinnedMeshRenderer>();

    private SceneObject Part(int index) => (allParts ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no parts."))[index];

    /// <summary>
    /// Authoring: rebuilds this changer's part lists from its own objects (itself and every descendant, inactive ones
    /// included, in hierarchy order), keeping those whose names appear in <paramref name="go"/>'s lists.
    /// </summary>
    public void make(CostumeChanger go)
    {
        var all = new List<SceneObject>();
        var one = new List<SceneObject>();
        var two = new List<SceneObject>();
        var three = new List<SceneObject>();
        var objects = new List<SceneObject>();
        CollectHierarchy(SceneObject, objects);
        foreach (var s in objects)
        {
            int n = CountNamed(go.allParts, s.Name);
            Log.Info(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (n > 0) all.Add(s);
            if (CountNamed(go.level_01, s.Name) > 0) one.Add(s);
            if (CountNamed(go.level_02, s.Name) > 0) two.Add(s);
            if (CountNamed(go.level_03, s.Name) > 0) three.Add(s);
        }
        allParts = all;
        level_01 = one;
        level_02 = two;
        level_03 = three;
    }

    /// <summary>
    /// Authoring: reorders this changer's lists to <paramref name="go"/>'s order, by name, so that part i of each list
    /// matches part i of the sample's. Stops at the first name with no namesake here; lists rebuilt before it stay.
    /// </summary>
    public void make2(CostumeChanger go)
    {
        if (!Reorder(ref allParts, go.allParts)) return;
        if (!Reorder(ref level_01, go.level_01)) return;
        if (!Reorder(ref level_02, go.level_02)) return;
        Reorder(ref level_03, go.level_03);
    }

    private static bool Reorder(ref List<SceneObject>? mine, List<SceneObject>? order)
    {
        var rebuilt = new List<SceneObject>();
        if (order != null)
        {
            foreach (var wanted in order)
            {
                var match = mine?.Find(p => p.Name == wanted.Name);
                if (match == null) return false;
                rebuilt.Add(match);
            }
        }
        mine = rebuilt;
        return true;
    }

    private static int CountNamed(List<SceneObject>? parts, string name)
    {
        if (parts == null) return 0;
        int n = 0;
        foreach (var p in parts)
            if (p.Name == name) n++;
        return n;
    }

    private static void CollectHierarchy(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        for (int i = 0; i < obj.Transform.ChildCount; i++) CollectHierarchy(obj.Transform.GetChild(i).SceneObject, into);
    }
}
