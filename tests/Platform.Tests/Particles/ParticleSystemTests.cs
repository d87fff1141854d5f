/*
 * Drives ParticleSystem through its public calls and checks counts, states, motion and colours.
 * Most tests attach the effect to a loose SceneObject, call Play and advance time by hand with
 * Simulate, so nothing depends on a running engine. The activation and seeding tests use a
 * HeadlessHost instead, because waking, the render registry and the seeds belong to an engine.
 * Burst and Run are the shared helpers: one builds an effect with a known particle count, the
 * other steps it in whole frames.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Particles;

/// <summary>Particle effects: bursts, rate, lifetimes, stopping, playing on activation, and how particles move.</summary>
public class ParticleSystemTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// With the rate at 0 the burst is the only source of particles, and equal lifetime bounds
    /// leave nothing to chance, so tests can expect exact counts. PlayOnAwake is off so that time
    /// starts at the test's own Play.
    /// </summary>
    private static ParticleSystem Burst(int count, float lifetime = 1f, bool looping = false, float duration = 1f) => new()
    {
        RateOverTime = 0,
        Bursts = [new ParticleBurst(0, count)],
        StartLifetime = new Vector2(lifetime, lifetime),
        Looping = looping,
        Duration = duration,
        PlayOnAwake = false,
    };

    private static void Run(ParticleSystem ps, float seconds)
    {
        // The small slack keeps rounding in the summed t from adding a frame: 0.4 s is 12 steps
        // and 0.5 s is 15. Lengths between frames round up to the next whole one.
        for (float t = 0; t < seconds - 1e-5f; t += Frame) ps.Simulate(Frame);
    }

    [Fact]
    public void AOneShotBurstLivesItsLifetimeAndThenTheEffectIsOver()
    {
        var ps = Burst(40, lifetime: 0.5f);
        new SceneObject("Effect").AddComponent(ps);
        ps.Play();
        ps.Simulate(Frame);
        Assert.Equal(40, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // Together with the first step this makes 13 frames, about 0.43 s, just short of the 0.5 s
        // lifetime; the six frames after it reach 0.63 s and pass it.
        Run(ps, 0.4f);
        Assert.Equal(40, ps.ParticleCount);
        Run(ps, 0.2f);
        Assert.Equal(0, ps.ParticleCount);
        // The particles are gone by now, but the effect's duration is 1 s, so it has to run on to
        // about 1.13 s before it counts as finished.
        Run(ps, 0.5f);
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void ALoopingEffectBurstsAgainEveryCycle()
    {
        var ps = Burst(10, lifetime: 5f, looping: true, duration: 0.5f);
        new SceneObject("Effect").AddComponent(ps);
        ps.Play();
        // The 5 s lifetime outlasts the run, so no particle dies and the count is the sum of all
        // bursts: 4 cycles of 10.
        Run(ps, 1.6f);
        Assert.Equal(40, ps.ParticleCount); // cycles starting at 0, 0.5, 1.0 and 1.5
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void TheRateEmitsThatManyParticlesPerSecondUpToTheMaximum()
    {
        var ps = new ParticleSystem { RateOverTime = 30, StartLifetime = new Vector2(10, 10), Duration = 10, PlayOnAwake = false };
        new SceneObject("Effect").AddComponent(ps);
        ps.Play();
        Run(ps, 1f);
        // One particle either way is allowed for how the rate's fractions fall on frame borders.
        Assert.InRange(ps.ParticleCount, 29, 31);
        // Without the cap a second run would bring the count to about 60, since the 10 s lifetime
        // lets none die; the limit also takes effect on an effect already playing.
        ps.MaxParticles = 35;
        Run(ps, 1f);
        Assert.Equal(35, ps.ParticleCount);
    }

    [Fact]
    public void StopEndsEmissionButLiveParticlesFinishTheirLivesChildrenToo()
    {
        var parent = new SceneObject("Victory");
        var child = new SceneObject("Sparks");
        child.Transform.SetParent(parent.Transform);
        var main = new ParticleSystem { RateOverTime = 50, StartLifetime = new Vector2(1, 1), PlayOnAwake = false };
        var sparks = new ParticleSystem { RateOverTime = 50, StartLifetime = new Vector2(1, 1), PlayOnAwake = false };
        parent.AddComponent(main);
        child.AddComponent(sparks);
        main.Play();
        Assert.True(sparks.IsPlaying, "playing with children plays the child");
        Run(main, 0.5f);
        Run(sparks, 0.5f);
        int alive = main.ParticleCount;
        main.Stop();
        Assert.False(main.IsPlaying);
        Assert.False(sparks.IsEmitting);
        // The oldest particle is about 0.8 s old after this, under its 1 s lifetime, so an
        // unchanged count shows that nothing was born and nothing died.
        Run(main, 0.3f);
        Assert.Equal(alive, main.ParticleCount);
        Assert.True(main.IsAlive);
        Run(main, 1f);
        Assert.Equal(0, main.ParticleCount);
        // The child was stopped along with its parent above, so it stays stopped unless this call
        // reaches it.
        main.Play(withChildren: false);
        Assert.True(main.IsPlaying);
        Assert.False(sparks.IsPlaying);
    }

    [Fact]
    public void AnEffectPlaysWhenActivatedAndIsClearedWhenDeactivated()
    {
        ParticleSystem? onActivation = null, manual = null;
        var host = World.Start(scene =>
        {
            var a = scene.CreateObject("Victory Effect");
            onActivation = a.AddComponent<ParticleSystem>();
            onActivation.RateOverTime = 60;
            // Deactivated while the scene is still being built, so the effect has not played when
            // the test later activates it; PlayOnAwake keeps its default here.
            a.SetActive(false);
            manual = scene.CreateObject("Smoke").AddComponent<ParticleSystem>();
            manual.PlayOnAwake = false;
        }, frame: Frame);
        host.Run(5);
        Assert.False(onActivation!.IsPlaying);
        Assert.False(manual!.IsPlaying);
        Assert.Equal(0, manual.ParticleCount);

        onActivation.SceneObject.SetActive(true);
        Assert.True(onActivation.IsPlaying);
        host.Run(10);
        Assert.True(onActivation.ParticleCount > 0);
        Assert.Same(onActivation, RenderRegistry.Of(host.Engine).Particles[RenderRegistry.Of(host.Engine).Particles.Count - 1]);

        onActivation.SceneObject.SetActive(false);
        Assert.False(onActivation.IsPlaying);
        Assert.Equal(0, onActivation.ParticleCount);
        // The entry left is the smoke effect, which never played: the registry follows active
        // objects, not playing effects.
        Assert.Equal(1, RenderRegistry.Of(host.Engine).Particles.Count);
    }

    [Fact]
    public void ParticlesFlyFromTheObjectFallWithGravityAndFadeAndShrink()
    {
        var obj = new SceneObject("Effect");
        obj.Transform.Position = new Vector3(3, 2, 1);
        var ps = Burst(1, lifetime: 2f);
        ps.Shape = ParticleShape.Cone;
        // A cone of angle 0 has a single direction, so the start velocity is exactly 4 along the
        // object's up axis.
        ps.ShapeAngle = 0;
        ps.StartSpeed = new Vector2(4, 4);
        ps.GravityModifier = 1;
        ps.StartColor = new Color(1, 0.5f, 0);
        ps.EndSize = 0.5f;
        ps.StartSize = new Vector2(0.4f, 0.4f);
        obj.AddComponent(ps);
        ps.Play();
        // A step of zero time emits the burst due at 0 without ageing or moving it, which exposes
        // the birth values.
        ps.Simulate(0);
        var p = ps.Particles[0];
        Approx.Equal(new Vector3(3, 2, 1), p.Position);
        Approx.Equal(new Vector3(0, 4, 0), p.Velocity);
        Assert.Equal(new Color(1, 0.5f, 0), ps.ColorOf(p));

        // One second in all, half of the 2 s lifetime. Alpha has gone from 1 to 0.5, and the size
        // factor is midway between 1 and 0.5, so 0.4 * 0.75 = 0.3.
        ps.Simulate(0.5f);
        ps.Simulate(0.5f);
        p = ps.Particles[0];
        Approx.Equal(4f - 9.81f, p.Velocity.Y, 1e-3f);
        Assert.True(p.Position.Y < 2f + 4f * 1f, "gravity pulls the particle below its straight path");
        Approx.Equal(0.5f, ps.ColorOf(p).A, 1e-3f);
        Approx.Equal(0.3f, ps.SizeOf(p), 1e-3f);
    }

    [Fact]
    public void BirthColoursAreBlendsOfTheTwoStartColours()
    {
        var ps = Burst(200);
        ps.StartColor = new Color(1, 0, 0);
        ps.StartColor2 = new Color(0, 0, 1);
        new SceneObject("Confetti").AddComponent(ps);
        ps.Play();
        ps.Simulate(0);
        // A blend by t of red and blue is (1 - t, 0, t), so red and blue add up to 1 whatever t
        // is.
        foreach (var p in ps.Particles) Approx.Equal(1f, p.StartColor.R + p.StartColor.B, 1e-4f);
        // More than five distinct shades of red rule out a plain choice between the two end
        // colours.
        Assert.True(ps.Particles.ToArray().Select(p => MathF.Round(p.StartColor.R, 1)).Distinct().Count() > 5);
    }

    [Fact]
    public void AnEnginesEffectsDrawTheSameParticlesWhateverOtherEnginesWakeMeanwhile()
    {
        // Each engine seeds the effects it wakes from a sequence of its own: the n-th effect of a run is the same in
        // every run, so another engine in the process (a parallel match, a test) cannot change what it shows.
        static (HeadlessHost Host, List<ParticleSystem> Effects) Start(int count)
        {
            var effects = new List<ParticleSystem>();
            var host = new HeadlessHost().StartWith(scene =>
            {
                for (int i = 0; i < count; i++)
                {
                    var ps = Burst(8);
                    // Wide speed and lifetime ranges make the random draws visible in the text
                    // that Drawn compares; fixed values would match under any seed.
                    ps.StartSpeed = new Vector2(1, 9);
                    ps.StartLifetime = new Vector2(1, 3);
                    scene.CreateObject("Effect " + i).AddComponent(ps);
                    effects.Add(ps);
                }
            });
            return (host, effects);
        }
        static string Drawn(List<ParticleSystem> effects)
        {
            foreach (var ps in effects)
            {
                ps.Play();
                ps.Simulate(Frame);
            }
            return string.Join(";", effects.SelectMany(ps => ps.Particles.ToArray()).Select(p => $"{p.Velocity} {p.Lifetime}"));
        }

        var alone = Start(3);
        string expected = Drawn(alone.Effects);
        // The three engines wake their effects in turn, and the one with five effects is drawn
        // first, so a random sequence shared by the process would shift the results of the others.
        var first = Start(3);
        var other = Start(5);
        var second = Start(3);
        Drawn(other.Effects);
        Assert.Equal(expected, Drawn(first.Effects));
        Assert.Equal(expected, Drawn(second.Effects));
        // Guards against a trivial pass: effects within one engine must differ from each other, so
        // they cannot all have the same seed.
        Assert.Equal(3, alone.Effects.Select(ps => ps.Particles[0].Velocity).Distinct().Count());
    }
}
