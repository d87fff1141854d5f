/*
 * Tests BallCollisionGetter, the component that lets a player soldier trade itself for an enemy on
 * contact. Duel builds a match, tags the soldiers and adds the getters; a test arms them by
 * letting time pass, reports contacts through Touch, then reads the grounds' ball lists, the
 * effect pools and the haptics. A contact counts only when the soldier is armed and the other
 * collider is tagged Enemy. The trade takes effect within the call, while the effect's return to
 * its pool needs further host time.
 */
using System.Numerics;
using CannonClash.Game.Tests.War;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Combat;

/// <summary>The player soldier's contact rule: arming, the one-for-one trade, the effect gate and the give-back.</summary>
public class ContactRuleTests
{
    /// <summary>
    /// Three player soldiers (with the contact rule, added as the conversion does) against three tagged enemy
    /// soldiers; an unclaimed ground keeps the war phase from starting, and there is no physics: the tests hand
    /// the contacts over themselves.
    /// </summary>
    private sealed class Duel
    {
        public Duel(int seed = 7, bool useParticleTimer = true, int effects = 4, bool effectsGrow = true)
        {
            Rig = MatchRig.Start(
            [
                new GroundSetup(true, new Vector3(-5, 0, 0), GroundSetup.Row(3, new Vector3(-2, 0, 0))),
                new GroundSetup(false, new Vector3(5, 0, 0), GroundSetup.Row(3, new Vector3(2, 0, 0))),
                new GroundSetup(false, new Vector3(0, 0, 40)) { Claimed = false },
            ], seed, useParticleTimer, effects, effectsGrow);
            Rig.Host.RunSeconds(0.5); // past the effect gate's first 0.2 s
            // Copies, because a trade removes soldiers from Balls; the indexes used by the tests
            // must keep pointing at the same soldiers.
            Players = Rig.Grounds[0].Balls.ToList();
            Enemies = Rig.Grounds[1].Balls.ToList();
            foreach (var e in Enemies) MatchRig.Body(e).Tag = "Enemy";
            foreach (var p in Players)
            {
                MatchRig.Body(p).Tag = "Player";
                // The arming delay starts here, after the 0.5 s above. Getters are added in the
                // order of Players, so one index serves both lists.
                Getters.Add(p.SceneObject.AddComponent<BallCollisionGetter>());
            }
        }

        public MatchRig Rig { get; }
        public List<Rigidbody> Players { get; }
        public List<Rigidbody> Enemies { get; }
        public List<BallCollisionGetter> Getters { get; } = new();

        public void Touch(int player, SceneObject other) =>
            Getters[player].ContactBegin(new Contact(MatchRig.ColliderOf(Players[player]), other.GetComponent<Collider>()!));

        public void Touch(int player, int enemy) => Touch(player, MatchRig.Body(Enemies[enemy]));

        /// <summary>
        /// The delay varies with the seed but ends within 1 s, so 1.05 s arms the soldiers whatever
        /// was drawn.
        /// </summary>
        public void Arm() => Rig.Host.RunSeconds(1.05);

        /// <summary>
        /// An enemy is switched off at its root, whereas a fallen player, checked below, loses only
        /// its body. The player's root has to stay active because the effect's return depends on
        /// it.
        /// </summary>
        public bool Defeated(int enemy) => !Enemies[enemy].SceneObject.ActiveSelf && !Rig.Grounds[1].Balls.Contains(Enemies[enemy]);

        public bool Fallen(int player) => !Rig.Grounds[0].Balls.Contains(Players[player]) && !MatchRig.Body(Players[player]).ActiveSelf;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void ContactsInTheFirst0_3SAreIgnoredAndAfter1SAlwaysCount(int seed)
    {
        var duel = new Duel(seed);
        // 0.27 s is just under the shortest delay of 0.3 s. The 0.75 s that follow bring the total
        // to 1.02 s, past the longest. The early contact must also leave the soldier able to
        // strike later.
        duel.Rig.Host.RunSeconds(0.27);
        duel.Touch(0, 0);
        Assert.Equal("Enemy", MatchRig.Body(duel.Enemies[0]).Tag);
        Assert.Equal(3, duel.Rig.Grounds[1].Balls.Count);
        Assert.Equal(3, duel.Rig.Grounds[0].Balls.Count);

        duel.Rig.Host.RunSeconds(0.75);
        duel.Touch(0, 0);
        Assert.True(duel.Defeated(0));
        Assert.True(duel.Fallen(0));
    }

