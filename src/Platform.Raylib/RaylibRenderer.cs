using System.Numerics;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// Draws an engine's frame in the open window: the main camera's view of the scene (meshes, figures, shadows,
/// sprites, path dots, particles), then the UI. Hook <see cref="Draw"/> to <see cref="Engine.Render"/> between
/// raylib's begin and end of drawing (the <see cref="DesktopHost"/> does). Created after the window opens.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private readonly RenderResources _resources;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;

    /// <summary>Loads the meshes, shaders and the fonts of <paramref name="fontFolder"/> (needs an open window).</summary>
    public RaylibRenderer(CameraShake? shake = null, string? fontFolder = null)
    {
        _resources = new RenderResources(fontFolder);
        _scene = new SceneRenderer(_resources);
        _ui = new UiRenderer(_resources.Fonts);
        Shake = shake;
    }

    /// <summary>The shake applied to the camera, if any.</summary>
    public CameraShake? Shake { get; }

    /// <summary>The font file the UI uses, or null when raylib's built-in font stands in.</summary>
    public string? FontPath => _resources.Fonts.RegularPath;

    /// <summary>
    /// Height of the ground under a world point, for blob shadows (a physics ray down, typically); without it a
    /// shadow sits at its caster's feet.
    /// </summary>
    public Func<Vector3, float?>? GroundHeight
    {
        get => _scene.GroundHeight;
        set => _scene.GroundHeight = value;
    }

    /// <summary>Draws <paramref name="engine"/>'s current frame. Allocates nothing in a steady scene.</summary>
    public void Draw(Engine engine)
    {
        var registry = RenderRegistry.Of(engine);
        var screen = ScreenInfo.Of(engine).Size;
        var camera = registry.MainCamera;
        Raylib_cs.Raylib.ClearBackground(RaylibConvert.ToRaylib(camera?.Background ?? new Color(0.1f, 0.1f, 0.12f)));
        if (screen.X < 1 || screen.Y < 1) return; // minimised: nothing to draw into
        if (camera != null)
        {
            var offset = Vector3.Zero;
            var display = DisplayOptions.Of(engine);
            _scene.DrawParticles = display.DrawParticles;
            if (Shake != null && display.ShakeScale > 0)
            {
                var o = Shake.OffsetAt(engine.Time.RealtimeSinceStartup) * display.ShakeScale;
                if (o != Vector2.Zero) offset = camera.Transform.Right * o.X + camera.Transform.Up * o.Y;
            }
            _scene.Draw(registry, camera, screen, offset);
        }
        _ui.Draw(engine, registry, screen);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _scene.Dispose();
        _resources.Dispose();
    }
}
