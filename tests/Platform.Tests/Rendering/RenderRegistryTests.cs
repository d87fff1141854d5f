/*
 * Checks that RenderRegistry follows the scene as components are enabled, disabled, hidden through
 * their objects or destroyed, and that it picks the right main camera and light. Each registry
 * test builds a small world, takes the registry from its engine and reads it again after a change.
 * The last two tests stand apart: one checks a camera's conversions between world and screen, the
 * other the material list of a renderer outside any scene.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Rendering;

/// <summary>What a backend finds to draw: exactly the enabled renderers, cameras and lights on active objects.</summary>
public class RenderRegistryTests
{
    [Fact]
    public void RenderersAreListedOnlyWhileEnabledAndActive()
    {
        MeshRenderer? mesh = null;
        SkinnedMeshRenderer? figure = null;
        SceneObject? parent = null;
        var host = World.Start(scene =>
        {
            parent = scene.CreateObject("Parent");
            // The box hangs under a parent so that the test can hide it without touching its own
            // object.
            mesh = scene.CreateObject("Box", parent.Transform).AddComponent<MeshRenderer>();
            figure = scene.CreateObject("Ball").AddComponent<SkinnedMeshRenderer>();
        });
        var registry = RenderRegistry.Of(host.Engine);
        Assert.Equal(1, registry.Meshes.Count);
        Assert.Equal(1, registry.Figures.Count);

        mesh!.Enabled = false;
        // Enabling and activating show in the registry at once, with no step in between.
        Assert.Equal(0, registry.Meshes.Count);
        mesh.Enabled = true;
        parent!.SetActive(false);
        Assert.Equal(0, registry.Meshes.Count);
        parent.SetActive(true);
        Assert.Same(mesh, registry.Meshes[0]);

        figure!.SceneObject.Destroy();
        // Destroying is checked only after a step, unlike the changes above.
        host.Step();
        Assert.Equal(0, registry.Figures.Count);
    }

    [Fact]
    public void RemovingFromTheMiddleKeepsEveryOtherRendererListedOnce()
    {
        var boxes = new List<MeshRenderer>();
        var host = World.Start(scene =>
        {
            for (int i = 0; i < 5; i++) boxes.Add(scene.CreateObject("Box" + i).AddComponent<MeshRenderer>());
        });
        var registry = RenderRegistry.Of(host.Engine);
        boxes[1].Enabled = false;
        boxes[3].SceneObject.SetActive(false);
        var listed = Enumerable.Range(0, registry.Meshes.Count).Select(i => registry.Meshes[i]).ToList();
        // Both sides are sorted by name because the registry's order is not part of what is
        // promised here. What counts is that the three remaining boxes appear once each.
        Assert.Equal(new[] { boxes[0], boxes[2], boxes[4] }.OrderBy(b => b.SceneObject.Name), listed.OrderBy(b => b.SceneObject.Name));
        boxes[1].Enabled = true;
        // Only box 1 came back; box 3 is still on an inactive object, so there are 4 and not 5.
        Assert.Equal(4, registry.Meshes.Count);
    }

    [Fact]
    public void TheMainCameraIsTheLowestDepthAndTheMainLightTheFirstEnabled()
    {
        Camera? far = null, near = null;
        Light? first = null, second = null;
        var host = World.Start(scene =>
        {
            far = scene.CreateObject("Far").AddComponent<Camera>();
            far.Depth = 2;
            // The camera with the lower depth is created second, so creation order alone would
            // give the wrong answer.
            near = scene.CreateObject("Near").AddComponent<Camera>();
            near.Depth = -1;
            first = scene.CreateObject("Sun").AddComponent<Light>();
            second = scene.CreateObject("Moon").AddComponent<Light>();
        });
        var registry = RenderRegistry.Of(host.Engine);
        Assert.Same(near, registry.MainCamera);
        Assert.Same(first, registry.MainLight);
        // One is disabled as a component and the other hidden through its object, and either way
        // the remaining one takes over.
        near!.Enabled = false;
        first!.SceneObject.SetActive(false);
        Assert.Same(far, registry.MainCamera);
        Assert.Same(second, registry.MainLight);
    }

    [Fact]
    public void ACameraSeesTheObjectStraightAheadAtTheCentreOfItsScreen()
    {
        Camera? camera = null;
        var host = World.Start(scene =>
        {
            var obj = scene.CreateObject("Camera");
            obj.Transform.Position = new Vector3(2, 10, -8);
            obj.Transform.EulerAngles = new Vector3(40, 15, 0);
            camera = obj.AddComponent<Camera>();
        });
        host.Engine.SetService(new ScreenInfo { Size = new Vector2(540, 960) });
        var ahead = camera!.Transform.Position + camera.Transform.Forward * 12;
        var screen = camera.WorldToScreenPoint(ahead);
        Approx.Equal(270f, screen.X, 0.01f);
        Approx.Equal(480f, screen.Y, 0.01f);
        var toTheRight = camera.WorldToScreenPoint(ahead + camera.Transform.Right);
        // The centre is at X 270, so the point one unit to the right must land clearly beyond it,
        // by more than 30 pixels.
        Assert.True(toTheRight.X > 300f);
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(270, 480));
        Approx.Equal(camera.Transform.Forward, direction, 1e-4f);
        // The ray starts on the near plane, not at the camera's position.
        Approx.Equal(camera.Transform.Position + camera.Transform.Forward * camera.Near, origin, 1e-3f);
    }

    [Fact]
    public void SettingARendererSMaterialReplacesOnlyTheFirstEntry()
    {
        var a = new Material("a", Color.White);
        var b = new Material("b", Color.Black);
        var c = new Material("c", Color.Clear);
        var r = new MeshRenderer();
        Assert.Null(r.Material);
        // With no entries yet, setting the material creates the first one.
        r.Material = a;
        Assert.Equal(new[] { a }, r.Materials);
        r.Materials = [a, b];
        r.Material = c;
        Assert.Equal(new[] { c, b }, r.Materials);
        // Assigning null is accepted and reads back as an empty list.
        r.Materials = null!;
        Assert.Empty(r.Materials);
    }
}
