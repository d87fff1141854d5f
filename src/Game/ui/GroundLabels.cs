using System.Globalization;
using System.Numerics;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// A label over every ground of the match, on the interface and following the ground on screen: an unclaimed
/// ground shows how many balls it will give ("×12"), a claimed one its live crowd count in its side's colour. A label
/// sits over the platform's far edge, so it does not hide the platform the player aims at; it is never wider than a
/// share of the platform as seen on screen (shrunk with <see cref="RectTransform.Scale"/>); it fades while the
/// player's marker is under it; during the fight it counts only the crowd still on the platform and goes when none is.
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

    /// <summary>The platform's side (world units, times the ground's own scale).</summary>
    public float platformSize = 4.5f;

    /// <summary>The largest share of the platform's width on screen a label takes.</summary>
    public float widthShare = 0.7f;

    /// <summary>A label's opacity while the player's marker is under it.</summary>
    public float fadedAlpha = 0.3f;

    /// <summary>Level data: an unclaimed ground shows "?" instead of its fill count (a claimed one still its crowd).</summary>
    public bool hideFills;

    /// <summary>Colour of an unclaimed ground's fill count.</summary>
    public Color emptyColor = Color.White;

    /// <summary>Colour of a player ground's crowd count.</summary>
    public Color playerColor = new(0.45f, 0.7f, 1f);

    /// <summary>Colour of an enemy ground's crowd count.</summary>
    public Color enemyColor = new(1f, 0.502f, 0.502f);

    private static readonly string[] Counts = new string[1000];
    private static readonly string[] Fills = new string[1000];
    private readonly List<(Ground Ground, RectTransform Rect, Text Text, CanvasGroup? Group)> labels = new();
    private BomberTargetDragger? marker;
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
            if (rect != null && text != null) labels.Add((ground, rect, text, copy.GetComponent<CanvasGroup>()));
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
        // looked for now and then until found (it is hidden between the player's turns)
        if (marker is not { IsDestroyed: false } && Time.FrameCount % 15 == 0) marker = Engine.FindObjectOfType<BomberTargetDragger>();
        // the player's marker on screen, while it shows
        var aim = marker is { } m && m.SceneObject.ActiveInHierarchy ? view.WorldToScreenPoint(m.Transform.Position) : new Vector3(float.NaN);
        bool war = GameController.sharedInstance is { warTurn: true };
        foreach (var (ground, rect, text, group) in labels)
        {
            bool live = ground is { IsDestroyed: false } && ground.SceneObject.ActiveInHierarchy;
            float half = live ? platformSize * 0.5f * ground.Transform.LossyScale.X : 0;
            var centre = live ? ground.Transform.Position : Vector3.Zero;
            var p = live ? view.WorldToScreenPoint(centre + new Vector3(0, height, half)) : new Vector3(float.NaN);
            int crowd = live && !ground.isEmpty ? (war ? OnPlatform(ground, centre, half) : ground.Balls.Count) : 0;
            bool shown = !float.IsNaN(p.X) && (ground.isEmpty || crowd > 0);
            if (rect.SceneObject.ActiveSelf != shown) rect.SceneObject.SetActive(shown);
            if (!shown) continue;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(p.X, p.Y) / scale;
            // the platform's width on screen where the label sits, in the canvas's pixels
            var left = view.WorldToScreenPoint(centre + new Vector3(-half, 0, half));
            var right = view.WorldToScreenPoint(centre + new Vector3(half, 0, half));
            float room = float.IsNaN(left.X) || float.IsNaN(right.X) ? rect.SizeDelta.X : MathF.Abs(right.X - left.X) / scale * widthShare;
            rect.Scale = rect.SizeDelta.X <= 0 ? 1f : Math.Clamp(room / rect.SizeDelta.X, 0.35f, 1f);
            if (group != null)
            {
                var size = rect.SizeDelta * rect.Scale * scale;
                bool under = !float.IsNaN(aim.X) && MathF.Abs(aim.X - p.X) <= size.X * 0.6f && MathF.Abs(aim.Y - p.Y) <= size.Y * 0.6f;
                group.Alpha = under ? fadedAlpha : 1f;
            }
            if (ground.isEmpty)
            {
                text.Value = hideFills ? "?" : FillLabel((int)MathF.Ceiling(ground.alan));
                text.Color = emptyColor;
            }
            else
            {
                text.Value = CountLabel(crowd);
                text.Color = ground.isPlayer ? playerColor : enemyColor;
            }
        }
    }

    /// <summary>How many of the ground's crowd stand on its platform (the rest have marched off to fight).</summary>
    private static int OnPlatform(Ground ground, Vector3 centre, float half)
    {
        int n = 0;
        foreach (var ball in ground.Balls)
        {
            if (ball == null || ball.IsDestroyed || !ball.SceneObject.ActiveInHierarchy) continue;
            var at = ball.Transform.Position;
            if (MathF.Abs(at.X - centre.X) <= half && MathF.Abs(at.Z - centre.Z) <= half) n++;
        }
        return n;
    }

    /// <summary>"×" and the fill count; the strings are made once.</summary>
    internal static string FillLabel(int n) =>
        n is >= 0 and < 1000 ? Fills[n] ??= "×" + n.ToString(CultureInfo.InvariantCulture) : "×" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The crowd count; the strings are made once.</summary>
    internal static string CountLabel(int n) =>
        n is >= 0 and < 1000 ? Counts[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);
}
