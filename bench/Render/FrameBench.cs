/*
 * Measures what a whole frame costs for several scenes and prints a comparison. Run opens the
 * window, prepares the sphere matrices, then for each round and case builds an engine, attaches
 * the drawing handlers and hands it to Measure, which ticks it and returns one round's figures.
 * Those collect in results, whose indices match cases, and are summarised only after the window
 * has closed. The GPU objects and the window must outlive the measuring loop, because each tick
 * draws through them.
 */
using System.Diagnostics;
using System.Numerics;
using CannonClash.Platform;
using CannonClash.Platform.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CannonClash.Bench.Render;

/// <summary>
/// Frame times in one 540 x 960 window, unthrottled: each case gets a fresh engine, warms up, then the wall time of
/// whole frames (engine tick, drawing, presenting) is taken; cases alternate over several rounds and the median of
/// each case's per-round medians is reported, with the managed bytes allocated per steady frame.
/// </summary>
internal static unsafe class FrameBench
{
    /// <summary>
    /// Frames run but not recorded at the start of each Measure call, so 300 measured frames cost
    /// 450 ticks per case and round.
    /// </summary>
    private const int Warmup = 150;

    /// <summary>
    /// With PlainSpheres set, Run adds a second Render handler that draws the spheres directly, so
    /// they are not objects of the built scene.
    /// </summary>
    private sealed record Case(string Name, Action<Scene> Build, bool PlainSpheres);

    public static int Run(int frames, int rounds)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(540, 960, "Cannon Clash render bench");
        RL.SetTargetFPS(0);
        // The order matters: the ratio printed at the end divides the median at index 2 by the one
        // at index 1.
        var cases = new[]
        {
            new Case("empty scene (camera and light)", BenchScenes.CameraAndLight, false),
            new Case("2000 plain indexed spheres, one DrawMesh each", BenchScenes.CameraAndLight, true),
            new Case("2000 animated figures (soldier shape, batched)", BenchScenes.Figures, false),
            new Case("show scene (200 figures, UI, particles)", DemoScene.Build, false),
        };
        var results = cases.Select(_ => new List<(double Median, double Mean, double Bytes)>()).ToArray();
        // Both objects hold GPU resources, so this block has to end before CloseWindow takes the
        // graphics context away.
        using (var renderer = new RaylibRenderer())
        using (var sphere = new GpuMesh(PrimitiveMeshes.Get(MeshKind.Sphere)))
        {
            var material = RL.LoadMaterialDefault();
            var matrices = new Matrix4x4[BenchScenes.Count];
            float d = 2 * FigureMesh.BallRadius * BenchScenes.FigureScale;
            for (int i = 0; i < matrices.Length; i++)
            {
                // System.Numerics applies the left matrix first, so the sphere is scaled and then
                // moved; swapped, the scale would also stretch the position. The d / 2 lift raises
                // the centre by half the scaled size.
                var world = Matrix4x4.CreateScale(d) * Matrix4x4.CreateTranslation(BenchScenes.Position(i) + new Vector3(0, d / 2, 0));
                // Converted once here, so the timed frames pay for the draw calls and not for
                // building matrices.
                matrices[i] = RaylibConvert.ToRaylib(GlSpace.Model(world));
            }
            for (int round = 0; round < rounds; round++)
            {
                for (int c = 0; c < cases.Length; c++)
                {
                    var cs = cases[c];
                    var engine = new Engine(new EngineOptions { Clock = new RealClock(), Seed = 1 });
                    engine.SetService(new ScreenInfo { Size = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()) });
                    engine.Scenes.SetBuild([new CodeScene(cs.Name, cs.Build)]);
                    engine.Start(0);
                    engine.Render += renderer.Draw;
                    if (cs.PlainSpheres)
                    {
                        // Added after renderer.Draw, so it runs second and the spheres go on top
                        // of the finished scene pass. It relies on the scene having a main camera.
                        engine.Render += e =>
                        {
                            var cam = RenderRegistry.Of(e).MainCamera!;
                            var size = ScreenInfo.Of(e).Size;
                            BeginCamera(cam.ViewMatrix(), cam.ProjectionMatrix(size));
                            for (int i = 0; i < matrices.Length; i++) RL.DrawMesh(sphere.RaylibMesh, material, matrices[i]);
                            RL.EndMode3D();
                        };
                    }
                    results[c].Add(Measure(engine, frames));
                }
            }
        }
        RL.CloseWindow();

        Console.WriteLine($"Frame times, {frames} frames x {rounds} rounds after {Warmup} warm-up frames, 540 x 960 window:");
        var medians = new double[cases.Length];
        for (int c = 0; c < cases.Length; c++)
        {
            var r = results[c];
            // A median of medians keeps one disturbed round from shifting the result: rounds of 4,
            // 5 and 9 ms give 5, while their mean is 6.
            medians[c] = Median(r.Select(x => x.Median).ToList());
            Console.WriteLine($"  {cases[c].Name,-50} median {medians[c],7:F2} ms   mean {r.Average(x => x.Mean),7:F2} ms   rounds [{string.Join(", ", r.Select(x => x.Median.ToString("F2")))}]   alloc {r.Average(x => x.Bytes),8:F0} B/frame");
        }
        Console.WriteLine($"  figures / spheres ratio: {medians[2] / medians[1]:F2} (goal <= 1.3)");
        Console.WriteLine($"  sphere mesh: {PrimitiveMeshes.Get(MeshKind.Sphere).VertexCount} vertices, {PrimitiveMeshes.Get(MeshKind.Sphere).TriangleCount} triangles; figure mesh: {FigureMesh.Mesh.VertexCount} vertices, {FigureMesh.Mesh.TriangleCount} triangles");
        return 0;
    }

    /// <summary>
    /// Runs warm-up and measured frames on one engine; frames must be at least 1, since Average
    /// throws on an empty list.
    /// </summary>
    private static (double Median, double Mean, double Bytes) Measure(Engine engine, int frames)
    {
        // Given its full capacity up front, because Add runs between the two allocation readings
        // and a growing list would be counted as frame allocation.
        var times = new List<double>(frames);
        long bytes = 0;
        for (int f = 0; f < Warmup + frames; f++)
        {
            // Counts this thread's allocations only; what other threads allocate is not in the
            // figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // The tick has to sit between these two calls, as the Render handlers draw during it
            // and EndDrawing presents the result.
            RL.BeginDrawing();
            engine.Tick();
            RL.EndDrawing();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (f >= Warmup)
            {
                times.Add(ms);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        return (Median(times), times.Average(), (double)bytes / frames);
    }

    /// <summary>
    /// Opens a 3D pass that the caller must close with EndMode3D.
    /// </summary>
    private static void BeginCamera(in Matrix4x4 view, in Matrix4x4 projection)
    {
        SceneRenderer.Begin3D(view, projection);
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Sorts the caller's list in place. An even count averages the middle two: 4, 1, 3, 2 sorts to
    /// 1, 2, 3, 4 and gives 2.5. An empty list gives 0.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n == 0 ? 0 : n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
