/*
 * Keeps a tree of four named objects plus a remembered lookup in step through ten kinds of change.
 * Each theory row builds the tree, asks twice so that an answer has been remembered, applies one
 * change, then asks before and after the frame ends. The local Ask compares the remembered lookup
 * with a plain recursive search and appends the value to a shared list, whose last entry is
 * checked against the row's number.
 */
namespace CannonClash.Platform.Tests.Core;

/// <summary>A search of an object's subtree remembered between frames gives what the search itself gives.</summary>
public class RememberedSearchTests
{
    /// <summary>
    /// ball
    ///   body (Marker 1)
    ///     model (Marker 2)
    ///   spare [inactive] (Marker 3)
    /// elsewhere
    /// </summary>
    [Theory]
    [InlineData("marker added to the ball", 9)]
    [InlineData("body deactivated", 3)]
    [InlineData("body deactivated and back", 1)]
    [InlineData("marker removed from the body", 2)]
    [InlineData("body destroyed", 3)]
    [InlineData("model destroyed, then the body's marker", 3)]
    [InlineData("body moved elsewhere", 3)]
    [InlineData("a child with a marker put first", 7)]
    [InlineData("spare activated, body deactivated", 3)]
    [InlineData("the ball deactivated", 1)]
    public void TheRememberedAnswerFollowsEveryChangeOfTheSubtree(string change, int expected)
    {
        SceneObject ball = null!, body = null!, model = null!, spare = null!, elsewhere = null!;
        using var host = World.Start(s =>
        {
            ball = s.CreateObject("ball");
            body = s.CreateObject("body", ball.Transform);
            body.AddComponent<Marker>().Value = 1;
            model = s.CreateObject("model", body.Transform);
            model.AddComponent<Marker>().Value = 2;
            spare = s.CreateObject("spare", ball.Transform);
            spare.AddComponent<Marker>().Value = 3;
            spare.SetActive(false);
            elsewhere = s.CreateObject("elsewhere");
        });
        var seen = new List<int?>();
        void Ask()
        {
            // The plain walk is the yardstick because GetComponentInChildren searches an inactive
            // object only on request, while the remembered search still answers for an inactive
            // ball. The two are therefore compared only while the ball is active.
            var plain = FindIgnoringOwnFlag(ball);
            if (ball.ActiveInHierarchy) Assert.Same(ball.GetComponentInChildren<Marker>(), plain);
            var remembered = ball.GetComponentInChildrenRemembered<Marker>();
            Assert.Same(plain, remembered);
            seen.Add(remembered?.Value);
        }
        Ask();
        // The second call meets an unchanged tree, so it must repeat the first answer.
        Ask();
        Assert.Equal(1, seen[^1]);

        switch (change)
        {
            case "marker added to the ball": ball.AddComponent<Marker>().Value = 9; break;
            case "body deactivated": body.SetActive(false); spare.SetActive(true); break;
            // The Ask in between gets null, as spare is inactive too, so a remembered "nothing"
            // must also give way when body returns.
            case "body deactivated and back": body.SetActive(false); Ask(); body.SetActive(true); break;
            case "marker removed from the body": Component.Destroy(body.GetComponent<Marker>()); break;
            case "body destroyed": Component.Destroy(body); spare.SetActive(true); break;
            case "model destroyed, then the body's marker":
                Component.Destroy(model);
                host.Step();
                // Body's own marker still answers 1 here, though the model below it is gone.
                Ask();
                Component.Destroy(body.GetComponent<Marker>());
                spare.SetActive(true);
                break;
            case "body moved elsewhere": body.Transform.SetParent(elsewhere.Transform); spare.SetActive(true); break;
            case "a child with a marker put first":
                body.Transform.SetParent(elsewhere.Transform);
                Ask();
                var first = new SceneObject("first");
                first.AddComponent<Marker>().Value = 7;
                first.Transform.SetParent(ball.Transform);
                Ask();
                // Body is appended after first, so depth-first order reaches 7 before body's 1.
                body.Transform.SetParent(ball.Transform);
                break;
            // With both active, body still answers 1 as the earlier child; switching it off lets
            // spare's 3 through.
            case "spare activated, body deactivated": spare.SetActive(true); Ask(); body.SetActive(false); break;
            case "the ball deactivated": ball.SetActive(false); break;
        }
        Ask();
        host.Step(); // removals and destroys take effect at the end of the frame
        Ask();
        Assert.Equal(expected, seen[^1]);
    }

    /// <summary>Depth first over the object and its active descendants, whatever the object's own flag.</summary>
    private static Marker? FindIgnoringOwnFlag(SceneObject obj)
    {
        if (obj.GetComponent<Marker>() is { } own) return own;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).SceneObject;
            // Only children are tested for their flag, so an inactive child hides its whole
            // subtree while the starting object is searched regardless.
            if (child.ActiveSelf && FindIgnoringOwnFlag(child) is { } found) return found;
        }
        return null;
    }
}
