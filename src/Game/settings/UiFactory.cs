using System.Numerics;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>Makes interface elements in code, for screens whose rows come from a list (the settings).</summary>
internal static class UiFactory
{
    /// <summary>The dark text colour of the light cards.</summary>
    public static readonly Color Ink = new(0.2275f, 0.2706f, 0.3373f);

    /// <summary>The green of a switched-on control and of the chosen tab.</summary>
    public static readonly Color Green = new(0.1765f, 0.7451f, 0.4235f);

    /// <summary>The grey of a switched-off control and of the other tabs.</summary>
    public static readonly Color Grey = new(0.5412f, 0.5804f, 0.6510f);

    /// <summary>The orange of RESET TO DEFAULTS.</summary>
    public static readonly Color Orange = new(1f, 0.5412f, 0.1216f);

    /// <summary>The blue of the step buttons.</summary>
    public static readonly Color Blue = new(0.1843f, 0.4902f, 1.0000f);

    /// <summary>
    /// An element under <paramref name="parent"/> anchored at <paramref name="anchor"/> of it (pivot at the same
    /// point), its pivot <paramref name="position"/> from there, <paramref name="size"/> large.
    /// </summary>
    public static SceneObject Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    /// <summary>An element filling its parent.</summary>
    public static SceneObject Fill(Transform parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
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
