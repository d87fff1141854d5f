/*
 * Drives the match controller in a headless host and checks its set-up, the change from the turn
 * phase to the war, its queries over the grounds and the floor materials that show the turn. Most
 * tests build a level with MatchFixture.Level, where a tuple gives x position, side (null for
 * unclaimed) and ball count, and f.Grounds keeps the order of the tuples. They then write ground
 * fields directly in place of fired balls, and step the host only where the result depends on a
 * frame. Several results are static on GameController, so they belong to the controller created
 * last.
 */
using System.Numerics;
using System.Reflection;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Match;

public class GameControllerTests : GameStateTest
{
    /// <summary>
    /// The order of creation is part of the test: a light and grounds come before the controller,
    /// another ground and light after it. Only active grounds enter the expected list, in creation
    /// order, whether they sit at the root or under a holder.
    /// </summary>
    [Fact]
    public void CreationSetsUpTheMatch()
    {
        Light hiddenLight = null!, light = null!, laterLight = null!;
        var expected = new List<Ground>();
        var host = GameStatics.Host(s =>
        {
            // what an earlier match of the same run left behind
            GameController.leftPlayTime = 5;
            GameController.lastParticleTime = 7;
            GameController.canRunForWar = true;
            var hidden = s.CreateObject("Hidden Light");
            hiddenLight = hidden.AddComponent<Light>();
            // The hidden light is created before the others, so a lookup that ignored the active
            // state would be likely to dim this one instead of the visible light.
            hidden.SetActive(false);
            expected.Add(s.CreateObject("G1").AddComponent<Ground>());
            var holder = s.CreateObject("Holder");
            expected.Add(s.CreateObject("G2", holder.Transform).AddComponent<Ground>());
            var off = s.CreateObject("Off Ground");
            off.AddComponent<Ground>();
            off.SetActive(false);
            var offParent = s.CreateObject("Off Parent");
            // This ground is itself active and only its parent is switched off, so the registry
            // has to go by the state of the whole hierarchy, not by the object's own flag.
            s.CreateObject("G under off", offParent.Transform).AddComponent<Ground>();
            offParent.SetActive(false);
            light = s.CreateObject("Light").AddComponent<Light>();
            var c = s.CreateObject("Game Controller").AddComponent<GameController>();
            c.playerTurn = false; // level data cannot take the first turn from the player
            // Expected in the registry although it is created after the controller: a list filled
            // at the moment the component is added would miss it.
            expected.Add(s.CreateObject("G3 after controller").AddComponent<Ground>());
            laterLight = s.CreateObject("Second Light").AddComponent<Light>();
        });

        var controller = GameController.sharedInstance;
        Assert.NotNull(controller);
        Assert.Equal(30, host.Engine.Time.TargetFrameRate);
        Assert.Equal(2000, host.Engine.Tweens.TweenCapacity);
        Assert.Equal(750, host.Engine.Tweens.SequenceCapacity);
        Assert.True(controller.playerTurn);
        Assert.Equal(0, GameController.leftPlayTime);
        Assert.Equal(0, GameController.lastParticleTime);
        Assert.False(GameController.canRunForWar);
        // Compares element by element, so the order of the registry counts too; the tie rule for
        // equally distant grounds rests on that order.
        Assert.Equal(expected, controller.Grounds);
        // Only the first active light is dimmed to 0.15; the inactive one and the second active
        // one keep a strength of 1.
        Assert.Equal(0.15f, light.ShadowStrength);
        Assert.Equal(1f, hiddenLight.ShadowStrength);
        Assert.Equal(1f, laterLight.ShadowStrength);
        Assert.False(controller.warTurn);
    }

    [Fact]
    public void TheControllerCreatedLastIsTheSharedOne()
    {
        GameController second = null!;
        GameStatics.Host(s =>
        {
            s.CreateObject("A").AddComponent<GameController>();
            second = s.CreateObject("B").AddComponent<GameController>();
        });
        Assert.Same(second, GameController.sharedInstance);
    }

    [Theory]
    [InlineData(1, "01")]
    [InlineData(7, "07")]
    [InlineData(23, "23")]
    public void BeforeTheFirstFrameTheLevelStartIsReportedWithTheShownNumber(int shown, string name)
    {
        // The shown number is set after the level is built and still reaches the event, because
        // the report is made in the first frame and not on creation. The name is padded to two
        // digits: 7 gives "07", 23 stays "23".
        var f = MatchFixture.Level((0, null, 0));
        Data.LevelShow = shown;
        Assert.Empty(f.Host.Analytics().Events);
        f.Host.Step();
        var e = Assert.Single(f.Host.Analytics().Events);
        Assert.Equal(("progression", "start", name), (e.Kind, e.Status, e.Name));
    }

