/*
 * Checks the count labels against the platforms they belong to, on shipped levels. The first test
 * projects platform corners through the camera and compares them with label rectangles in pixels.
 * The second moves the marker by hand to see the label fade and return. The third lets the bot
 * play a match and recounts the crowd after frames of the fight. LabelOf pairs a ground with its
 * label by object name, so changing the naming breaks these tests.
 */
using System.Numerics;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.EndToEnd;

/// <summary>The counts over the grounds leave the platforms to aim at: size, place, fade under the marker, the fight.</summary>
public sealed class GroundLabelPlacementTests : GameStateTest
{
    // found also while hidden
    private static RectTransform LabelOf(Engine engine, Ground g)
    {
        var labels = engine.FindObjectOfType<GroundLabels>()!.Transform;
        // Single fails on a missing label and on two with the same name, so a wrong pairing cannot
        // slip through.
        return Enumerable.Range(0, labels.ChildCount).Select(labels.GetChild)
            .Single(t => t.SceneObject.Name == "Label : " + g.SceneObject.Name).SceneObject.GetComponent<RectTransform>()!;
    }

    /// <summary>
    /// x and z are -1 or 1 and pick a corner. A platform reaches 2.25 units from its middle at
    /// scale 1, so 4.5 at scale 2; the X scale serves both directions.
    /// </summary>
    private static Vector3 Corner(Ground g, float x, float z) => g.Transform.Position + new Vector3(x, 0, z) * 2.25f * g.Transform.LossyScale.X;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void ALabelIsNarrowerThanItsPlatformAndLeavesItsMiddleFree(int width, int height)
    {
        using var run = new RealContentRun(seed: 3, level: 1, autoplay: false);
        // Set before the first frames are run, so the level is laid out for the size under test.
        run.Engine.SetService(new ScreenInfo { Size = new Vector2(width, height) });
        Assert.True(run.Host.RunUntil(() => GameController.sharedInstance != null, 30));
        run.Host.Run(5);
        var camera = run.Engine.FindObjectOfType<Camera>()!;
        // Label rectangles are in canvas units; this factor turns them into the pixels
        // WorldToScreenPoint gives.
        float scale = run.Engine.Find("Arena/Level UI")!.GetComponent<Canvas>()!.ScaleFactor(new Vector2(width, height));
        var problems = new List<string>();
        foreach (var g in GameController.sharedInstance!.Grounds)
        {
            var label = LabelOf(run.Engine, g).Rect.Scaled(scale);
            // the platform's nearer and farther widths on screen: the label is narrower than the farther one
            float far = MathF.Abs(camera.WorldToScreenPoint(Corner(g, 1, 1)).X - camera.WorldToScreenPoint(Corner(g, -1, 1)).X);
            // Over a far edge 200 pixels wide, a label may take up to 150.
            if (label.Width > far * 0.75f) problems.Add($"{g.SceneObject.Name}: label {label.Width:0} px wide over a platform {far:0} px wide");
            var middle = camera.WorldToScreenPoint(g.Transform.Position);
            if (label.Contains(new Vector2(middle.X, middle.Y))) problems.Add($"{g.SceneObject.Name}: the label {label} covers the platform's middle {middle}");
        }
        // Problems are collected first, so one failure lists the platforms at fault together.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void ALabelFadesWhileTheMarkerIsUnderIt()
    {
        using var run = new RealContentRun(seed: 3, level: 1, autoplay: false);
        Assert.True(run.Host.RunUntil(() => GameController.sharedInstance != null, 30));
        run.Host.Run(5);
        var g = GameController.sharedInstance!.Grounds[0];
        var group = LabelOf(run.Engine, g).SceneObject.GetComponent<CanvasGroup>()!;
        Assert.True(run.Host.RunUntil(() => run.Engine.FindObjectOfType<BomberTargetDragger>() != null, 400), "the marker never showed");
        var marker = run.Engine.FindObjectOfType<BomberTargetDragger>()!.Transform;
        run.Host.Run(20);
        // Full opacity beforehand shows that the later drop comes from moving the marker.
        Assert.Equal(1f, group.Alpha);
        // right under the label: over the platform's far edge, at the label's height
        marker.Position = g.Transform.Position + new Vector3(0, 1.6f, 2.25f * g.Transform.LossyScale.X);
        // The label reacts to the marker's position during a frame, so the move needs a step
        // before it can be checked.
        run.Host.Step();
        Assert.True(group.Alpha < 0.5f, $"alpha {group.Alpha} with the marker under the label");
        marker.Position = g.Transform.Position;
        run.Host.Step();
        // With the marker on the platform's middle, still close by, the label must be fully opaque
        // again within a frame.
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void DuringTheFightACountShowsOnlyTheCrowdStillOnItsPlatform()
    {
        using var run = new RealContentRun(seed: 11, level: 0);
        Assert.True(run.Host.RunUntil(() => GameController.sharedInstance is { warTurn: true }, 4000), "the war never began");
        var gc = GameController.sharedInstance!;
        // Counts sightings, not platforms: one that stays empty adds to it again at later checks.
        int emptied = 0;
        // The checks sit inside the stop condition, so they are repeated while the match runs,
        // until the end panel is open.
        Assert.True(run.Host.RunUntil(() =>
        {
            foreach (var g in gc.Grounds.Where(g => !g.isEmpty))
            {
                var label = LabelOf(run.Engine, g);
                float half = 2.25f * g.Transform.LossyScale.X;
                // Counts live, active balls inside the platform's square, edges included: at scale
                // 1 with its middle at X = 3, from 0.75 to 5.25. Balls that ran off to fight stay
                // in g.Balls, so its length would be too high.
                int on = g.Balls.Count(b => b is { IsDestroyed: false } && b.SceneObject.ActiveInHierarchy
                    && MathF.Abs(b.Transform.Position.X - g.Transform.Position.X) <= half && MathF.Abs(b.Transform.Position.Z - g.Transform.Position.Z) <= half);
                if (on == 0 && g.Balls.Count > 0) emptied++;
                // An emptied platform must hide its label. A hidden label over remaining balls is
                // accepted; a shown one must give the exact number.
                if (on == 0) Assert.False(label.SceneObject.ActiveSelf, $"{g.SceneObject.Name}: a count over an emptied platform");
                else if (label.SceneObject.ActiveSelf) Assert.Equal(on.ToString(System.Globalization.CultureInfo.InvariantCulture), label.SceneObject.GetComponentInChildren<Text>()!.Value);
            }
            return UIController.instance?.endPanel is { IsOpen: true };
        }, 4000), "the match did not end");
        Assert.True(emptied > 0, "no crowd ever left its platform, so nothing was checked");
    }
}
