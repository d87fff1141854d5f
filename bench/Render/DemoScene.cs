/*
 * Assembles a complete scene from fixed numbers and constant seeds, so repeated builds place the
 * same objects. Build creates camera, light and materials, then hands the same four ground centres
 * to the platforms and to Crowd, which keeps figures and slabs lined up, and finishes with the
 * arc, the particles and the overlay. Nothing here runs per frame: later movement comes from the
 * components left behind, such as animators, particle systems, PunchDriver and FrameLabel.
 */
using System.Numerics;
using CannonClash.Platform;
using static CannonClash.Bench.Render.SceneKit;

namespace CannonClash.Bench.Render;

/// <summary>
/// The renderer's show scene: a floor with platforms and walls, two cannons, 200 crowd figures of both sides
/// (round balls, and soldiers running, punching, idling and dancing), the aim arc with its marker, two particle
/// effects and the overlay (level label, frame-rate label, balance bar, stars and two buttons).
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// Shared by cannons, figures and the balance bar here and by the crowd in BenchScenes, so a
    /// new colour shows in all of them.
    /// </summary>
    public static readonly Material Player = new("player", new Color(0.18f, 0.45f, 0.95f));
    public static readonly Material Enemy = new("enemy", new Color(0.93f, 0.26f, 0.22f));

    public static void Build(Scene scene)
    {
        Camera(scene, new Vector3(0, 15.5f, -14f), new Vector3(50, 0, 0)).Background = new Color(0.55f, 0.78f, 0.95f);
        Light(scene, new Vector3(55, -35, 0), 0.6f);

        var grass = new Material("floor", new Color(0.45f, 0.74f, 0.38f));
        var stone = new Material("platform", new Color(0.86f, 0.84f, 0.80f));
        var wall = new Material("wall", new Color(0.62f, 0.46f, 0.34f));
        var metal = new Material("cannon", new Color(0.25f, 0.27f, 0.30f));
        Mesh(scene, "Floor", MeshKind.Plane, Vector3.Zero, new Vector3(3f, 1f, 4f), grass);
        Mesh(scene, "Block Wall", MeshKind.Cube, new Vector3(0, 0.5f, 1.6f), new Vector3(14f, 1f, 0.4f), wall);
        Mesh(scene, "Fence L", MeshKind.Cube, new Vector3(-8.5f, 0.4f, 2f), new Vector3(0.3f, 0.8f, 16f), wall);
        Mesh(scene, "Fence R", MeshKind.Cube, new Vector3(8.5f, 0.4f, 2f), new Vector3(0.3f, 0.8f, 16f), wall);

        var grounds = new[] { new Vector3(-4, 0, -2.5f), new Vector3(4, 0, -2.5f), new Vector3(-4, 0, 5.5f), new Vector3(4, 0, 5.5f) };
        // A slab 0.4 high centred at 0.2 has its top at 0.4, the height at which Crowd places its
        // parent; change both together.
        foreach (var g in grounds) Mesh(scene, "Ground", MeshKind.Cube, g + new Vector3(0, 0.2f, 0), new Vector3(5.2f, 0.4f, 5.2f), stone);

        Cannon(scene, new Vector3(0, 0, -8.5f), 0, metal, Player);
        Cannon(scene, new Vector3(0, 0, 11.5f), 180, metal, Enemy);

        Crowd(scene, grounds[0], Player, CrowdKind.Balls, 0);
        Crowd(scene, grounds[1], Enemy, CrowdKind.Fighters, 1);
        Crowd(scene, grounds[2], Player, CrowdKind.Dancers, 2);
        Crowd(scene, grounds[3], Enemy, CrowdKind.Mixed, 3);

        // The target lies on the third platform, 0.02 above its top.
        AimArc(scene, new Vector3(0, 1.9f, -7.6f), new Vector3(-4.6f, 0.42f, 4.8f));
        Effects(scene);
        Overlay(scene);
    }

    private enum CrowdKind { Balls, Fighters, Dancers, Mixed }

    /// <summary>
    /// The parts are children of the root and placed in its space, so one yaw turns the whole
    /// cannon: at yaw 180 the barrel's offset of 0.5 along Z points back towards the player's side.
    /// </summary>
    private static void Cannon(Scene scene, Vector3 at, float yaw, Material metal, Material side)
    {
        var root = Object(scene, "Cannon", at);
        root.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        Mesh(scene, "Base", MeshKind.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(1.8f, 0.35f, 1.8f), side, root.Transform);
        var barrel = Mesh(scene, "Barrel", MeshKind.Cylinder, new Vector3(0, 1.2f, 0.5f), new Vector3(0.7f, 0.9f, 0.7f), metal, root.Transform);
        barrel.Transform.LocalEulerAngles = new Vector3(55, 0, 0);
        Mesh(scene, "Muzzle", MeshKind.Sphere, new Vector3(0, 0.9f, 0), new Vector3(0.9f), metal, root.Transform);
    }

    /// <summary>
    /// Puts 50 figures on one platform, with positions local to a parent at the height of the
    /// slab's top. Each kind draws the same number of random values per figure, in the same order;
    /// an added or moved draw changes the figures after it.
    /// </summary>
    private static void Crowd(Scene scene, Vector3 centre, Material material, CrowdKind kind, int seed)
    {
        var parent = Object(scene, "Ball Parents", centre + new Vector3(0, 0.4f, 0));
        var rng = new Random(seed);
        for (int i = 0; i < 50; i++)
        {
            // Seven columns centred on the parent run from -2.04 to 2.04 before jitter; the last
            // figure, i = 49, starts an eighth row alone.
            int row = i / 7, col = i % 7;
            var pos = new Vector3((col - 3) * 0.68f + (float)rng.NextDouble() * 0.1f, 0, (row - 3) * 0.68f + (float)rng.NextDouble() * 0.1f);
            // Balls face any way; fighters look along +Z and the other kinds along -Z, each off by
            // -40 to 39 degrees because the upper bound of Next is exclusive.
            float yaw = kind == CrowdKind.Balls ? rng.Next(360) : (kind == CrowdKind.Fighters ? 0 : 180) + rng.Next(-40, 40);
            var figure = Figure(scene, "Ball", pos, yaw, 0.42f, material, parent.Transform);
            var animator = figure.GetComponent<Animator>()!;
            bool soldier = kind switch
            {
                CrowdKind.Balls => false,
                CrowdKind.Mixed => i % 2 == 0,
                _ => true,
            };
            // The shape weight and the animator switch go together: a soldier gets 100 and a
            // running animator, a ball gets 0 and a disabled one.
            figure.SetBlendShapeWeight(0, soldier ? 100 : 0);
            animator.Enabled = soldier;
            animator.SetFloat("IdleRange", rng.Next(5));
            animator.SetFloat("DanceRange", rng.Next(5));
            animator.SetInteger("PunchRange", rng.Next(2));
            animator.SetInteger("danceId", rng.Next(3));
            switch (kind)
            {
                case CrowdKind.Fighters:
                    animator.SetBool("Run", i % 3 != 0);
                    figure.SceneObject.AddComponent<PunchDriver>();
                    break;
                case CrowdKind.Dancers:
                    animator.SetTrigger("dance");
                    break;
                case CrowdKind.Mixed:
                    // Soldiers of the mixed crowd have even i, so remainder 2 picks 12 of the 25
                    // soldiers and never a ball.
                    if (i % 4 == 2) animator.SetTrigger("Upgrade");
                    break;
            }
            // Comes after the parameters and triggers so that they are already set, and moves each
            // figure on by a different amount so that equal animations do not run in step.
            animator.Advance((float)rng.NextDouble() * 0.5f);
        }
    }

    /// <summary>
    /// Solves a throw that passes through both points with a chosen peak height, then samples it as
    /// a dotted line.
    /// </summary>
    private static void AimArc(Scene scene, Vector3 start, Vector3 target)
    {
        const float g = -18f;
        // Peak height above the start. The floor of 1.6 plus 2.5 keeps it above dy, so the square
        // roots below stay real. Here dy is -1.48, so h is 1.6 + 2.5 = 4.1 and the peak is at y =
        // 6.
        float h = MathF.Max(1.6f * (target.Y - start.Y), 1.6f) + 2.5f;
        float dy = target.Y - start.Y;
        // Time up to the peak plus time down to the target: about 0.67 + 0.79 = 1.46. Dividing the
        // horizontal distances by it makes the line arrive exactly when the height does.
        float t = MathF.Sqrt(-2 * h / g) + MathF.Sqrt(2 * (dy - h) / g);
        var v = new Vector3((target.X - start.X) / t, MathF.Sqrt(-2 * g * h), (target.Z - start.Z) / t);
        var lineObj = Object(scene, "Path", Vector3.Zero);
        var line = lineObj.AddComponent<LineRenderer>();
        line.Color = new Color(1f, 1f, 1f, 0.9f);
        line.Width = 0.16f;
        line.DotSpacing = 0.45f;
        line.PositionCount = 31;
        for (int j = 0; j < 31; j++)
        {
            // Dividing by 30 for 31 points puts the first on the start and the last on the target;
            // the count, the loop and this divisor belong together.
            float tj = j / 30f * t;
            line.SetPosition(j, start + v * tj + new Vector3(0, 0.5f * g * tj * tj, 0));
        }
        // Raised a little so that the flat marker does not coincide with the platform's surface.
        var marker = Object(scene, "Target", target + new Vector3(0, 0.03f, 0));
        var sprite = marker.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Target;
        sprite.Size = new Vector2(1.6f, 1.6f);
        sprite.Color = new Color(1f, 0.86f, 0.1f, 0.95f);
    }

    private static void Effects(Scene scene)
    {
        var confetti = Object(scene, "Victory Effect", new Vector3(-4, 2.2f, -2.5f)).AddComponent<ParticleSystem>();
        confetti.Shape = ParticleShape.Cone;
        confetti.ShapeAngle = 30;
        confetti.ShapeRadius = 0.4f;
        confetti.StartSpeed = new Vector2(4f, 7f);
        confetti.StartLifetime = new Vector2(1.2f, 1.8f);
        confetti.StartSize = new Vector2(0.18f, 0.3f);
        confetti.StartColor = new Color(1f, 0.9f, 0.2f);
        confetti.StartColor2 = new Color(1f, 0.35f, 0.7f);
        confetti.GravityModifier = 0.8f;
        confetti.RateOverTime = 70;

        var hit = Object(scene, "Fight Effect", new Vector3(4, 1.0f, -2.5f)).AddComponent<ParticleSystem>();
        hit.Shape = ParticleShape.Sphere;
        // With no steady rate, the particles come from the burst of 40 alone, unlike the confetti,
        // which flows continuously.
        hit.RateOverTime = 0;
        hit.Duration = 0.8f;
        hit.Bursts = [new ParticleBurst(0, 40)];
        hit.StartSpeed = new Vector2(2.5f, 5f);
        hit.StartLifetime = new Vector2(0.5f, 0.9f);
        hit.StartSize = new Vector2(0.25f, 0.45f);
        hit.StartColor = new Color(1f, 0.55f, 0.15f);
        hit.EndSize = 0.3f;
        hit.Drag = 2f;
    }

    private static void Overlay(Scene scene)
    {
        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var c = canvasObj.Transform;
        // Anchors are fractions of the parent with Y counted upwards, so offsets from the top edge
        // into the screen are negative.
        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        var top = new Vector2(0.5f, 1);
        var bottom = new Vector2(0.5f, 0);
        Image(scene, "Level Badge", c, topLeft, new Vector2(40, -40), new Vector2(260, 110), new Color(0f, 0f, 0f, 0.35f), 30);
        Label(scene, "Level", c, topLeft, new Vector2(40, -40), new Vector2(260, 110), "Level 07", 64, TextAlignment.Center);
        Label(scene, "FPS", c, topRight, new Vector2(-40, -40), new Vector2(300, 80), "FPS :30", 48, TextAlignment.Right, bold: false)
            .SceneObject.AddComponent<FrameLabel>();

        Image(scene, "Balance Back", c, top, new Vector2(0, -190), new Vector2(720, 56), new Color(0.08f, 0.08f, 0.1f, 0.55f), 28);
        // Inset by 8 on each side of the 720 x 56 back. It spans the full bar, and the player's
        // part covers its left 430 of 704, about 61 percent, leaving the rest as the enemy's
        // share.
        Image(scene, "Balance Enemy", c, top, new Vector2(0, -198), new Vector2(704, 40), Enemy.Color, 20);
        var fill = Image(scene, "Balance Player", c, new Vector2(0.5f, 1), new Vector2(-352, -198), new Vector2(430, 40), Player.Color, 20);
        // With the pivot at the left, x = -352, half of 704, is the fill's left edge, so a change
        // of width moves only the right end.
        fill.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);

        var panel = Rect(scene, "End Panel", c, bottom, new Vector2(0, 80), new Vector2(1000, 560));
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.95f;
        var p = panel.Transform;
        var panelImage = panel.SceneObject.AddComponent<Image>();
        panelImage.Color = new Color(1f, 1f, 1f, 0.85f);
        panelImage.CornerRadius = 50;
        Label(scene, "Title", p, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(900, 110), "YOU WIN!", 96, TextAlignment.Center).Color = new Color(0.15f, 0.15f, 0.2f);
        // Centres at -170, 0 and 170 leave gaps of 20 between stars 150 wide; the third gets an
        // outline and a duller colour to set it apart.
        for (int i = 0; i < 3; i++)
        {
            var star = Image(scene, "Star", p, new Vector2(0.5f, 1), new Vector2((i - 1) * 170, -150), new Vector2(150, 150), new Color(1f, 0.8f, 0.1f));
            star.Shape = ImageShape.Star;
            if (i == 2)
            {
                star.OutlineWidth = 8;
                star.Color = new Color(0.6f, 0.55f, 0.4f);
            }
        }
        Button(scene, p, new Vector2(-230, 50), "RETRY", new Color(0.95f, 0.55f, 0.15f));
        Button(scene, p, new Vector2(230, 50), "NEXT", new Color(0.25f, 0.75f, 0.3f));
    }

    /// <summary>
    /// The pivot at the bottom edge makes position.Y the gap below the button. At X = -230 and 230,
    /// widths of 380 leave 80 between the two. The label is a child of the same size, so it moves
    /// with its button; no click action is attached here.
    /// </summary>
    private static void Button(Scene scene, Transform parent, Vector2 position, string label, Color color)
    {
        var image = Image(scene, label + " Button", parent, new Vector2(0.5f, 0), position, new Vector2(380, 140), color, 40);
        image.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        image.SceneObject.AddComponent<Button>();
        Label(scene, "Label", image.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 140), label, 64, TextAlignment.Center);
    }
}
