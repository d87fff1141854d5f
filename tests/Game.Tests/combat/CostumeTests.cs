/*
 * Checks how a ball's costume level drives its looks, size and strength, on a rig that holds one
 * ball in a host stepped by hand. The costume facts step once, call the changer on the main
 * thread, then run time past the 0.6 s dressing delay and compare looks, shown parts, collider and
 * strength. The level indexes the strength tables directly but the sample arrays one lower, so
 * level 1 reads health 20 and sample 0. The authoring facts call make and make2 directly and
 * compare the part lists by name and order.
 */
using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Combat;

/// <summary>
/// Costume levels: scale, collider, strength, parts and sample materials, and the authoring operations. Calls that
/// may start the delayed dressing run on the engine's main thread, as they do in the game.
/// </summary>
public class CostumeTests
{
    /// <summary>
    /// Scales are compared by distance with a small tolerance because they come out of an eased
    /// change, where float rounding can leave the last digits off.
    /// </summary>
    private static void AssertScale(Vector3 expected, Transform t) =>
        Assert.True(Vector3.Distance(expected, t.LocalScale) < 1e-4f, $"scale {t.LocalScale}, expected {expected}");

    [Fact]
    public void TheFirstCostumeScalesFromTheScaleAtCreationAndDressesTheBallAtOnce()
    {
        var rig = CostumeRig.Start(new Vector3(2, 2, 2));
        rig.Host.Step();
        rig.Root.Transform.LocalScale = new Vector3(5, 5, 5); // later changes of the scale do not matter

        rig.Host.OnMainThread(() => rig.Changer.ChangeCostume(false));

        Assert.Equal(1, rig.Changer.Level);
        Assert.Equal(2f, rig.Strength.damage);
        Assert.Equal(20f, rig.Strength.health);
        Assert.Contains("asdasd", rig.Host.Log.Messages);
        Assert.Equal(0.65f, rig.Collider.Radius);
        Assert.Equal(new Vector3(0, 0.65f, 0), rig.Collider.Center);
        // Read with no time run since the call: the first costume has no delay, and it uses sample
        // 0 for level 1.
        Assert.Equal(rig.SampleLooks("enemy", 0), rig.Looks());
        Assert.Equal([true, false, false], rig.Shown());
        Assert.Equal(0, rig.Animator.TriggerCount("Upgrade"));

        rig.Host.RunSeconds(0.25);
        // Partway through, the scale must lie strictly between the 5 it started from and its goal
        // of 2.3, which is 1.15 times the 2 at creation. A jump to either end would fail here.
        Assert.InRange(rig.Root.Transform.LocalScale.X, 2.3f + 0.01f, 5f - 0.01f);
        rig.Host.RunSeconds(0.3);
        AssertScale(new Vector3(2.3f), rig.Root.Transform);
    }

    [Fact]
    public void HigherLevelsFireUpgradeAndDress600MsOfRealTimeLater()
    {
        var rig = CostumeRig.Start(Vector3.One);
        rig.Host.Step();
        rig.Host.OnMainThread(() => rig.Changer.ChangeCostume(true));
        Assert.Equal(rig.SampleLooks("player", 0), rig.Looks());

        rig.Host.OnMainThread(rig.Changer.UpgradeLevel);
        Assert.Equal(2, rig.Changer.Level);
        Assert.Equal(1, rig.Animator.TriggerCount("Upgrade"));
        // The local radius shrinks while the scale grows, so the ball's real size hardly changes:
        // 0.65 × 1.15, 0.6 × 1.25 and 0.55 × 1.35 give 0.7475, 0.75 and 0.7425.
        Assert.Equal(0.6f, rig.Collider.Radius);
        Assert.Equal(30f, rig.Strength.health);
        // Paused game time does not hold the costume back: the delay runs on real time.
        rig.Host.Engine.Time.TimeScale = 0;
        // The two runs bracket the 0.6 s delay: at 0.55 s the old looks must still be there, at
        // 0.65 s the new ones.
        rig.Host.RunSeconds(0.55);
        Assert.Equal(rig.SampleLooks("player", 0), rig.Looks());
        rig.Host.RunSeconds(0.1);
        Assert.Equal(rig.SampleLooks("player", 1), rig.Looks());
        Assert.Equal([false, true, false], rig.Shown());
        rig.Host.Engine.Time.TimeScale = 1;

        rig.Host.OnMainThread(rig.Changer.UpgradeLevel);
        Assert.Equal(2, rig.Animator.TriggerCount("Upgrade"));
        rig.Host.RunSeconds(0.65);
        Assert.Equal(rig.SampleLooks("player", 2), rig.Looks());
        Assert.Equal([false, false, true], rig.Shown());
        Assert.Equal(0.55f, rig.Collider.Radius);
        Assert.Equal(new Vector3(0, 0.55f, 0), rig.Collider.Center);
        AssertScale(new Vector3(1.35f), rig.Root.Transform);
        Assert.Equal(4f, rig.Strength.damage);

        // A fourth upgrade only counts.
        rig.Host.OnMainThread(rig.Changer.UpgradeLevel);
        // A full second outlasts the 0.6 s delay, so a dressing wrongly started by the fourth
        // upgrade would show in the checks below.
        rig.Host.RunSeconds(1);
        Assert.Equal(4, rig.Changer.Level);
        Assert.Equal(2, rig.Animator.TriggerCount("Upgrade"));
        Assert.Equal(rig.SampleLooks("player", 2), rig.Looks());
        Assert.Equal([false, false, true], rig.Shown());
        Assert.Equal(0.55f, rig.Collider.Radius);
        AssertScale(new Vector3(1.35f), rig.Root.Transform);

        // Back to the first costume: its parts show again, the third level's stay shown.
        rig.Host.OnMainThread(() => rig.Changer.ChangeCostume(true));
        Assert.Equal(1, rig.Changer.Level);
        Assert.Equal([true, false, true], rig.Shown());
    }

