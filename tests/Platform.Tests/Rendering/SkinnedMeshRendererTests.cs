/*
 * Checks how a blend shape weight becomes the figure's morph value and which animator supplies its
 * pose. The pose tests place an animator near the figure or assign one outright, then compare it
 * with PoseSource; the world test also runs frames so that the animator reaches a state to pose
 * from.
 */
using CannonClash.Platform.Tests.Animation;

namespace CannonClash.Platform.Tests.Rendering;

/// <summary>The figure renderer's blend shape and the animator that poses it.</summary>
public class SkinnedMeshRendererTests
{
    [Fact]
    public void BlendShape0IsTheSoldierWeightAndOtherShapesDoNotExist()
    {
        var r = new SkinnedMeshRenderer();
        r.SetBlendShapeWeight(0, 100);
        r.SetBlendShapeWeight(1, 40);
        Assert.Equal(100, r.GetBlendShapeWeight(0));
        Assert.Equal(0, r.GetBlendShapeWeight(1));
        Assert.Equal(1f, r.Morph);
        // The weight is a percentage: 250 / 100 is capped at 1, while 25 / 100 gives 0.25.
        r.SetBlendShapeWeight(0, 250);
        Assert.Equal(1f, r.Morph);
        r.SetBlendShapeWeight(0, 25);
        Assert.Equal(0.25f, r.Morph);
    }

    [Theory]
    [InlineData("self")]
    [InlineData("parent")]
    [InlineData("child")]
    public void TheFigureFollowsTheAnimatorOnItselfAParentOrAChild(string where)
    {
        SkinnedMeshRenderer? figure = null;
        LampAnimator? animator = null;
        var host = World.Start(scene =>
        {
            var root = scene.CreateObject("Ball");
            var body = scene.CreateObject("Body", root.Transform);
            var model = scene.CreateObject("Model", body.Transform);
            var rig = scene.CreateObject("Rig", model.Transform);
            figure = model.AddComponent<SkinnedMeshRenderer>();
            // "parent" picks Ball, two levels above the figure, so the search has to climb past
            // the immediate parent.
            animator = (where switch { "self" => model, "parent" => root, _ => rig }).AddComponent<LampAnimator>();
            animator.SetBool("lit", true);
        });
        host.Run(10);
        Assert.Same(animator, figure!.PoseSource);
        Assert.Equal("Glow", animator!.StateName);
        Assert.NotEqual(default, figure.CurrentPose());
        // PoseSource stays usable when disabled, but the pose falls back to the default instead of
        // freezing.
        animator.Enabled = false;
        Assert.Equal(default, figure.CurrentPose());
    }

    [Fact]
    public void AnAnimatorNamedInLevelDataWinsOverTheSearch()
    {
        var figure = new SceneObject("Ball").AddComponent<SkinnedMeshRenderer>();
        // This animator sits on the figure's own object, so the search has a candidate that the
        // assignment must override.
        figure.SceneObject.AddComponent<Animator>();
        var other = new SceneObject("Other").AddComponent<Animator>();
        figure.Animator = other;
        Assert.Same(other, figure.PoseSource);
    }
}
