using System.Globalization;
using System.Numerics;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// One level on the map: its number, its best stars (0 to 3), a ring on the frontier level and a padlock on a
/// locked one. Its button plays the level; a locked cell does not respond and the keys pass it by. With the keys,
/// Left and Right go to the previous and next unlocked level (across rows and chapters), Up and Down by rows.
/// </summary>
public sealed class LevelCell : Component, IFocusAdjustable
{
    /// <summary>The map the cell belongs to.</summary>
    public LevelMap? map;

    /// <summary>The level (zero-based).</summary>
    public int level;

    private Image? _face;
    private Image? _ring;
    private Text? _number;
    private readonly Image?[] _stars = new Image?[StarRecords.MaxStars];
    private SceneObject? _padlock;

    /// <summary>The cell's button.</summary>
    public Button? Button { get; private set; }

    /// <summary>Whether the cell shows its level as locked.</summary>
    public bool Locked { get; private set; }

    /// <summary>Whether the cell shows its level as the frontier.</summary>
    public bool Frontier { get; private set; }

    /// <summary>The stars the cell shows.</summary>
    public int Stars { get; private set; }

    /// <summary>Makes the cell's elements under its object (a laid-out element).</summary>
    internal void Build()
    {
        var t = Transform;
        _face = UiKit.Paint(SceneObject, UiKit.Paper, 44, catches: true);
        _ring = UiKit.Paint(UiKit.Fill(t, "Ring", -10), UiKit.Paper, 54, outline: 12);
        _number = UiKit.Label(UiKit.Node(t, "Number", new Vector2(0, 0.32f), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).Transform,
            "Text", (level + 1).ToString(CultureInfo.InvariantCulture), 84, UiKit.Ink);
        for (int i = 0; i < _stars.Length; i++)
        {
            var star = UiKit.Node(t, "Star " + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0.22f + 0.28f * i, 0.2f), new Vector2(0.22f + 0.28f * i, 0.2f),
                new Vector2(0.5f), Vector2.Zero, new Vector2(52, 52));
            _stars[i] = UiKit.Paint(star, UiKit.Gold, shape: ImageShape.Star);
        }
        _padlock = UiKit.Node(t, "Padlock", new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.2f), new Vector2(0.5f), Vector2.Zero, new Vector2(56, 60));
        UiKit.Paint(UiKit.Node(_padlock.Transform, "Shackle", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(38, 44)),
            UiKit.Paper.WithAlpha(0.75f), shape: ImageShape.Ellipse, outline: 7);
        UiKit.Paint(UiKit.Node(_padlock.Transform, "Body", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 36)),
            UiKit.Paper.WithAlpha(0.75f), 6);
        Button = SceneObject.AddComponent<Button>();
        Button.Target = this;
        Button.Handler = nameof(Click);
    }

    /// <summary>Shows <paramref name="stars"/>, the lock or the frontier ring.</summary>
    internal void Show(int stars, bool locked, bool frontier)
    {
        Stars = stars;
        Locked = locked;
        Frontier = frontier;
        if (Button != null) Button.Interactable = !locked;
        if (_face != null) _face.Color = locked ? UiKit.Locked : frontier ? UiKit.Blue : UiKit.Paper;
        if (_number != null) _number.Color = locked ? UiKit.Paper.WithAlpha(0.55f) : frontier ? UiKit.Paper : UiKit.Ink;
        _ring?.SceneObject.SetActive(frontier);
        _padlock?.SetActive(locked);
        for (int i = 0; i < _stars.Length; i++)
        {
            var star = _stars[i];
            if (star == null) continue;
            star.SceneObject.SetActive(!locked);
            bool earned = i < stars;
            star.Color = earned ? UiKit.Gold : frontier ? UiKit.Paper.WithAlpha(0.6f) : UiKit.Grey.WithAlpha(0.6f);
            star.OutlineWidth = earned ? 0 : 5;
        }
    }

    /// <summary>Plays the cell's level. Bound to the cell's button.</summary>
    public void Click() => map?.Choose(level);

    /// <inheritdoc />
    public bool CanFocus => !Locked && Button is { IsInteractable: true };

    /// <inheritdoc />
    public SceneObject FocusObject => SceneObject;

    /// <inheritdoc />
    public void Activate() => Click();

    /// <inheritdoc />
    public void Adjust(int direction) => map?.FocusNeighbour(this, direction);
}