    [Fact]
    public void ACountedContactTradesBothSoldiersInItsFrame()
    {
        var duel = new Duel();
        duel.Arm();
        var rig = duel.Rig;
        var enemyBody = MatchRig.Body(duel.Enemies[1]);
        int idle = rig.EnemyFx.IdleCount;
        // Gives the striker some motion, so the zero velocities checked below prove that the trade
        // stopped it.
        duel.Players[2].Velocity = new Vector3(2.5f, 0, 0);
        duel.Players[2].AngularVelocity = new Vector3(0, 1, 0);

        duel.Touch(2, 1);

        Assert.Equal("Untagged", enemyBody.Tag);
        Assert.True(duel.Defeated(1));
        Assert.True(duel.Fallen(2));
        Assert.True(duel.Players[2].SceneObject.ActiveSelf, "the fallen player's root must stay active");
        Assert.Equal(Vector3.Zero, duel.Players[2].Velocity); // hidden, it stops where it fell
        Assert.Equal(Vector3.Zero, duel.Players[2].AngularVelocity);
        Assert.Equal(1, MatchRig.AnimatorOf(duel.Enemies[1]).TriggerCount("Punch"));
        Assert.Equal(1, MatchRig.AnimatorOf(duel.Players[2]).TriggerCount("Punch"));
        Assert.Equal([HapticPattern.Selection], rig.Haptics.Played);
        Assert.Equal(2, rig.Grounds[0].Balls.Count);
        Assert.Equal(2, rig.Grounds[1].Balls.Count);

        // One effect, from the enemy pool, where the striking soldier stands; the player pool is never used here.
        Assert.Equal(idle - 1, rig.EnemyFx.IdleCount);
        Assert.Equal(4, rig.PlayerFx.IdleCount);
        // Single also asserts the number: it throws unless exactly one enemy effect is active.
        var effect = rig.Host.Engine.FindObjectsOfType<ParticleSystem>().Single(p => p.SceneObject.Name.StartsWith("Enemy Fx", StringComparison.Ordinal) && p.SceneObject.ActiveInHierarchy);
        Assert.Equal(duel.Players[2].Position, effect.Transform.Position);
        Assert.True(effect.IsPlaying);

        // Still out at 0.95 s and back at 1.05 s, which pins the effect's return to about one
        // second.
        rig.Host.RunSeconds(0.95);
        Assert.Equal(idle - 1, rig.EnemyFx.IdleCount);
        rig.Host.RunSeconds(0.1);
        Assert.Equal(idle, rig.EnemyFx.IdleCount);
        Assert.False(effect.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Untagged")]
    [InlineData("Ground")]
    [InlineData("Wall")]
    public void OnlyCollidersTaggedEnemyCountAndOthersLeaveTheSoldierArmed(string tag)
    {
        var duel = new Duel();
        duel.Arm();
        MatchRig.Body(duel.Enemies[0]).Tag = tag;
        duel.Touch(0, 0);
        Assert.Equal(3, duel.Rig.Grounds[1].Balls.Count);
        Assert.Equal(3, duel.Rig.Grounds[0].Balls.Count);
        Assert.Equal(tag, MatchRig.Body(duel.Enemies[0]).Tag);

        // The same soldier now meets a properly tagged enemy: the refused contact must not have
        // used up its one trade.
        duel.Touch(0, 1);
        Assert.True(duel.Defeated(1));
    }

    [Fact]
    public void TwoSoldiersOnOneEnemyInOneStepTradeOnceAndTheSecondStaysArmed()
    {
        var duel = new Duel();
        duel.Arm();
        duel.Touch(0, 0);
        // No frame runs between the two contacts. The first trade has already changed the enemy's
        // tag to Untagged, so the second soldier's contact doesn't count and it keeps its trade
        // for enemy 2.
        duel.Touch(1, 0);
        Assert.True(duel.Defeated(0));
        Assert.True(duel.Fallen(0));
        Assert.False(duel.Fallen(1));
        Assert.Equal(2, duel.Rig.Grounds[1].Balls.Count);

        duel.Touch(1, 2);
        Assert.True(duel.Defeated(2));
        Assert.True(duel.Fallen(1));
    }

    [Fact]
    public void ASoldierTouchingTwoEnemiesAtOnceDefeatsOnlyTheFirst()
    {
        var duel = new Duel();
        duel.Arm();
        duel.Touch(0, 2);
        // Soldier 0 spent its trade on enemy 2, so enemy 1 keeps its tag and there is just one
        // haptic pulse.
        duel.Touch(0, 1);
        Assert.True(duel.Defeated(2));
        Assert.False(duel.Defeated(1));
        Assert.Equal("Enemy", MatchRig.Body(duel.Enemies[1]).Tag);
        Assert.Single(duel.Rig.Haptics.Played);
    }

    [Theory]
    [InlineData(0.1, 1)]
    [InlineData(0.19, 1)]
    [InlineData(0.25, 2)]
    public void TheEffectGateAllowsOneEffectPer0_2SForTheWholeMatch(double gap, int effects)
    {
        var duel = new Duel();
        duel.Arm();
        var rig = duel.Rig;
        rig.Host.FrameDuration = gap; // the second contact comes exactly one frame later
        duel.Touch(0, 0);
        rig.Host.Step();
        // A different soldier strikes here, so a gap under 0.2 s blocks the effect only if the
        // gate is shared and not kept per soldier.
        duel.Touch(1, 1);
        // Of four pooled effects, 3 stay idle when the gate blocks the second and 2 when it lets
        // it through. Both trades happen either way.
        Assert.Equal(4 - effects, rig.EnemyFx.IdleCount);
        Assert.Equal(4, rig.PlayerFx.IdleCount);
        Assert.True(duel.Defeated(0) && duel.Defeated(1));
    }

    [Fact]
    public void WithTheEffectTimerOffNoEffectShowsYetTheTradeAndThePulseHappen()
    {
        var duel = new Duel(useParticleTimer: false);
        duel.Arm();
        duel.Touch(0, 0);
        // The pause is longer than the 0.2 s gate, so the missing effect is due to the switch and
        // not to the gate.
        duel.Rig.Host.RunSeconds(0.5);
        duel.Touch(1, 1);
        Assert.Equal(4, duel.Rig.EnemyFx.IdleCount);
        Assert.Equal(4, duel.Rig.PlayerFx.IdleCount);
        Assert.True(duel.Defeated(0) && duel.Defeated(1) && duel.Fallen(0) && duel.Fallen(1));
        Assert.Equal(2, duel.Rig.Haptics.Played.Count);
    }

    [Theory]
    [InlineData("stays", 1.0, true)]
    [InlineData("time at half speed", 2.0, true)]
    [InlineData("root deactivated", 1.0, false)]
    [InlineData("root destroyed", 1.0, false)]
    public void AShownEffectGoesBackOneScaledSecondLaterWhileTheSoldiersRootLives(string meanwhile, double backAfter, bool back)
    {
        var duel = new Duel();
        duel.Arm();
        var rig = duel.Rig;
        int idle = rig.EnemyFx.IdleCount;
        duel.Touch(2, 1);
        Assert.Equal(idle - 1, rig.EnemyFx.IdleCount);
        var root = duel.Players[2].SceneObject;
        // "stays" matches no case, so nothing is disturbed in that row.
        switch (meanwhile)
        {
            case "time at half speed": rig.Host.Engine.Time.TimeScale = 0.5f; break;
            case "root deactivated": root.SetActive(false); break;
            case "root destroyed": Component.Destroy(root); break;
        }
        // Looks 0.05 s before and 0.05 s after the expected return, then once more a second later,
        // to catch a late or repeated one.
        rig.Host.RunSeconds(backAfter - 0.05);
        Assert.Equal(idle - 1, rig.EnemyFx.IdleCount);
        rig.Host.RunSeconds(0.1);
        Assert.Equal(back ? idle : idle - 1, rig.EnemyFx.IdleCount);
        rig.Host.RunSeconds(1);
        Assert.Equal(back ? idle : idle - 1, rig.EnemyFx.IdleCount);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AnEmptyPoolThatMayNotGrowOnlySkipsTheEffect()
    {
        // The pool starts empty and may not grow, so it has no effect to give; the trade must go
        // through without one.
        var duel = new Duel(effects: 0, effectsGrow: false);
        duel.Arm();
        duel.Touch(0, 0);
        // Long enough to pass the moment when an effect would be given back, so an error there
        // would reach the log too.
        duel.Rig.Host.RunSeconds(1.5);
        Assert.True(duel.Defeated(0) && duel.Fallen(0));
        Assert.DoesNotContain(duel.Rig.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void SoldiersMadeByTheConversionCarryTheRuleAndArmWithinASecond()
    {
        var rig = MatchRig.Start(
        [
            new GroundSetup(true, new Vector3(-5, 0, 0), GroundSetup.Row(2, new Vector3(-2, 0, 0))),
            new GroundSetup(false, new Vector3(5, 0, 0), GroundSetup.Row(2, new Vector3(2, 0, 0))),
            new GroundSetup(false, new Vector3(0, 0, 40)) { Claimed = false },
        ]);
        rig.Host.Step();
        // Unlike in Duel, the test adds no getter and sets no tags itself. The contact below
        // counts only if both are in place once the soldiers are converted.
        rig.Grounds[0].TurnToSoldier(() => { });
        rig.Grounds[1].TurnToSoldier(() => { });
        rig.Host.RunSeconds(1.05);
        var striker = rig.Grounds[0].Balls[0];
        var struck = rig.Grounds[1].Balls[0];
        // The getter is looked up on the soldier's root, where Duel also puts it; if the
        // conversion had added none, this line would throw.
        striker.SceneObject.GetComponent<BallCollisionGetter>()!.ContactBegin(new Contact(MatchRig.ColliderOf(striker), MatchRig.ColliderOf(struck)));
        Assert.DoesNotContain(struck, rig.Grounds[1].Balls);
        Assert.DoesNotContain(striker, rig.Grounds[0].Balls);
    }
}