    [Fact]
    public void TheTurnPhaseLastsUntilTheLastEmptyGroundIsClaimed()
    {
        var f = MatchFixture.Level((0, null, 0), (5, null, 0), (10, true, 3));
        f.Host.Run(30);
        Assert.False(f.Controller.warTurn);
        Assert.Equal(-1f, GameController.leftPlayTime, 3); // 30 frames of 1/30 s, not clamped at 0

        // Clearing isEmpty stands for a claim. The third ground started out claimed, so after this
        // step the second is the only empty one left and still holds back the war.
        f.Grounds[0].isEmpty = false;
        f.Host.Step();
        Assert.False(f.Controller.warTurn);

        f.Grounds[1].isEmpty = false;
        f.Host.Step();
        Assert.True(f.Controller.warTurn);
        // The counter stops once the war has begun, so ten more frames must leave exactly the same
        // float; no tolerance is needed.
        float frozen = GameController.leftPlayTime;
        f.Host.Run(10);
        Assert.Equal(frozen, GameController.leftPlayTime);
        Assert.True(f.Controller.warTurn);
    }

    [Fact]
    public void ALevelWithoutGroundsGoesToWarInItsFirstFrame()
    {
        // With no grounds there is no empty ground either, so the condition that ends the turn
        // phase already holds when the first frame checks it.
        var f = MatchFixture.Level();
        f.Host.Step();
        Assert.True(f.Controller.warTurn);
    }

    [Theory]
    [InlineData("F")]
    [InlineData("pad:Y")]
    public void KeyFOrThePadsYStartsTheWarWhileAGroundIsStillEmptyAndHandsItToTheEnemy(string control)
    {
        var f = MatchFixture.Level((0, null, 0), (5, false, 2));
        void Press()
        {
            if (control == "pad:Y") f.Host.Input.PressPad(PadButton.Y);
            else f.Host.Input.PressKey(Key.F);
            f.Host.Step();
        }
        // Three frames without input show that the level does not go to war by itself, so the
        // change below can only come from the press.
        f.Host.Run(3);
        Assert.False(f.Controller.warTurn);
        Press();
        Assert.True(f.Controller.warTurn);
        Assert.False(f.Grounds[0].isEmpty);
        // MatchFixture leaves isPlayer false on an unclaimed ground, so this fails only if the key
        // hands the ground to the player; the cleared isEmpty above is what shows the claim.
        Assert.False(f.Grounds[0].isPlayer);
        Assert.False(f.Controller.HasEmptyGround());

        // Pressing it again in the war phase changes nothing.
        float frozen = GameController.leftPlayTime;
        Press();
        Assert.True(f.Controller.warTurn);
        Assert.Equal(frozen, GameController.leftPlayTime);
    }

    [Fact]
    public void GetRandomGroundDrawsFromTheEmptyGroundsOfBothSidesAlike()
    {
        var f = MatchFixture.Level((0, null, 0), (1, true, 2), (2, null, 0), (3, false, 2), (4, null, 0));
        var empty = new[] { f.Grounds[0], f.Grounds[2], f.Grounds[4] };
        var seenPlayer = new HashSet<Ground>();
        var seenEnemy = new HashSet<Ground>();
        // With three empty grounds and an even draw, the chance that 200 draws miss a given one is
        // (2/3)^200, about 6e-36, so the sets can be compared for equality without a fixed seed.
        for (int i = 0; i < 200; i++)
        {
            seenPlayer.Add(f.Controller.GetRandomGround(true)!);
            seenEnemy.Add(f.Controller.GetRandomGround(false)!);
        }
        Assert.Equal(empty.ToHashSet(), seenPlayer);
        Assert.Equal(empty.ToHashSet(), seenEnemy);

        foreach (var g in empty) g.isEmpty = false;
        Assert.Null(f.Controller.GetRandomGround(true));
    }