    [Fact]
    public void TwoQuickUpgradesApplyTheirSamplesInOrder()
    {
        var rig = CostumeRig.Start(Vector3.One);
        rig.Host.Step();
        rig.Host.OnMainThread(() => rig.Changer.ChangeCostume(false));
        // No time is run between the two upgrades, so both delays are pending together and end
        // close to each other, between 0.58 s and 0.63 s.
        rig.Host.OnMainThread(rig.Changer.UpgradeLevel);
        rig.Host.OnMainThread(rig.Changer.UpgradeLevel);
        Assert.Equal(2, rig.Animator.TriggerCount("Upgrade"));
        rig.Host.RunSeconds(0.58);
        Assert.Equal(rig.SampleLooks("enemy", 0), rig.Looks());
        rig.Host.RunSeconds(0.05);
        // Level 2's dressing first, then level 3's: the last one wins and level 2's parts are hidden again.
        Assert.Equal(rig.SampleLooks("enemy", 2), rig.Looks());
        Assert.Equal([false, false, true], rig.Shown());
    }

    [Fact]
    public void WithoutASamplerTheLevelStrengthScaleAndColliderChangeButNotTheLooks()
    {
        // The ball keeps its plain materials and hidden parts without a sampler, and the trigger
        // does not fire either, while everything that needs no sample still follows the level.
        var rig = CostumeRig.Start(Vector3.One, withSampler: false);
        rig.Host.Step();
        rig.Host.OnMainThread(() => rig.Changer.ChangeCostume(true));
        rig.Host.OnMainThread(rig.Changer.UpgradeLevel);
        rig.Host.RunSeconds(1);
        Assert.Equal(2, rig.Changer.Level);
        Assert.Equal(3f, rig.Strength.damage);
        Assert.Equal(0.6f, rig.Collider.Radius);
        AssertScale(new Vector3(1.25f), rig.Root.Transform);
        Assert.Equal(["plain-Hat", "plain-Cape", "plain-CapeMesh", "plain-Boots"], rig.Looks());
        Assert.Equal([false, false, false], rig.Shown());
        Assert.Equal(0, rig.Animator.TriggerCount("Upgrade"));
    }

    [Fact]
    public void AMissingTableEntryStopsTheUpgradeAfterTheLevelWasRaised()
    {
        var rig = CostumeRig.Start(Vector3.One);
        // Two entries cover indexes 0 and 1, so level 1 still finds its 20 while level 2 looks for
        // index 2 and finds nothing.
        rig.Strength.Healths = [10, 20];
        rig.Host.Step();
        rig.Host.OnMainThread(() => rig.Changer.ChangeCostume(true));
        rig.Host.OnMainThread(rig.Changer.UpgradeLevel);
        rig.Host.RunSeconds(1);
        Assert.Equal(2, rig.Changer.Level);
        Assert.Equal(3f, rig.Strength.damage); // taken before the missing health
        Assert.Equal(20f, rig.Strength.health);
        // Collider, trigger and dressing come after the strength lookup, so they keep their level
        // 1 state although the level already says 2.
        Assert.Equal(0.65f, rig.Collider.Radius);
        Assert.Equal(0, rig.Animator.TriggerCount("Upgrade"));
        Assert.Equal([true, false, false], rig.Shown());
    }

