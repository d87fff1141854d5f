/*
 * Creates ready-configured scene objects in one call each and returns the component that a caller
 * is likely to adjust further. Meshes, figures, the camera and the light start from Object, which
 * places a transform, while images and labels start from Rect, which places a rectangle under a UI
 * parent. The class keeps no state: what it makes belongs to the scene passed in.
 */
using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Bench.Render;

/// <summary>Small helpers for building scenes in code.</summary>
internal static class SceneKit
{
    /// <summary>
    /// The position is local: under an unrotated, unscaled parent at x = 5, a position of x = 1
    /// ends up at x = 6.
    /// </summary>
    public static SceneObject Object(Scene scene, string name, Vector3 position, Transform? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    /// <summary>
    /// The scale is set on the object's own transform, so children attached to it later inherit it
    /// as well.
    /// </summary>
    public static MeshRenderer Mesh(Scene scene, string name, MeshKind kind, Vector3 position, Vector3 scale, Material material, Transform? parent = null)
    {
        var obj = Object(scene, name, position, parent);
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.Material = material;
        return r;
    }

    /// <summary>
    /// The object name and the field of view are fixed here; a caller wanting another view angle
    /// sets it on the returned camera.
    /// </summary>
    public static Camera Camera(Scene scene, Vector3 position, Vector3 euler)
    {
        var obj = Object(scene, "Main Camera", position);
        obj.Transform.LocalEulerAngles = euler;
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        return cam;
    }

    /// <summary>
    /// Only the rotation and shadow strength vary between calls; the position is the same for each
    /// light made here.
    /// </summary>
    public static Light Light(Scene scene, Vector3 euler, float shadowStrength)
    {
        var obj = Object(scene, "Directional Light", new Vector3(0, 10, 0));
        obj.Transform.LocalEulerAngles = euler;
        var light = obj.AddComponent<Light>();
        light.ShadowStrength = shadowStrength;
        return light;
    }

    /// <summary>A figure: root (carrying the animator) with the figure renderer on it.</summary>
    public static SkinnedMeshRenderer Figure(Scene scene, string name, Vector3 position, float yaw, float scale, Material material, Transform? parent = null)
    {
        // Animator and renderer share this one object, so yaw and the uniform scale apply to the
        // whole figure. The mesh comes from FigureMesh, which leaves transform and material as the
        // differences between figures.
        var obj = Object(scene, name, position, parent);
        obj.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        obj.Transform.LocalScale = new Vector3(scale);
        obj.AddComponent<FigureAnimator>();
        var r = obj.AddComponent<SkinnedMeshRenderer>();
        r.Mesh = FigureMesh.Skinned;
        r.Material = material;
        return r;
    }

    /// <summary>
    /// One value serves as both anchors and the pivot, so the rectangle keeps its given size
    /// whatever the parent's size, and its matching point is what gets positioned. Anchor (1, 1)
    /// with position (-10, -10) puts its own (1, 1) corner ten units short of the parent's on both
    /// axes.
    /// </summary>
    public static RectTransform Rect(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Layout comes from Rect, and the image goes on the same object; a corner of 0 leaves the
    /// corners square.
    /// </summary>
    public static Image Image(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner = 0)
    {
        var rt = Rect(scene, name, parent, anchor, position, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = corner;
        return image;
    }

    /// <summary>
    /// Size is the box the text is laid out in and does not follow from the text or font size, so a
    /// longer value may need a larger box.
    /// </summary>
    public static Text Label(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize, TextAlignment alignment, bool bold = true)
    {
        var rt = Rect(scene, name, parent, anchor, position, size);
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Bold = bold;
        return text;
    }
}