    [Fact]
    public void GetEnemyGroundHasSoldierPicksTheNearestOpponentGroundWithBalls()
    {
        // x, side, balls: player grounds at 0 and 1, enemy grounds at -4 (empty list), 6, 10, unclaimed at 2
        var f = MatchFixture.Level((0, true, 3), (1, true, 0), (-4, false, 0), (6, false, 2), (10, false, 1), (2, null, 0));
        var asker = f.Host.Engine.Scenes.ActiveScene!.CreateObject("Soldier").Transform;

        // From x = 0 the enemy grounds lie 4, 6 and 10 away, and the one at 4 is passed over for
        // its empty list. From x = 9 the ground at 10 is 1 away and the one at 6 is 3 away, so the
        // answer follows the asker.
        asker.Position = new Vector3(0, 0, 0);
        Assert.Same(f.Grounds[3], f.Controller.GetEnemyGroundHasSoldier(true, asker)); // -4 is nearer but has no ball
        asker.Position = new Vector3(9, 0, 0);
        Assert.Same(f.Grounds[4], f.Controller.GetEnemyGroundHasSoldier(true, asker));

        // The enemy asking: only the player ground with balls qualifies, the nearer empty-listed one and the
        // unclaimed one (side false, but no balls) do not.
        asker.Position = new Vector3(1.5f, 0, 0);
        // From x = 1.5 both rejected grounds are 0.5 away, while the ground that qualifies is 1.5
        // away.
        Assert.Same(f.Grounds[0], f.Controller.GetEnemyGroundHasSoldier(false, asker));

        // Without an asker there is no position to measure from, and the answer is null even
        // though two enemy grounds hold balls.
        Assert.Null(f.Controller.GetEnemyGroundHasSoldier(true, null));
        f.Grounds[0].Balls.Clear();
        Assert.Null(f.Controller.GetEnemyGroundHasSoldier(false, asker));
    }

    [Fact]
    public void EquallyDistantGroundsGoToTheEarlierOneInTheRegistry()
    {
        // The asker stays at the origin, so the first two grounds are both 4 away and the third is
        // 8 away. A later ground replaces the best so far only when it is strictly nearer.
        var f = MatchFixture.Level((4, false, 1), (-4, false, 1), (8, false, 1));
        var asker = f.Host.Engine.Scenes.ActiveScene!.CreateObject("Soldier").Transform;
        Assert.Same(f.Grounds[0], f.Controller.GetEnemyGroundHasSoldier(true, asker));

        // Swap the positions: the first in the registry still wins the tie.
        f.Grounds[0].Transform.Position = new Vector3(-4, 0, 0);
        // After the swap the winner sits at -4 instead of 4, which rules out that the tie was
        // decided by the coordinate.
        f.Grounds[1].Transform.Position = new Vector3(4, 0, 0);
        Assert.Same(f.Grounds[0], f.Controller.GetEnemyGroundHasSoldier(true, asker));
    }

    [Fact]
    public void HasEnemyTurnsFalseWhenTheLastEnemyBallIsGone()
    {
        // The argument is the side that asks: HasEnemy(true) looks for balls on enemy grounds.
        // Ownership alone does not count, so it turns false once both enemy lists are empty,
        // although the grounds still belong to the enemy.
        var f = MatchFixture.Level((0, true, 2), (1, false, 1), (2, false, 1));
        Assert.True(f.Controller.HasEnemy(true));
        Assert.True(f.Controller.HasEnemy(false));
        f.Grounds[1].Balls.Clear();
        Assert.True(f.Controller.HasEnemy(true));
        f.Grounds[2].Balls.Clear();
        Assert.False(f.Controller.HasEnemy(true));
        Assert.True(f.Controller.HasEnemy(false));
    }

    [Fact]
    public void BallCountsSumBySide()
    {
        // The player has 2 + 4 = 6 balls, the enemy 3, and the total is 9. The unclaimed ground
        // adds nothing, as it holds no balls.
        var f = MatchFixture.Level((0, true, 2), (1, false, 3), (2, true, 4), (3, null, 0));
        Assert.Equal(6, f.Controller.PlayerBallCount(true));
        Assert.Equal(3, f.Controller.PlayerBallCount(false));
        Assert.Equal(9, f.Controller.TotalBallCount());
        Assert.True(f.Controller.HasEmptyGround());
        f.Grounds[3].isEmpty = false;
        Assert.False(f.Controller.HasEmptyGround());
    }

