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
    public RaylibRenderer(CameraShake? shake = null, string? fontFolder = null) : this(FontLibrary.Rasterize(fontFolder), shake) { }

    /// <summary>Loads the meshes and shaders and uploads <paramref name="faces"/>, rasterised beforehand (needs an open window).</summary>
    internal RaylibRenderer(FontLibrary.Faces faces, CameraShake? shake = null)
    {
        _resources = new RenderResources(faces);
        _scene = new SceneRenderer(_resources);
        _ui = new UiRenderer(_resources.Fonts);
        Shake = shake;
    }

    /// <summary>The shake applied to the camera, if any.</summary>
    public CameraShake? Shake { get; set; }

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

    /// <summary>
    /// Figures whose bounds are less than this many pixels across are drawn with their mesh's coarse version
    /// (<see cref="SkinnedMesh.Coarse"/>); 0 draws every figure in full.
    /// </summary>
    public float CoarseFiguresBelowPixels
    {
        get => _scene.CoarseBelowPixels;
        set => _scene.CoarseBelowPixels = value;
    }

    /// <summary>
    /// Set while a replay is watched: a REPLAY badge (with "PAUSED" while <see cref="Paused"/>) and the recorded pointer
    /// are drawn over the frame.
    /// </summary>
    public bool Watching { get; set; }

    /// <summary>Whether the watched replay stands still (shown on its badge).</summary>
    public bool Paused { get; set; }

    private Raylib_cs.RenderTexture2D _frame;
    private Vector2 _frameSize;

    /// <summary>
    /// Draws <paramref name="engine"/>'s current frame. When the engine's screen is not the window's (a replay plays at
    /// its recorded size), the frame is drawn at the engine's size and shown scaled to fit the window, so the picture
    /// and the interface keep their recorded layout. Allocates nothing in a steady scene.
    /// </summary>
    public void Draw(Engine engine)
    {
        var screen = ScreenInfo.Of(engine).Size;
        var window = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        if (screen == window || screen.X < 1 || screen.Y < 1)
        {
            DrawFrame(engine, screen);
        }
        else
        {
            if (_frameSize != screen)
            {
                if (_frameSize != Vector2.Zero) Raylib_cs.Raylib.UnloadRenderTexture(_frame);
                _frame = Raylib_cs.Raylib.LoadRenderTexture((int)screen.X, (int)screen.Y);
                _frameSize = screen;
            }
            Raylib_cs.Raylib.BeginTextureMode(_frame);
            DrawFrame(engine, screen);
            Raylib_cs.Raylib.EndTextureMode();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            var (offset, scale) = ReplayView.Fit(screen, window);
            // render textures are stored bottom-up: a negative source height flips them upright
            Raylib_cs.Raylib.DrawTexturePro(_frame.Texture, new Raylib_cs.Rectangle(0, 0, screen.X, -screen.Y),
                new Raylib_cs.Rectangle(offset.X, offset.Y, screen.X * scale, screen.Y * scale), Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        if (Watching) DrawWatchOverlay(engine, screen, window);
    }

    private void DrawWatchOverlay(Engine engine, Vector2 screen, Vector2 window)
    {
        var input = engine.Input;
        var at = ReplayView.ToWindow(input.PointerPosition, screen, window);
        var ring = input.PointerHeld ? new Raylib_cs.Color(255, 214, 64, 230) : new Raylib_cs.Color(255, 255, 255, 200);
        Raylib_cs.Raylib.DrawRing(at, 9, 13, 0, 360, 32, ring);
        Raylib_cs.Raylib.DrawCircleV(at, 4, ring);
        string badge = Paused ? "REPLAY - PAUSED (Space)" : "REPLAY";
        int size = Math.Max(16, (int)(window.Y / 36));
        int width = Raylib_cs.Raylib.MeasureText(badge, size);
        int x = (int)window.X - width - size * 2, y = (int)window.Y - size * 2 - size / 2;
        Raylib_cs.Raylib.DrawRectangleRounded(new Raylib_cs.Rectangle(x - size / 2f, y - size / 3f, width + size, size * 1.66f), 0.5f, 8, new Raylib_cs.Color(200, 30, 40, 220));
        Raylib_cs.Raylib.DrawText(badge, x, y, size, Raylib_cs.Color.White);
    }

    private void DrawFrame(Engine engine, Vector2 screen)
    {
        var registry = RenderRegistry.Of(engine);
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
        if (_frameSize != Vector2.Zero) Raylib_cs.Raylib.UnloadRenderTexture(_frame);
        _frameSize = Vector2.Zero;
        _scene.Dispose();
        _resources.Dispose();
    }
}
