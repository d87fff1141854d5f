using System.Numerics;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// Small builders for the menus' interface made in code: a laid-out element, a filled shape, a label and a button
/// with its label. Everything is created under a parent of a live scene and wakes at once.
/// </summary>
internal static class UiKit
{
    /// <summary>Colours the menus share.</summary>
    public static readonly Color Ink = Hex("#17233B"), Dim = Hex("#0B1426C8"), Backdrop = Hex("#0B1426F4"), Paper = Hex("#FFFFFF"), Grey = Hex("#8A94A6"),
        Go = Hex("#2DBE6C"), Blue = Hex("#2F7DFF"), Orange = Hex("#FF8A1F"), Red = Hex("#E5484D"), Gold = Hex("#FFC629"),
        Slate = Hex("#3A4556"), Locked = Hex("#5B6474");

    /// <summary>A menu text from one of the screens' format strings, with whole numbers written the invariant way.</summary>
    public static string Format(string format, int first, int second = 0) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, first, second);

    /// <summary>A colour from "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new ArgumentException($"not a colour: {text}", nameof(text));

    /// <summary>An element under <paramref name="parent"/>, with anchors, pivot, position and size in reference pixels.</summary>
    public static SceneObject Node(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var scene = parent.SceneObject.Scene ?? throw new InvalidOperationException("The parent is in no scene.");
        var obj = scene.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    /// <summary>An element that fills its parent, less <paramref name="inset"/> on every side.</summary>
    public static SceneObject Fill(Transform parent, string name, float inset = 0) =>
        Node(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * inset));

    /// <summary>An element of <paramref name="size"/> centred on its parent's point <paramref name="anchor"/>, moved by <paramref name="offset"/>.</summary>
    public static SceneObject At(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) =>
        Node(parent, name, anchor, anchor, new Vector2(0.5f), offset, size);

    /// <summary>Gives <paramref name="obj"/> a filled shape; it catches the pointer when <paramref name="catches"/>.</summary>
    public static Image Paint(SceneObject obj, Color color, float cornerRadius = 0, bool catches = false, ImageShape shape = ImageShape.Rectangle, float outline = 0)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = catches;
        image.Shape = shape;
        image.OutlineWidth = outline;
        return image;
    }

    /// <summary>A label filling <paramref name="parent"/> (or the given rectangle), never catching the pointer.</summary>
    public static Text Label(Transform parent, string name, string value, float fontSize, Color color, bool bold = true, TextAlignment alignment = TextAlignment.Center)
    {
        var text = Fill(parent, name).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A label like <see cref="Label"/> that shows the text of <paramref name="key"/> in the player's language.</summary>
    public static Text Words(Transform parent, string name, string key, float fontSize, Color color, bool bold = true, TextAlignment alignment = TextAlignment.Center)
    {
        var text = Label(parent, name, "", fontSize, color, bold, alignment);
        text.Key = key;
        return text;
    }

    /// <summary>
    /// A rounded button of <paramref name="size"/> at <paramref name="anchor"/> + <paramref name="offset"/> that calls
    /// <paramref name="handler"/> (a parameterless method) of <paramref name="target"/>, labelled with the text of
    /// <paramref name="labelKey"/>.
    /// </summary>
    public static Button MakeButton(Transform parent, string name, string labelKey, Color color, Component target, string handler,
        Vector2 anchor, Vector2 offset, Vector2 size, float fontSize = 60)
    {
        var obj = At(parent, name, anchor, offset, size);
        Paint(obj, color, MathF.Min(size.X, size.Y) / 2, catches: true);
        var button = obj.AddComponent<Button>();
        button.Target = target;
        button.Handler = handler;
        Words(obj.Transform, "Label", labelKey, fontSize, Paper);
        return button;
    }

    /// <summary>The text of <paramref name="key"/> in the player's language with <paramref name="number"/> put in.</summary>
    public static string Words(Engine? engine, string key, int number) =>
        StringTable.Of(engine).Format(key, number.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The label a button made by <see cref="MakeButton"/> carries.</summary>
    public static Text? LabelOf(Button button) => button.SceneObject.GetComponentInChildren<Text>(true);

    /// <summary>Shows or hides a screen and lets its buttons respond only while shown.</summary>
    public static void Show(CanvasGroup screen, bool shown)
    {
        screen.SceneObject.SetActive(shown);
        screen.Alpha = shown ? 1 : 0;
        screen.Interactable = shown;
        screen.BlocksRaycasts = shown;
    }

    /// <summary>A full-window screen under <paramref name="parent"/>: a group and a backdrop of <paramref name="backdrop"/> that catches the pointer.</summary>
    public static CanvasGroup Screen(Transform parent, string name, Color backdrop)
    {
        var obj = Fill(parent, name);
        Paint(obj, backdrop, catches: true);
        var group = obj.AddComponent<CanvasGroup>();
        Show(group, false);
        return group;
    }
}
