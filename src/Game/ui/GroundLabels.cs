using System.Globalization;
using System.Numerics;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// A label over every ground of the match, on the interface and following the ground on screen: an unclaimed
/// ground shows how many balls it will give ("×12"), a claimed one its live crowd count in its side's colour.
/// The labels are copies of <see cref="template"/> (an inactive child with a <see cref="Text"/> at or below it), made
/// before the first frame, one per ground of the match controller's registry. A level turns them off by
/// deactivating this object.
/// </summary>
public class GroundLabels : Component
{
    /// <summary>The label to copy (kept inactive); its text shows the count.</summary>
    public SceneObject? template;

    /// <summary>Height above the ground's centre at which the label sits (world units).</summary>
    public float height = 1.6f;

    /// <summary>Colour of an unclaimed ground's fill count.</summary>
    public Color emptyColor = Color.White;

    /// <summary>Colour of a player ground's crowd count.</summary>
    public Color playerColor = new(0.45f, 0.7f, 1f);

    /// <summary>Colour of an enemy ground's crowd count.</summary>
    public Color enemyColor = new(1f, 0.45f, 0.45f);

    private static readonly string[] Counts = new string[(int)LevelRequirements.MaxFill + 1];
    private static readonly string[] Fills = new string[1000];
    private readonly List<(Ground Ground, RectTransform Rect, Text Text)> labels = new();
    private Canvas? canvas;
    private Camera? view;

    /// <summary>Makes one label per ground of the match.</summary>
    protected override void Start()
    {
        canvas = GetComponentInParent<Canvas>();
        var gc = GameController.sharedInstance;
        if (template == null || gc == null) return;
        foreach (var ground in gc.Grounds)
        {
            var copy = Engine.Instantiate(template, Transform);
            copy.Name = "Label : " + ground.SceneObject.Name;
            copy.SetActive(true);
            var rect = copy.GetComponent<RectTransform>();
            var text = copy.GetComponentInChildren<Text>();
            if (rect != null && text != null) labels.Add((ground, rect, text));
            // Every count the crowd will show on its way down, made now rather than one by one in the fight.
            for (int n = Math.Min((int)MathF.Ceiling(ground.alan), Counts.Length - 1); n >= 0 && Counts[n] == null; n--) CountLabel(n);
        }
    }

    /// <summary>After all per-frame work (the camera has framed the field): places and writes every label.</summary>
    protected override void LateUpdate()
    {
        if (canvas == null || labels.Count == 0) return;
        if (view is not { IsDestroyed: false, Enabled: true }) view = Engine.FindObjectOfType<Camera>();
        if (view == null) return;
        var screen = ScreenInfo.Of(Engine).Size;
        float scale = canvas.ScaleFactor(screen);
        foreach (var (ground, rect, text) in labels)
        {
            bool live = ground is { IsDestroyed: false } && ground.SceneObject.ActiveInHierarchy;
            var p = live ? view.WorldToScreenPoint(ground.Transform.Position + new Vector3(0, height, 0)) : new Vector3(float.NaN);
            bool shown = !float.IsNaN(p.X) && (ground.isEmpty || ground.Balls.Count > 0);
            if (rect.SceneObject.ActiveSelf != shown) rect.SceneObject.SetActive(shown);
            if (!shown) continue;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(p.X, p.Y) / scale;
            if (ground.isEmpty)
            {
                text.Value = FillLabel((int)MathF.Ceiling(ground.alan));
                text.Color = emptyColor;
            }
            else
            {
                text.Value = CountLabel(ground.Balls.Count);
                text.Color = ground.isPlayer ? playerColor : enemyColor;
            }
        }
    }

    /// <summary>"×" and the fill count; the strings are made once.</summary>
    internal static string FillLabel(int n) =>
        n is >= 0 and < 1000 ? Fills[n] ??= "×" + n.ToString(CultureInfo.InvariantCulture) : "×" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The crowd count; the strings are made once.</summary>
    internal static string CountLabel(int n) =>
        n >= 0 && n < Counts.Length ? Counts[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);
}
