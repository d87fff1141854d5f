/*
 * Checks how object trees are copied and how the copies behave once an engine runs them. Templates
 * come from the fixture library; some tests copy them directly, which gives detached trees to
 * compare, and others go through Instantiate or a pool, where copies join a scene and wake. The
 * common rule is that references within the copied tree move to the copy, references leading out
 * of it stay, and the template is left unchanged.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Content;

/// <summary>Template copies made from loaded prefabs, as pools and cannons make them.</summary>
public class ObjectCopierTests
{
    /// <summary>
    /// One library per test instance. Loading the same prefab twice from it gives the same template
    /// object, which the identity checks below depend on.
    /// </summary>
    private readonly ContentLibrary _library = ContentFixtures.Library(ContentFixtures.Good);

    /// <summary>
    /// Looks at direct children only, so deeper objects need nested calls. Single throws when the
    /// name is missing or occurs twice, which fails the test at the lookup.
    /// </summary>
    private static SceneObject Child(SceneObject obj, string name) =>
        Enumerable.Range(0, obj.Transform.ChildCount).Select(i => obj.Transform.GetChild(i).SceneObject).Single(c => c.Name == name);

    [Fact]
    public void ReferencesInsideTheCopiedTreePointToTheCopiesAndThoseOutsideStay()
    {
        var template = _library.LoadPrefab("prefabs/cannon");
        var copy = ObjectCopier.Copy(template);

        var cannon = copy.GetComponent<FixtureCannon>()!;
        var barrel = Child(copy, "Barrel");
        Assert.Same(barrel.Transform, cannon.barrel);
        Assert.Same(Child(barrel, "Muzzle").Transform, cannon.start);
        var spare = Child(copy, "Spare Ball");
        Assert.Same(spare.GetComponent<FixtureBall>(), cannon.spare);
        // Outside the tree: the ball template and the material are shared, not copied.
        Assert.Same(_library.LoadPrefab("prefabs/ball").Transform, cannon.prefab);
        var ball = spare.GetComponent<FixtureBall>()!;
        Assert.Same(_library.LoadAsset<Material>("materials/player"), ball.look);

        // The template itself still points at its own objects.
        var original = template.GetComponent<FixtureCannon>()!;
        Assert.Same(Child(Child(template, "Barrel"), "Muzzle").Transform, original.start);
        // A plain copy belongs to no scene; joining one is left to Instantiate.
        Assert.Null(copy.Scene);
    }

    [Fact]
    public void ListsAndArraysAreCopiedWithTheirElementsRemapped()
    {
        var template = _library.LoadPrefab("prefabs/ball");
        var copy = ObjectCopier.Copy(template);

        var source = template.GetComponent<FixtureBall>()!;
        var ball = copy.GetComponent<FixtureBall>()!;
        var body = Child(copy, "Body");
        var hat = Child(body, "Hat");
        Assert.NotSame(source.parts, ball.parts);
        // The last element is the root itself, so the list covers a child, a grandchild and the
        // object that owns the component, in their stored order.
        Assert.Equal(new[] { body, hat, copy }, ball.parts!);
        Assert.NotSame(source.partArray, ball.partArray);
        Assert.Equal(new[] { hat }, ball.partArray!);
        Assert.Same(body.GetComponent<SphereCollider>(), ball.bodyCollider);

        // Clearing the copied list must leave the three elements of the source, which a shared
        // list would lose.
        ball.parts!.Clear();
        Assert.Equal(3, source.parts!.Count);
    }

    [Fact]
    public void ReferencesInsideStructsAreRemappedToo()
    {
        var template = _library.LoadPrefab("prefabs/ball");
        var copy = ObjectCopier.Copy(template);

        var source = template.GetComponent<FixtureBall>()!;
        var ball = copy.GetComponent<FixtureBall>()!;
        var body = Child(copy, "Body");
        // Checks the source first, so a remap that wrote into the template's own struct would be
        // caught here.
        Assert.Same(Child(template, "Body").Transform, source.link.target);
        Assert.Same(body.Transform, ball.link.target);
        Assert.Equal(0.5f, ball.link.weight);
        Assert.Same(Child(body, "Hat").Transform, ball.links![0].target);
        // An empty reference stays empty, and the weight beside it is still copied.
        Assert.Null(ball.links[1].target);
        Assert.Equal(2, ball.links[1].weight);
    }

    [Fact]
    public void ACopyKeepsNamesTagsFlagsPosesMembersAndComponentOrder()
    {
        var template = _library.LoadSceneObjects("scenes/level.json")[0];
        var copy = ObjectCopier.Copy(template);

        var g1 = Child(Child(copy, "Grounds"), "G1");
        Assert.Equal("Ground", g1.Tag);
        Assert.Equal(3, g1.Layer);
        Assert.Equal(new Vector3(1, 2, 3), g1.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 1, 4), g1.Transform.LocalScale);
        // Order matters beyond looks: the two BoxColliders have the same type, and only their
        // position tells the disabled trigger at index 3 from the one at index 2.
        Assert.Equal([typeof(Transform), typeof(FixtureGround), typeof(BoxCollider), typeof(BoxCollider)], g1.Components.Select(c => c.GetType()));
        Assert.False(g1.Components[3].Enabled);
        Assert.True(((BoxCollider)g1.Components[3]).IsTrigger);
        Assert.False(Child(Child(copy, "Grounds"), "G2").ActiveSelf);

        var values = Child(copy, "Values").GetComponent<AllValues>()!;
        // Hidden exposes a private field that starts at 1, and Speed is a property that starts at
        // 10. Getting 5 and 3 shows that both kinds of LevelData member are copied.
        Assert.Equal(5, values.Hidden);
        Assert.Equal(3, values.Speed);
        Assert.Equal(FixtureAxes.X | FixtureAxes.Z, values.axes);
        Assert.Same(g1.GetComponent<BoxCollider>(), values.pickedCollider);
        Assert.Equal(4, values.range.max);
        // The null entry must keep its place, because dropping it would shorten the list and shift
        // later points.
        Assert.Equal(new Transform?[] { g1.Transform, Child(g1, "Point").Transform, null }, values.points!);
    }

    [Fact]
    public void RuntimeStateIsNotCopied()
    {
        var template = _library.LoadPrefab("prefabs/ball");
        // Copies once before changing the counter, so the 5 is written to a private object and not
        // to the library's shared template.
        var source = ObjectCopier.Copy(template);
        source.GetComponent<FixtureBall>()!.awakeCount = 5;

        // The counter is marked RuntimeState, so the second copy starts again from the field's
        // default of 0 instead of taking over 5.
        Assert.Equal(0, ObjectCopier.Copy(source).GetComponent<FixtureBall>()!.awakeCount);
    }

    [Fact]
    public void AnInstantiatedCopyWakesWhenActiveAndTheTemplateNeverDoes()
    {
        // The empty set-up still gives the engine an active scene, which Instantiate needs as the
        // place for the copy.
        var host = new HeadlessHost().StartWith(_ => { });
        var template = _library.LoadPrefab("prefabs/cannon");

        var copy = host.Engine.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);

        Assert.Same(host.Engine.Scenes.ActiveScene, copy.Scene);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        Assert.Equal(1, copy.GetComponent<FixtureCannon>()!.awakeCount);
        // Waking covers the whole active tree, so the nested ball has counted one call as well.
        Assert.Equal(1, Child(copy, "Spare Ball").GetComponent<FixtureBall>()!.awakeCount);
        Assert.Equal(0, template.GetComponent<FixtureCannon>()!.awakeCount);
        Assert.Equal(0, Child(template, "Spare Ball").GetComponent<FixtureBall>()!.awakeCount);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void AnInactivePartOfACopyWakesOnItsFirstActivation()
    {
        var host = new HeadlessHost().StartWith(_ => { });
        var level = _library.LoadSceneObjects("scenes/level.json")[0];
        var playerCannon = Child(level, "Player Cannon"); // its spare ball is switched off by an override

        var copy = host.Engine.Instantiate(playerCannon);
        var spare = Child(copy, "Spare Ball");
        Assert.Equal(1, copy.GetComponent<FixtureCannon>()!.awakeCount);
        // The root is active and has woken, while its inactive child is still waiting at 0.
        Assert.Equal(0, spare.GetComponent<FixtureBall>()!.awakeCount);

        // Switching the child on under an active parent runs the Awake that was held back, taking
        // the count from 0 to 1.
        spare.SetActive(true);
        Assert.Equal(1, spare.GetComponent<FixtureBall>()!.awakeCount);
        Assert.Same(spare.GetComponent<FixtureBall>(), copy.GetComponent<FixtureCannon>()!.spare);
    }

    [Fact]
    public void APoolFillsItselfFromAPrefabNamedInTheScene()
    {
        var library = _library;
        var host = new HeadlessHost(build: [new FileScene(library, "scenes/level.json")]).Start();

        var pool = host.Engine.Find("Level/Pool")!.GetComponent<FixturePool>()!;
        var template = library.LoadPrefab("prefabs/ball");
        Assert.Same(template, pool.PooledObject);
        // The pool's Count is 2 by default, so three copies show that the scene's value was set
        // before Awake ran and filled the pool.
        Assert.Equal(3, pool.made.Count);
        Assert.Equal(3, pool.Transform.ChildCount);
        foreach (var made in pool.made)
        {
            Assert.Same(pool.Transform, made.Transform.Parent);
            var ball = made.GetComponent<FixtureBall>()!;
            Assert.Equal(1, ball.awakeCount);
            Assert.Same(Child(made, "Body").Transform, ball.body);
        }
        // Filling the pool must not wake the template or move it into the scene, since later
        // copies start from it.
        Assert.Equal(0, template.GetComponent<FixtureBall>()!.awakeCount);
        Assert.Null(template.Scene);
    }
}
