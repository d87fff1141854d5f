using System.Numerics;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>Makes interface elements in code, for screens whose rows come from a list (the settings).</summary>
internal static class UiFactory
{
    // The menus' palette (UiKit's), under the names the settings use.

    /// <summary>The dark text colour of the light cards.</summary>
    public static readonly Color Ink = UiKit.Slate;

    /// <summary>The green of a switched-on control and of the chosen tab.</summary>
    public static readonly Color Green = UiKit.Go;

    /// <summary>The grey of a switched-off control and of the other tabs.</summary>
    public static readonly Color Grey = UiKit.Grey;

    /// <summary>The orange of RESET TO DEFAULTS.</summary>
    public static readonly Color Orange = UiKit.Orange;

    /// <summary>The blue of the step buttons.</summary>
    public static readonly Color Blue = UiKit.Blue;

    /// <summary>
    /// An element under <paramref name="parent"/> anchored at <paramref name="anchor"/> of it (pivot at the same
    /// point), its pivot <paramref name="position"/> from there, <paramref name="size"/> large.
    /// </summary>
    public static SceneObject Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Make(parent, name, anchor, anchor, anchor, position, size);

    /// <summary>An element filling its parent.</summary>
    public static SceneObject Fill(Transform parent, string name) =>
        Make(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    // Unlike UiKit's elements these are made apart from any scene and join their parent's, so a screen can be built
    // before its canvas is live.
    private static SceneObject Make(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    /// <summary>A label on <paramref name="obj"/> showing the text of <paramref name="key"/> (or, with an empty key, set by code).</summary>
    public static Text Label(SceneObject obj, string key, float size, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var text = obj.AddComponent<Text>();
        text.Key = key;
        text.FontSize = size;
        text.Bold = true;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded button on <paramref name="obj"/> calling <paramref name="handler"/> of <paramref name="target"/>, with a centred caption.</summary>
    public static (Button Button, Image Image, Text Caption) Button(SceneObject obj, Component target, string handler, Color color, string key, float fontSize)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = obj.GetComponent<RectTransform>()!.SizeDelta.Y / 2;
        var button = obj.AddComponent<Button>();
        button.Target = target;
        button.Handler = handler;
        var caption = Label(Fill(obj.Transform, "Caption"), key, fontSize, Color.White);
        return (button, image, caption);
    }
}
