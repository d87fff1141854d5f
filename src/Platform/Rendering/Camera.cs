using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// A perspective camera at its object's transform, looking along its forward with its up as up. The enabled
/// camera with the lowest <see cref="Depth"/> draws the scene.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    [LevelData]
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip distance.</summary>
    [LevelData]
    public float Near { get; set; } = 0.3f;

    /// <summary>Far clip distance.</summary>
    [LevelData]
    public float Far { get; set; } = 500f;

    /// <summary>Colour behind everything.</summary>
    [LevelData]
    public Color Background { get; set; } = new(0.55f, 0.78f, 0.95f);

    /// <summary>Order among cameras: the lowest draws.</summary>
    [LevelData]
    public float Depth { get; set; }

    /// <summary>The OpenGL view matrix of the camera's current pose, moved by <paramref name="offset"/> (world units).</summary>
    public Matrix4x4 ViewMatrix(Vector3 offset = default) => GlSpace.View(Transform.Position + offset, Transform.Rotation);

    /// <summary>The OpenGL projection for a picture of <paramref name="screenSize"/> pixels.</summary>
    public Matrix4x4 ProjectionMatrix(Vector2 screenSize) =>
        GlSpace.Perspective(FieldOfView, screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f, Near, Far);

    /// <summary>View times projection (row vectors: world point in OpenGL space, times this, gives clip space).</summary>
    public Matrix4x4 ViewProjection(Vector2 screenSize, Vector3 offset = default) => ViewMatrix(offset) * ProjectionMatrix(screenSize);

    /// <summary>
    /// Where <paramref name="world"/> appears on this engine's screen: pixels from the bottom left, y up, and in z
    /// the depth (0 at the near plane, 1 at the far one). NaN for a point behind the camera.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = ScreenInfo.Of(SceneObject.Engine).Size;
        return GlSpace.WorldToScreen(world, ViewProjection(size), size);
    }

    /// <summary>The world ray through a screen point (pixels, y up), starting on the near plane.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var size = ScreenInfo.Of(SceneObject.Engine).Size;
        return GlSpace.ScreenToRay(screen, ViewProjection(size), size);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderRegistry.Of(Engine).Cameras.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (SceneObject.Engine is { } engine) RenderRegistry.Of(engine).Cameras.Remove(this);
    }
}