    [Theory]
    [InlineData(1, 2f, 20f)]
    [InlineData(2, 3f, 30f)]
    [InlineData(3, 4f, 40f)]
    public void StrengthIsReadFromTheTablesAtTheCostumeLevel(int level, float damage, float health)
    {
        var rig = CostumeRig.Start(Vector3.One);
        rig.Host.Step();
        // UpgradeLevel starts from level 0 here, so the number of calls equals the level reached,
        // with no ChangeCostume needed first.
        for (int i = 0; i < level; i++) rig.Host.OnMainThread(rig.Changer.UpgradeLevel);
        Assert.Equal(damage, rig.Strength.GetDamage);
        Assert.Equal(health, rig.Strength.GetHealth);
        // Overwriting both fields with -1 makes sure the values compared below were written by
        // SetData and are not left over from the upgrades.
        rig.Strength.damage = rig.Strength.health = -1;
        rig.Strength.SetData();
        Assert.Equal((damage, health), (rig.Strength.damage, rig.Strength.health));
    }

    [Fact]
    public void UpgradeRaisesTheCostumeLevelOfTheBall()
    {
        var rig = CostumeRig.Start(Vector3.One);
        rig.Host.Step();
        // The call goes in through the strength component, and the changer's level and collider
        // must follow, which shows that the two are wired together.
        rig.Host.OnMainThread(rig.Strength.Upgrade);
        Assert.Equal(1, rig.Changer.Level);
        Assert.Equal(0.65f, rig.Collider.Radius);
    }

    /// <summary>
    /// Bare objects are enough for the authoring facts, since the lists are matched by name alone.
    /// </summary>
    private static List<SceneObject> Named(params string[] names) => [.. names.Select(n => new SceneObject(n))];

    private static string[] Names(List<SceneObject>? list) => [.. list!.Select(o => o.Name)];

    [Fact]
    public void Make2PutsThePartsInTheOrderOfTheSample()
    {
        var rig = CostumeRig.Start(Vector3.One);
        var changer = rig.Changer;
        var sample = rig.Sampler!.player![0];
        // The first two lists hold the sample's names in another order; the last two already
        // agree, so that they cannot stop the run.
        changer.allParts = Named("b", "a", "c");
        changer.level_01 = Named("y", "x");
        changer.level_02 = Named("p");
        changer.level_03 = Named("q");
        sample.allParts = Named("a", "b", "c");
        sample.level_01 = Named("x", "y");
        sample.level_02 = Named("p");
        sample.level_03 = Named("q");

        changer.make2(sample);
        Assert.Equal(["a", "b", "c"], Names(changer.allParts));
        Assert.Equal(["x", "y"], Names(changer.level_01));

        // A name without a namesake stops it there: the lists before it keep their new order, the rest stay.
        changer.allParts = Named("c", "b", "a");
        changer.level_01 = Named("y", "x");
        // "x" has a namesake but "z" has none. The list must come out as it went in, so a
        // half-sorted result is never stored.
        sample.level_01 = Named("x", "z");
        changer.make2(sample);
        Assert.Equal(["a", "b", "c"], Names(changer.allParts));
        Assert.Equal(["y", "x"], Names(changer.level_01));
    }

    [Fact]
    public void MakeRebuildsTheListsFromTheChangersOwnObjectsInHierarchyOrder()
    {
        var rig = CostumeRig.Start(Vector3.One);
        var sample = rig.Sampler!.enemy![1];
        var changer = rig.Changer;
        changer.allParts = [];
        // The three fields share one empty list here. The different contents expected below can
        // only come about if make gives them separate lists instead of adding to this one.
        changer.level_01 = changer.level_02 = changer.level_03 = [];
        sample.allParts = Named("Boots", "Hat");
        sample.level_01 = Named("Hat");
        sample.level_02 = Named();
        // "Nothing" matches no object under the changer and is passed over, unlike in make2, where
        // a missing namesake ends the work.
        sample.level_03 = Named("Boots", "Nothing");
        rig.Host.Log.Clear();

        changer.make(sample);

        Assert.Equal(["Hat", "Boots"], Names(changer.allParts)); // this changer's order, not the sample's
        // The entry must be the changer's own part and not the sample's object of the same name,
        // which a comparison of names could not tell apart.
        Assert.Same(rig.Parts[0], changer.allParts![0]);
        Assert.Equal(["Hat"], Names(changer.level_01));
        Assert.Empty(changer.level_02!);
        Assert.Equal(["Boots"], Names(changer.level_03));
        // One count per object searched: the body itself, then Hat, Cape, Boots.
        Assert.Equal(["0", "1", "0", "1"], rig.Host.Log.Messages);
    }
}
