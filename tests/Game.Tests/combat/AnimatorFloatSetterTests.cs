/*
 * Checks that AnimatorFloatSetter gives a ball's animator random whole values once: DanceRange and
 * IdleRange from 0 to 4, PunchRange 0 or 1. The tests overwrite the three parameters with a
 * marker, step the host and see whether the marker is gone. The timing matters: nothing is written
 * in the ball's first active frame, and the values appear in the next one.
 */
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Combat;

public class AnimatorFloatSetterTests : GameStateTest
{
    /// <summary>
    /// Lies outside the ranges the setter draws from, so a drawn value can't be mistaken for the
    /// marker.
    /// </summary>
    private const float Unset = -1f;

    /// <summary>A ball (setter on its root, animator on its body) waiting inactive in the scene.</summary>
    private static (SceneObject ball, Animator anim) Ball(Scene s, string name)
    {
        var ball = s.CreateObject(name);
        ball.AddComponent<AnimatorFloatSetter>();
        // The animator sits two levels below the setter, so the setter has to search deeper than
        // its direct children.
        var body = s.CreateObject("Body", ball.Transform);
        var anim = s.CreateObject("Model", body.Transform).AddComponent<FigureAnimator>();
        ball.SetActive(false);
        return (ball, anim);
    }

    private static void MarkUnset(Animator anim)
    {
        anim.SetFloat("DanceRange", Unset);
        anim.SetFloat("IdleRange", Unset);
        anim.SetInteger("PunchRange", (int)Unset);
    }

    /// <summary>
    /// True only while all three parameters hold the marker; a false result proves just that at
    /// least one was written.
    /// </summary>
    private static bool IsUnset(Animator a) =>
        a.GetFloat("DanceRange") == Unset && a.GetFloat("IdleRange") == Unset && a.GetInteger("PunchRange") == (int)Unset;

    private static (float d, float i, int p) Values(Animator a) => (a.GetFloat("DanceRange"), a.GetFloat("IdleRange"), a.GetInteger("PunchRange"));

    [Fact]
    public void TheVariantsAreSetInTheFrameAfterTheBallFirstBecameActive()
    {
        (SceneObject ball, Animator anim) b = (null!, null!);
        var host = GameStatics.Host(s => b = Ball(s, "Ball"));
        MarkUnset(b.anim);
        host.Run(5);
        Assert.True(IsUnset(b.anim)); // nothing while the ball waits inactive

        b.ball.SetActive(true);
        host.Step(); // the ball's first frame
        Assert.True(IsUnset(b.anim));
        host.Step();
        var (d, i, p) = Values(b.anim);
        Assert.Contains(d, new[] { 0f, 1f, 2f, 3f, 4f });
        Assert.Contains(i, new[] { 0f, 1f, 2f, 3f, 4f });
        Assert.Contains(p, new[] { 0, 1 });

        // Once only: later activations leave the values alone.
        MarkUnset(b.anim);
        // Three frames are more than the two a first activation needs, so a repeated draw would
        // show.
        b.ball.SetActive(false);
        b.ball.SetActive(true);
        host.Run(3);
        Assert.True(IsUnset(b.anim));
    }

    [Fact]
    public void BallsActivatedTogetherDrawTheirOwnValuesFromTheWholeRange()
    {
        var anims = new List<Animator>();
        var balls = new List<SceneObject>();
        var host = GameStatics.Host(s =>
        {
            // Sixty balls make the counts below dependable: with even draws, the chance that one
            // of five values never turns up is under 1 in 100,000.
            for (int n = 0; n < 60; n++)
            {
                var (ball, anim) = Ball(s, "Ball " + n);
                balls.Add(ball);
                anims.Add(anim);
            }
        });
        foreach (var ball in balls) ball.SetActive(true);
        host.Run(2);

        var values = anims.Select(Values).ToList();
        Assert.All(values, v =>
        {
            Assert.InRange(v.d, 0f, 4f);
            Assert.InRange(v.i, 0f, 4f);
            Assert.InRange(v.p, 0, 1);
            // The parameters are floats but must hold whole numbers, so rounding may not change
            // them.
            Assert.Equal(MathF.Round(v.d), v.d);
            Assert.Equal(MathF.Round(v.i), v.i);
        });
        Assert.Equal(5, values.Select(v => v.d).Distinct().Count());
        Assert.Equal(5, values.Select(v => v.i).Distinct().Count());
        Assert.Equal(2, values.Select(v => v.p).Distinct().Count());
        // If dance and idle shared one draw there would be at most 5 × 2 = 10 combinations; more
        // than 10 shows they are drawn separately.
        Assert.True(values.Distinct().Count() > 10);
    }

    [Fact]
    public void APooledBallGetsItsVariantsAfterItsFirstHandOut()
    {
        SomePool pool = null!;
        var host = GameStatics.Host(s =>
        {
            var template = new SceneObject("Crowd Ball");
            template.AddComponent<AnimatorFloatSetter>();
            new SceneObject("Model").Transform.SetParent(template.Transform, false);
            template.Transform.GetChild(0).SceneObject.AddComponent<FigureAnimator>();
            pool = s.CreateObject("Ball Pool").AddComponent<SomePool>();
            pool.PooledObject = template;
            pool.Count = 1;
        });
        // The pooled ball waits through these frames before it is handed out, which shows that the
        // delay counts from the hand-out and not from the pool's creation.
        host.Run(3);
        var ball = pool.GetPoolObject(true)!;
        var anim = ball.GetComponentInChildren<Animator>()!;
        // Marked after the hand-out, so whatever is written from here on comes from the frames
        // stepped below.
        MarkUnset(anim);
        host.Step();
        Assert.True(IsUnset(anim));
        host.Step();
        Assert.False(IsUnset(anim));
    }

    [Fact]
    public void ABallWithoutAnAnimatorIsLeftAlone()
    {
        var host = GameStatics.Host(s => s.CreateObject("Plain Ball").AddComponent<AnimatorFloatSetter>());
        host.Run(3);
        // No message of any level is allowed, so a missing animator must be passed over silently.
        Assert.Empty(host.Log.Messages);
    }
}