    [Fact]
    public void AnEmptyRegistryGivesTheEmptyAnswers()
    {
        var f = MatchFixture.Level();
        var asker = f.Controller.Transform;
        Assert.Empty(f.Controller.Grounds);
        Assert.Null(f.Controller.GetRandomGround(true));
        Assert.Null(f.Controller.GetEnemyGroundHasSoldier(true, asker));
        Assert.False(f.Controller.HasEnemy(true));
        Assert.False(f.Controller.HasEnemy(false));
        Assert.False(f.Controller.HasEmptyGround());
        Assert.Equal(0, f.Controller.PlayerBallCount(true));
        Assert.Equal(0, f.Controller.TotalBallCount());
        // True because no ground is left that could be unready, so an empty registry never holds
        // up the war.
        Assert.True(AllGroundsReady(f.Controller));
    }

    [Fact]
    public void TheWarWaitsForEveryGroundToBeReady()
    {
        // The flags are set by hand and no frame is run, so the answer comes from the grounds'
        // present state alone.
        var f = MatchFixture.Level((0, true, 1), (1, false, 1));
        Assert.False(AllGroundsReady(f.Controller));
        f.Grounds[0].isCloneAnimationEnded = true;
        Assert.False(AllGroundsReady(f.Controller));
        f.Grounds[1].isCloneAnimationEnded = true;
        Assert.True(AllGroundsReady(f.Controller));
    }

    /// <summary>
    /// The method is not public, so it is found by its name in a string. Renaming it still
    /// compiles, but GetMethod then returns null and the tests that use this helper fail when they
    /// run.
    /// </summary>
    private static bool AllGroundsReady(GameController c) =>
        (bool)typeof(GameController).GetMethod("AllGroundsReadyToWar", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(c, null)!;

    [Fact]
    public void TagsAndMaterialsFollowTheSide()
    {
        var f = MatchFixture.Level();
        var c = f.Controller;
        c.playerTag = "Player";
        c.enemyTag = "Enemy";
        c.playerMaterial = new Material { Name = "blue" };
        c.enemyMaterial = new Material { Name = "red" };
        Assert.Equal("Player", c.GetTag(true));
        Assert.Equal("Enemy", c.GetTag(false));
        Assert.Same(c.playerMaterial, c.GetMaterial(true));
        Assert.Same(c.enemyMaterial, c.GetMaterial(false));
    }

    /// <summary>
    /// The two numbers are indexes into the material arrays: 0 is the look of the side whose turn
    /// it is, 1 that of the side that waits. On the player's turn the floors show p0 and e1, on the
    /// enemy's p1 and e0.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 1)]
    [InlineData(false, 1, 0)]
    public void TurnChangedShowsWhoseTurnItIsUnderTheCannons(bool playerTurn, int playerLook, int enemyLook)
    {
        MeshRenderer playerFloor = null!, enemyFloor = null!;
        var f = MatchFixture.Level(s =>
        {
            // The controller finds the floors by these exact object names, "Cube (3)" for the
            // player and "Cube (2)" for the enemy.
            playerFloor = s.CreateObject("Cube (3)").AddComponent<MeshRenderer>();
            enemyFloor = s.CreateObject("Cube (2)").AddComponent<MeshRenderer>();
        });
        Material[] pm = [new() { Name = "p0" }, new() { Name = "p1" }];
        Material[] em = [new() { Name = "e0" }, new() { Name = "e1" }];
        f.Controller.player_underCannon_mats = pm;
        f.Controller.enemy_underCannon_mats = em;

        f.Controller.playerTurn = playerTurn;
        f.Controller.TurnChanged();
        Assert.Same(pm[playerLook], playerFloor.Material);
        Assert.Same(em[enemyLook], enemyFloor.Material);
    }

    [Fact]
    public void TheFloorsAreLookedUpByNameOnEveryTurnChange()
    {
        MeshRenderer first = null!;
        var f = MatchFixture.Level(s => first = s.CreateObject("Cube (3)").AddComponent<MeshRenderer>());
        f.Controller.player_underCannon_mats = [new() { Name = "p0" }, new() { Name = "p1" }];
        f.Controller.enemy_underCannon_mats = [new() { Name = "e0" }, new() { Name = "e1" }];
        f.Controller.TurnChanged(); // no "Cube (2)": the enemy floor is skipped, nothing fails

        // With the first floor inactive, the lookup has to find the new object of the same name.
        // The old floor keeps p0 from the first call; a reference held since then would have
        // turned it to p1.
        first.SceneObject.SetActive(false);
        var replacement = f.Host.Engine.Scenes.ActiveScene!.CreateObject("Cube (3)").AddComponent<MeshRenderer>();
        f.Controller.playerTurn = false;
        f.Controller.TurnChanged();
        Assert.Equal("p1", replacement.Material!.Name);
        Assert.Equal("p0", first.Material!.Name);
    }
}
