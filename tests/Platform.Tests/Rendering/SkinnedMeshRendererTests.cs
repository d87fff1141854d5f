using CannonClash.Platform.Tests.Animation;

namespace CannonClash.Platform.Tests;

/// <summary>The figure renderer's blend shape and the animator that poses it.</summary>
public class SkinnedMeshRendererTests
{
    [Fact]
    public void Blend_shape_0_is_the_soldier_weight_and_other_shapes_do_not_exist()
    {
        var r = new SkinnedMeshRenderer();
        r.SetBlendShapeWeight(0, 100);
        r.SetBlendShapeWeight(1, 40);
        Assert.Equal(100, r.GetBlendShapeWeight(0));
        Assert.Equal(0, r.GetBlendShapeWeight(1));
        Assert.Equal(1f, r.Morph);
        r.SetBlendShapeWeight(0, 250);
        Assert.Equal(1f, r.Morph);
        r.SetBlendShapeWeight(0, 25);
        Assert.Equal(0.25f, r.Morph);
    }

    [Theory]
    [InlineData("self")]
    [InlineData("parent")]
    [InlineData("child")]
    public void The_figure_follows_the_animator_on_itself_a_parent_or_a_child(string where)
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
            animator = (where switch { "self" => model, "parent" => root, _ => rig }).AddComponent<LampAnimator>();
            animator.SetBool("lit", true);
        });
        host.Run(10);
        Assert.Same(animator, figure!.PoseSource);
        Assert.Equal("Glow", animator!.StateName);
        Assert.NotEqual(default, figure.CurrentPose());
        animator.Enabled = false;
        Assert.Equal(default, figure.CurrentPose());
    }

    [Fact]
    public void An_animator_named_in_level_data_wins_over_the_search()
    {
        var figure = new SceneObject("Ball").AddComponent<SkinnedMeshRenderer>();
        figure.SceneObject.AddComponent<Animator>();
        var other = new SceneObject("Other").AddComponent<Animator>();
        figure.Animator = other;
        Assert.Same(other, figure.PoseSource);
    }
}
