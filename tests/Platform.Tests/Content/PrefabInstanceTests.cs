/*
 * Checks how prefab files become object trees and how instances and variants change them. The
 * library loads a prefab as one shared, detached template, while the level file places two cannon
 * instances of which the player's is heavily overridden and the enemy's serves as the comparison.
 * Most checks are about identity: references must lead into the right tree, and a change made for
 * one instance or variant must not show up in another.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Content;

public class PrefabInstanceTests
{
    private readonly ContentLibrary _library = ContentFixtures.Library(ContentFixtures.Good);

    /// <summary>
    /// Searches direct children only and throws unless exactly one has the name, so a wrongly added
    /// or renamed child fails here.
    /// </summary>
    private static SceneObject Child(SceneObject obj, string name) =>
        Enumerable.Range(0, obj.Transform.ChildCount).Select(i => obj.Transform.GetChild(i).SceneObject).Single(c => c.Name == name);

    /// <summary>
    /// Both cannons come from one load of the level, so a difference between them is due to their
    /// overrides and not to separate loads.
    /// </summary>
    private (SceneObject Player, SceneObject Enemy) Cannons()
    {
        var level = _library.LoadSceneObjects("scenes/level.json")[0];
        return (Child(level, "Player Cannon"), Child(level, "Enemy Cannon"));
    }

    [Fact]
    public void APrefabLoadsAsADetachedTemplateWithItsOwnReferencesResolved()
    {
        var ball = _library.LoadPrefab("prefabs/ball");

        Assert.Null(ball.Scene);
        Assert.Equal("Player", ball.Tag);
        var body = Child(ball, "Body");
        var hat = Child(body, "Hat");
        var behaviour = ball.GetComponent<FixtureBall>()!;
        Assert.Equal(3, behaviour.strength);
        Assert.Same(body.Transform, behaviour.body);
        Assert.Same(body.GetComponent<SphereCollider>(), behaviour.bodyCollider);
        Assert.Equal(new[] { body, hat, ball }, behaviour.parts!);
        Assert.False(hat.ActiveSelf);
        Assert.Equal(0, behaviour.awakeCount);
        // The name without its folder finds the same cached template as the full path.
        Assert.Same(_library.LoadPrefab("ball"), ball);
    }

    [Fact]
    public void AnInstanceTakesTheOverridesOfItsNode()
    {
        var (player, _) = Cannons();

        Assert.Equal(new Vector3(0, 0, -10), player.Transform.LocalPosition);
        // Compared as an angle with a small tolerance, because rounding in the conversion from
        // Euler angles would make an exact comparison fragile.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 180, 0), player.Transform.LocalRotation) < 0.01f);
        var cannon = player.GetComponent<FixtureCannon>()!;
        // The class sets isPlayer to true, so false can only have come from a file.
        Assert.False(cannon.isPlayer);
        Assert.Same(_library.LoadPrefab("prefabs/big-ball").Transform, cannon.prefab);
        // A listed type the prefab's root lacks is added; an added child comes after the prefab's own.
        Assert.Equal(new Vector3(1, 2, 1), player.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(["Barrel", "Spare Ball", "Flag"], Enumerable.Range(0, player.Transform.ChildCount).Select(i => player.Transform.GetChild(i).SceneObject.Name));
        Assert.Equal(new Vector3(0, 3, 0), Child(player, "Flag").Transform.LocalPosition);
    }

    [Fact]
    public void OverridesReachObjectsInsideTheInstanceByPath()
    {
        var (player, enemy) = Cannons();

        var tip = Child(Child(player, "Barrel"), "Tip");
        // The enemy's muzzle is still at 1.5 and has no collider, so the 2 and the radius of 0.2
        // belong to this instance alone.
        Assert.Equal(new Vector3(0, 0, 2), tip.Transform.LocalPosition);
        Assert.Equal(0.2f, tip.GetComponent<SphereCollider>()!.Radius);
        var spare = Child(player, "Spare Ball");
        Assert.False(spare.ActiveSelf);
        var spareBall = spare.GetComponent<FixtureBall>()!;
        // The prefab's strength is 3, which the enemy's spare ball still has below.
        Assert.Equal(7, spareBall.strength);
        Assert.Equal("Enemy Red", spareBall.look!.Name);
        // Members the override leaves alone keep the prefab's values.
        Assert.Same(Child(spare, "Body").Transform, spareBall.body);

        // The other instance is untouched by them.
        var muzzle = Child(Child(enemy, "Barrel"), "Muzzle");
        Assert.Equal(new Vector3(0, 0, 1.5f), muzzle.Transform.LocalPosition);
        Assert.Null(muzzle.GetComponent<SphereCollider>());
        Assert.True(Child(enemy, "Spare Ball").ActiveSelf);
        Assert.Equal(3, Child(enemy, "Spare Ball").GetComponent<FixtureBall>()!.strength);
    }

    [Fact]
    public void ReferencesInsideAnInstancePointIntoThatInstance()
    {
        var (player, enemy) = Cannons();
        var template = _library.LoadPrefab("prefabs/cannon").GetComponent<FixtureCannon>()!;

        foreach (var instance in new[] { player, enemy })
        {
            var cannon = instance.GetComponent<FixtureCannon>()!;
            var barrel = Child(instance, "Barrel");
            Assert.Same(barrel.Transform, cannon.barrel);
            // Taken by index because the name differs: the player's barrel holds Tip where the
            // enemy's holds Muzzle.
            Assert.Same(barrel.Transform.GetChild(0), cannon.start);
            Assert.Same(Child(instance, "Spare Ball").GetComponent<FixtureBall>(), cannon.spare);
            // Guards against an instance that still points into the template, which would look
            // right by name but move the wrong object.
            Assert.NotSame(template.start, cannon.start);
        }
        // The reference to another prefab stays on that prefab's template.
        Assert.Same(_library.LoadPrefab("prefabs/ball").Transform, enemy.GetComponent<FixtureCannon>()!.prefab);
    }

    [Fact]
    public void PrefabsNestAndVary()
    {
        var cannon = _library.LoadPrefab("prefabs/cannon");
        var spare = Child(cannon, "Spare Ball");
        var ball = _library.LoadPrefab("prefabs/ball");
        // The nested ball is an instance of its own inside the cannon, with its own position and
        // body, and not the shared ball template.
        Assert.NotSame(ball, spare);
        Assert.Equal(new Vector3(1, 0, 0), spare.Transform.LocalPosition);
        Assert.Same(Child(spare, "Body").Transform, spare.GetComponent<FixtureBall>()!.body);

        var big = _library.LoadPrefab("prefabs/big-ball");
        Assert.Equal("Big Ball", big.Name);
        Assert.Equal(new Vector3(2), big.Transform.LocalScale);
        // The variant raises the strength from 3 to 9 and switches the hat on. Both are checked
        // again on the plain ball below, where they must still be 3 and off.
        Assert.Equal(9, big.GetComponent<FixtureBall>()!.strength);
        Assert.True(Child(Child(big, "Body"), "Hat").ActiveSelf);
        // A reference the variant inherits must lead to the variant's own body and not to that of
        // the base prefab.
        Assert.Same(Child(big, "Body").Transform, big.GetComponent<FixtureBall>()!.body);
        // The variant's changes stay out of the prefab it varies.
        Assert.Equal(3, ball.GetComponent<FixtureBall>()!.strength);
        Assert.False(Child(Child(ball, "Body"), "Hat").ActiveSelf);
    }
}
