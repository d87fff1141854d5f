/*
 * Checks how objects and components are found in a scene, and how active flags and ownership rules
 * shape the results. Most tests build the same six-object tree, in which each object's Marker
 * value identifies it, so expected results can be written as numbers in visiting order. Searches
 * walk depth first and by default leave out inactive objects together with everything below them.
 * The remaining tests cover a tree with repeated names and objects that belong to no scene.
 */
namespace CannonClash.Platform.Tests.Core;

public class SceneObjectTests
{
    /// <summary>
    /// root (Marker 1)
    ///   a (Marker 2, OtherMarker)
    ///     deep (Marker 3)
    ///   hidden [inactive] (Marker 4)
    ///     inner (Marker 5)
    /// second (Marker 6)
    /// </summary>
    private static HeadlessHost Tree(out Dictionary<string, SceneObject> objects)
    {
        // A lambda cannot capture an out parameter, so the callback fills this local map, which is
        // handed out once the scene has been built.
        var map = new Dictionary<string, SceneObject>();
        var host = World.Start(s =>
        {
            // Creates the object under the given parent, or as a root when there is none, and
            // files it under its name. Names must be unique here, as a repeated one would
            // overwrite the earlier entry.
            SceneObject Make(string name, int value, SceneObject? parent = null)
            {
                var o = s.CreateObject(name, parent?.Transform);
                o.AddComponent<Marker>().Value = value;
                map[name] = o;
                return o;
            }
            var root = Make("root", 1);
            var a = Make("a", 2, root);
            a.AddComponent<OtherMarker>();
            Make("deep", 3, a);
            var hidden = Make("hidden", 4, root);
            // Only hidden's own flag is cleared. Inner, added afterwards, keeps its own flag set
            // and is inactive solely through its parent.
            hidden.SetActive(false);
            Make("inner", 5, hidden);
            Make("second", 6);
        });
        objects = map;
        return host;
    }

    [Theory]
    [InlineData("root", "root")]
    [InlineData("deep", "deep")]
    [InlineData("second", "second")]
    [InlineData("root/a/deep", "deep")]
    [InlineData("hidden", null)]
    [InlineData("inner", null)]
    [InlineData("root/hidden/inner", null)]
    [InlineData("nobody", null)]
    [InlineData("a/deep", null)] // a path starts at a root
    public void FindSeesOnlyActiveObjectsByNameOrPath(string query, string? expected)
    {
        using var host = Tree(out _);
        // A missing object yields null for the name too, which is what the null rows expect.
        Assert.Equal(expected, host.Engine.Find(query)?.Name);
    }

    [Fact]
    public void FindReturnsTheFirstMatchDepthFirstAndSkipsInactiveNamesakes()
    {
        using var host = World.Start(s =>
        {
            var one = s.CreateObject("twin");
            one.SetActive(false);
            var holder = s.CreateObject("holder");
            var two = s.CreateObject("twin", holder.Transform);
            two.Tag = "second";
            s.CreateObject("twin").Tag = "third";
        });
        // The first twin is inactive and the third is a later root. The second lies inside holder,
        // which comes before the third, so depth-first order reaches it first; a search level by
        // level would give "third".
        Assert.Equal("second", host.Engine.Find("twin")!.Tag);
    }

    [Theory]
    [InlineData("root", false, 1)]
    [InlineData("a", false, 2)]
    [InlineData("hidden", false, null)] // searched only when active
    [InlineData("hidden", true, 4)]
    public void GetComponentInChildrenStartsWithTheObjectItself(string from, bool includeInactive, int? expected)
    {
        using var host = Tree(out var o);
        // For "a" the answer is its own 2 rather than deep's 3. Hidden gives null by default
        // because the starting object's own state counts as well.
        Assert.Equal(expected, o[from].GetComponentInChildren<Marker>(includeInactive)?.Value);
    }

