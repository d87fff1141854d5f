using System.Numerics;

namespace CannonClash.Platform.Tests.Content;

// Small components that the fixture files under Fixtures/ place. They only hold level data, plus a few
// runtime counters that let the tests see the lifecycle.

public enum FixtureSide
{
    Left,
    Right,
}

[Flags]
public enum FixtureAxes
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
}

/// <summary>A plain data struct nested inside a component.</summary>
public struct FixtureRange
{
    public float min;
    public float max;
}

/// <summary>A struct that refers to an object, as a costume part with its weight might.</summary>
public struct FixtureLink
{
    public Transform? target;
    public float weight;
}

/// <summary>Holds one member of every kind that files can set.</summary>
public sealed class AllValues : Component
{
    public bool flag;
    public int count;
    public long big;
    public float ratio;
    public double precise;
    public string? label;
    public int? maybe = 7;
    public FixtureSide side;
    public FixtureAxes axes;
    public Vector2 size2;
    public Vector3 offset;
    public Vector4 weights;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Color shade;
    public int[]? ids;
    public List<float>? floats;
    public List<string>? words;
    public FixtureRange range;
    public SceneObject? other;
    public Transform? otherTransform;
    public FixtureGround? ground;
    public Collider? pickedCollider;
    public List<Transform>? points;
    public Material? material;
    public Material[]? materials;
    public MeshData? mesh;
    public SceneObject? template;
    public Transform? templateTransform;
    public FixtureBall? templateBall;
    public string? nothing = "set in code";

    [LevelData] private float hidden = 1;

    [RuntimeState] public int runtimeOnly;

    public float Hidden => hidden;

    [LevelData] public float Speed { get; set; } = 10;
}

/// <summary>A platform of the fixture level.</summary>
public sealed class FixtureGround : Component
{
    public float alan;
    public bool isPlayer;
    public Transform? point;
    public List<SceneObject>? Balls;
}

/// <summary>A component that cannot do without its target and label.</summary>
public sealed class FixtureHolder : Component
{
    [Required] public Transform? target;
    [Required] public string? label;
    public Transform? optional;
}

/// <summary>The ball of the fixture prefabs: refers to its own body and counts its lifecycle calls.</summary>
public sealed class FixtureBall : Component
{
    public float strength = 1;
    public Transform? body;
    public SphereCollider? bodyCollider;
    public List<SceneObject>? parts;
    public SceneObject[]? partArray;
    public FixtureLink link;
    public List<FixtureLink>? links;
    public Material? look;

    [RuntimeState] public int awakeCount;

    protected internal override void Awake() => awakeCount++;
}

/// <summary>The cannon of the fixture prefabs: a ball template, and parts of its own tree.</summary>
public sealed class FixtureCannon : Component
{
    public bool isPlayer = true;
    public Transform? prefab;
    public Transform? start;
    public Transform? barrel;
    public FixtureBall? spare;

    [RuntimeState] public int awakeCount;

    protected internal override void Awake() => awakeCount++;
}

/// <summary>A pool that fills itself from a template when it wakes, as the game's pools do.</summary>
public sealed class FixturePool : Component
{
    public SceneObject? PooledObject;
    public int Count = 2;

    [RuntimeState] public List<SceneObject> made = new();

    protected internal override void Awake()
    {
        for (int i = 0; i < Count; i++) made.Add(Instantiate(PooledObject!, Transform));
    }
}

/// <summary>A value type the library does not know until a test registers a reader for it.</summary>
public readonly record struct FixtureNote(string Text);

/// <summary>An asset type of the tests' own: a tuning sheet that names a material and a note.</summary>
public sealed class FixtureTuning
{
    public float gain = 1;
    public Material? material;
    public FixtureNote note;
    public string Name { get; set; } = "";
}

/// <summary>Holds the tests' own asset and value types.</summary>
public sealed class FixtureTuned : Component
{
    public FixtureTuning? tuning;
    public FixtureNote note;
}

/// <summary>Its constructor fails, as a component with a broken default would.</summary>
public sealed class FixtureFaulty : Component
{
    public FixtureFaulty() => throw new InvalidOperationException("no defaults today");
}
