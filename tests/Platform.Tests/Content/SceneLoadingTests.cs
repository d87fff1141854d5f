/*
 * Loads the fixture scene scenes/level.json through a ContentLibrary and checks the objects,
 * components, plain values, references and assets that come back. A test calls LoadSceneObjects,
 * walks from the returned roots with At, and asserts on what it finds there, often the AllValues
 * component on Level/Values. xUnit makes a new instance of the class per test, so the library is
 * requested afresh each time. Within one test, repeated loads go through the same library, which
 * the sharing checks rely on.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Content;

public class SceneLoadingTests
{
    private readonly ContentLibrary _library = ContentFixtures.Library(ContentFixtures.Good);

    /// <summary>
    /// Follows a slash-separated path by name: "Level/Grounds/G1" picks the root Level, then its
    /// child Grounds, then that child's G1. Single throws when a name is missing or occurs twice
    /// among siblings, so a wrong path fails the test rather than returning null.
    /// </summary>
    private static SceneObject At(IReadOnlyList<SceneObject> roots, string path)
    {
        var parts = path.Split('/');
        var current = roots.Single(r => r.Name == parts[0]);
        // A path of one part skips the loop and returns the root. The query reads current lazily,
        // but Single finishes it before the assignment, so one pass looks at the children of one
        // parent.
        foreach (var part in parts.Skip(1))
            current = Enumerable.Range(0, current.Transform.ChildCount).Select(i => current.Transform.GetChild(i).SceneObject).Single(c => c.Name == part);
        return current;
    }

    [Fact]
    public void ObjectsGetTheirNamesTagsLayersFlagsAndLocalPose()
    {
        var roots = _library.LoadSceneObjects("scenes/level.json");

        Assert.Equal(["Level", "Camera"], roots.Select(r => r.Name));
        var g1 = At(roots, "Level/Grounds/G1");
        Assert.Equal("Ground", g1.Tag);
        Assert.Equal(3, g1.Layer);
        Assert.True(g1.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), g1.Transform.LocalPosition);
        // Compared by angle with a tolerance, because a rotation worked out from Euler angles
        // carries rounding errors that exact equality would reject.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), g1.Transform.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(2, 1, 4), g1.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), At(roots, "Level/Grounds/G1/Point").Transform.LocalPosition);

        var g2 = At(roots, "Level/Grounds/G2");
        Assert.False(g2.ActiveSelf);
        // Vector3(3) sets all three axes to 3, a uniform scale, where G1 has a different value per
        // axis.
        Assert.Equal(new Vector3(3), g2.Transform.LocalScale);
        Assert.Equal("Untagged", g2.Tag);
        // Loaded objects are detached: nothing of them runs until a scene takes them.
        Assert.All(roots, r => Assert.Null(r.Scene));
    }

    [Fact]
    public void ComponentsComeInFileOrderWithTheirEnabledFlags()
    {
        var g1 = At(_library.LoadSceneObjects("scenes/level.json"), "Level/Grounds/G1");

        // Assert.Collection needs exactly four components in this order, with the Transform first.
        // The two box colliders share a type, so only their position tells the enabled one from
        // the disabled one.
        Assert.Collection(g1.Components,
            c => Assert.IsType<Transform>(c),
            c => Assert.IsType<FixtureGround>(c),
            c => Assert.True(Assert.IsType<BoxCollider>(c).Enabled),
            c => Assert.False(Assert.IsType<BoxCollider>(c).Enabled));
        var boxes = new List<BoxCollider>();
        // Both colliders must land in the list although one is disabled; otherwise boxes[1] would
        // be out of range.
        g1.GetComponents(boxes);
        Assert.Equal(new Vector3(4, 0.5f, 4), boxes[0].Size);
        Assert.Equal(Vector3.One, boxes[1].Size);
        Assert.True(boxes[1].IsTrigger);
    }

    [Fact]
    public void EveryKindOfPlainValueIsRead()
    {
        var v = At(_library.LoadSceneObjects("scenes/level.json"), "Level/Values").GetComponent<AllValues>()!;

        Assert.True(v.flag);
        Assert.Equal(-42, v.count);
        // Larger than int.MaxValue (2,147,483,647), so reading the number through an int could not
        // give this result.
        Assert.Equal(9_000_000_000L, v.big);
        Assert.Equal(0.25f, v.ratio);
        // 0.1 has no exact binary form: a value that passed through a float would come back as
        // about 0.1000000015 and fail here. The 0.25 above is exact in both types.
        Assert.Equal(0.1, v.precise);
        Assert.Equal("Cube (2)", v.label);
        Assert.Null(v.maybe);
        Assert.Equal(FixtureSide.Right, v.side);
        Assert.Equal(FixtureAxes.X | FixtureAxes.Z, v.axes);
        Assert.Equal(new Vector2(1.5f, 2.5f), v.size2);
        Assert.Equal(new Vector3(1, -2, 3.5f), v.offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), v.weights);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), v.turn) < 0.01f);
        // The 128 / 255 channels are about 0.502, so a byte channel is divided by 255 and not
        // rounded to a half. The shade below has an exact 0.5.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), v.tint);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1), v.shade);
        Assert.Equal([3, 1, 2], v.ids!);
        Assert.Equal([1f, 2.5f, -3f], v.floats!);
        Assert.Equal(["a", "b"], v.words!);
        Assert.Equal(1, v.range.min);
        Assert.Equal(4, v.range.max);
        Assert.Null(v.nothing);
        Assert.Equal(5, v.Hidden);
        Assert.Equal(3, v.Speed);
    }

    [Fact]
    public void ReferencesNameObjectsTransformsAndComponentsByPath()
    {
        // The lookups below must share this one load, since another load builds new objects and
        // Assert.Same would then fail.
        var roots = _library.LoadSceneObjects("scenes/level.json");
        var v = At(roots, "Level/Values").GetComponent<AllValues>()!;
        var g1 = At(roots, "Level/Grounds/G1");
        var point = At(roots, "Level/Grounds/G1/Point");

        Assert.Same(At(roots, "Level/Grounds/G2"), v.other);
        Assert.Same(point.Transform, v.otherTransform);
        Assert.Same(g1.GetComponent<FixtureGround>(), v.ground);
        // "component" picks the type when the member's type is a base: the first box collider, not the ground.
        Assert.Same(g1.GetComponent<BoxCollider>(), v.pickedCollider);
        // The null entry keeps its place, so the array still has three elements and the indexes
        // match the file.
        Assert.Equal(new Transform?[] { g1.Transform, point.Transform, null }, v.points!);
        // A reference may point into a prefab instance placed later in the same file.
        Assert.Same(At(roots, "Level/Player Cannon/Spare Ball"), Assert.Single(g1.GetComponent<FixtureGround>()!.Balls!));
        Assert.Same(point.Transform, g1.GetComponent<FixtureGround>()!.point);
    }

    [Fact]
    public void AssetsAreNamedAndShared()
    {
        var v = At(_library.LoadSceneObjects("scenes/level.json"), "Level/Values").GetComponent<AllValues>()!;

        var player = v.material!;
        Assert.Equal("player", player.Name);
        // 0x33 is 51 and 0x66 is 102, which gives red 0.2 and green 0.4, with full blue and alpha.
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 1f, 1f), player.Color);
        Assert.False(player.Unlit);
        Assert.Same(player, v.materials![0]);
        // Loading the material by name returns the instance the scene already holds, so a change
        // to it shows wherever it is used.
        Assert.Same(_library.LoadAsset<Material>("materials/player"), player);
        var enemy = v.materials[1];
        Assert.Equal("Enemy Red", enemy.Name);
        Assert.Equal(new Color(1, 0, 0, 0.5f), enemy.Color);
        Assert.True(enemy.Unlit);

        Assert.Same(PrimitiveMeshes.Get(MeshKind.Sphere), v.mesh);

        // A prefab goes into a SceneObject member as the template itself, into a Transform member as its
        // root's transform, and into a component member as that component of its root.
        var ball = _library.LoadPrefab("prefabs/ball");
        Assert.Same(ball, v.template);
        Assert.Same(ball.Transform, v.templateTransform);
        Assert.Same(_library.LoadPrefab("big-ball").GetComponent<FixtureBall>(), v.templateBall);
        Assert.Null(ball.Scene);
    }

    [Fact]
    public void EveryLoadOfASceneFileBuildsNewObjects()
    {
        var first = _library.LoadSceneObjects("scenes/level.json");
        var second = _library.LoadSceneObjects("scenes/level.json");

        Assert.NotSame(first[0], second[0]);
        var a = At(first, "Level/Values").GetComponent<AllValues>()!;
        var b = At(second, "Level/Values").GetComponent<AllValues>()!;
        // Arrays belong to one load and can be changed without touching the other scene, while the
        // material stays one shared instance.
        Assert.NotSame(a.floats, b.floats);
        Assert.Same(a.material, b.material);
    }
}