    [Theory]
    [InlineData(false, new[] { 1, 2, 3, 6 })]
    [InlineData(true, new[] { 1, 2, 3, 4, 5, 6 })]
    public void SceneWideQueriesWalkRootsInOrderDepthFirst(bool includeInactive, int[] expected)
    {
        using var host = Tree(out _);
        var found = new List<Marker>();
        host.Engine.Scenes.ActiveScene!.FindComponents(found, includeInactive);
        // Without inactive objects both 4 and 5 drop out: inner's own flag is set, but it sits
        // below hidden.
        Assert.Equal(expected, found.Select(m => m.Value));
        if (!includeInactive)
        {
            // The engine-wide queries must agree with the scene's own walk in content and order,
            // and the single-object form returns the first of them.
            Assert.Equal(expected, host.Engine.FindObjectsOfType<Marker>().Select(m => m.Value));
            Assert.Equal(1, host.Engine.FindObjectOfType<Marker>()!.Value);
            Assert.Single(host.Engine.FindObjectsOfType<OtherMarker>());
        }
    }

    [Fact]
    public void ComponentsAreFoundOnTheObjectInChildrenAndInParents()
    {
        using var host = Tree(out var o);
        Assert.Equal(2, o["a"].GetComponent<Marker>()!.Value);
#pragma warning disable CA2263 // the Type overload is under test too
        Assert.NotNull(o["a"].GetComponent(typeof(OtherMarker)));
#pragma warning restore CA2263
        Assert.Null(o["deep"].GetComponent<OtherMarker>());
        Assert.Same(o["deep"].Transform, o["deep"].GetComponent<Transform>());

        // Deep has no OtherMarker, so the search climbs to "a", whose Marker is 2. The -1 stands
        // for nothing found and makes the assertion fail with a readable number.
        Assert.Equal(2, o["deep"].GetComponentInParent<OtherMarker>() is { } m ? m.SceneObject.GetComponent<Marker>()!.Value : -1);
        Assert.Equal(3, o["deep"].GetComponentInParent<Marker>()!.Value); // nearest first: itself
        Assert.Equal(1, o["inner"].GetComponentInParent<Marker>()!.Value); // inactive objects on the way are skipped
        Assert.Equal(5, o["inner"].GetComponentInParent<Marker>(includeInactive: true)!.Value);

        var list = new List<Marker>();
        // The starting object is part of the result, and hidden's subtree is missing until
        // inactive objects are asked for.
        o["root"].GetComponentsInChildren(list);
        Assert.Equal([1, 2, 3], list.Select(x => x.Value));
        list.Clear();
        o["root"].GetComponentsInChildren(list, includeInactive: true);
        Assert.Equal([1, 2, 3, 4, 5], list.Select(x => x.Value));
    }

    [Fact]
    public void ActiveInHierarchyFollowsEveryAncestor()
    {
        using var host = Tree(out var o);
        Assert.True(o["deep"].ActiveInHierarchy);
        Assert.True(o["inner"].ActiveSelf);
        Assert.False(o["inner"].ActiveInHierarchy);
        // Switching root off changes what deep reports for the hierarchy but leaves deep's own
        // flag alone, so switching root on again brings deep back without touching it.
        o["root"].SetActive(false);
        Assert.False(o["deep"].ActiveInHierarchy);
        Assert.True(o["deep"].ActiveSelf);
        Assert.Null(host.Engine.Find("deep"));
        o["root"].SetActive(true);
        // Activating hidden is enough to make inner findable, since inner's own flag was never
        // cleared.
        o["hidden"].SetActive(true);
        Assert.Equal("inner", host.Engine.Find("inner")!.Name);
    }

    [Fact]
    public void NameTagAndDefaults()
    {
        // An object made with the constructor, not through a scene, has no scene but already owns
        // its Transform as component 0.
        var obj = new SceneObject("thing");
        Assert.Equal("Untagged", obj.Tag);
        obj.Tag = "Player";
        obj.Name = "renamed";
        Assert.Equal("renamed", obj.ToString());
        Assert.Same(obj.Transform, obj.Components[0]);
        Assert.Null(obj.Scene);
        // An object has exactly one Transform, so adding a second is refused.
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent(new Transform()));
        var other = new SceneObject("other");
        var m = other.AddComponent<Marker>();
        // A component belongs to one object for good: m is already on other and cannot be added to
        // obj as well.
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent(m));
    }
}
