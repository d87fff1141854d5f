/*
 * Fills a scene with one fixed crowd under one fixed camera and light, for timing frames. Figures
 * calls CameraAndLight, then takes each place from Position and random parameters from a generator
 * with a constant seed, so repeated builds match. Soldiers come from SceneKit, their side
 * materials from DemoScene.
 */
using System.Numerics;
using CannonClash.Platform;
using static CannonClash.Bench.Render.SceneKit;

namespace CannonClash.Bench.Render;

/// <summary>The scenes the frame benchmark compares.</summary>
internal static class BenchScenes
{
    /// <summary>
    /// Must stay at 50 x 40 for Position to centre the grid.
    /// </summary>
    public const int Count = 2000;
    public const float FigureScale = 0.42f;

    /// <summary>Where the crowd stands: a 50 x 40 grid that fills the camera's view.</summary>
    public static Vector3 Position(int i) => new((i % 50 - 24.5f) * 0.62f, 0, (i / 50 - 19.5f) * 0.62f + 3f);

    public static void CameraAndLight(Scene scene)
    {
        Camera(scene, new Vector3(0, 22f, -17f), new Vector3(52, 0, 0));
        Light(scene, new Vector3(55, -35, 0), 0.6f);
    }

    /// <summary>2000 soldiers in every state: running, punching, dancing, idling, upgrading.</summary>
    public static void Figures(Scene scene)
    {
        CameraAndLight(scene);
        var rng = new Random(7);
        for (int i = 0; i < Count; i++)
        {
            var figure = Figure(scene, "Ball", Position(i), rng.Next(360), FigureScale, i % 2 == 0 ? DemoScene.Player : DemoScene.Enemy);
            figure.SetBlendShapeWeight(0, 100);
            figure.CastShadows = false;
            var animator = figure.GetComponent<Animator>()!;
            animator.SetFloat("IdleRange", rng.Next(5));
            animator.SetInteger("danceId", rng.Next(3));
            animator.SetFloat("DanceRange", rng.Next(5));
            // Remainder 3 sets nothing and stays idle; since colour follows parity, runners and
            // dancers are Player, punchers and idlers Enemy.
            switch (i % 4)
            {
                case 0: animator.SetBool("Run", true); break;
                case 1: figure.SceneObject.AddComponent<PunchDriver>(); break;
                case 2: animator.SetTrigger("dance"); break;
            }
        }
    }
}
