/*
 * Follows the interface of the first level through a bot-played match, and checks that level data
 * can turn the ground counts off. The first test steps to each change of turn, gives the labels a
 * frame to catch up and then reads them; up to the war it checks them inside the wait itself. The
 * second test edits a temporary copy of the content and starts a run on that copy.
 */
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.EndToEnd;

/// <summary>The counts over the grounds, the turn pill and the first level's hint, on the shipped first level.</summary>
public sealed class TargetAndTurnLabelTests : GameStateTest
{
    /// <summary>
    /// Labels are found by the ground's object name, so renaming either side of that link makes the
    /// lookup fail here.
    /// </summary>
    private static Text LabelOf(Engine engine, Ground g) =>
        engine.Find("Arena/Level UI/Ground Labels/Label : " + g.SceneObject.Name)!.GetComponentInChildren<Text>()!;

    [Fact]
    public void LabelsShowFillCountsThenLiveCrowdsAndThePillAndHintFollowTheTurns()
    {
        using var run = new RealContentRun(seed: 11, level: 0);
        Assert.True(run.Host.RunUntil(() => GameController.sharedInstance != null, 30));
        run.Host.Run(3);
        var gc = GameController.sharedInstance!;
        var engine = run.Engine;
        var pill = engine.Find("Arena/Level UI/Turn Pill/Label")!.GetComponent<Text>()!;
        var hint = engine.Find("Aim Hint/Pill")!;
        // An unclaimed ground shows its fill count rounded up: an alan of 7.2 reads "×8".
        foreach (var g in gc.Grounds) Assert.Equal("×" + (int)MathF.Ceiling(g.alan), LabelOf(engine, g).Value);
        Assert.Equal("YOUR TURN", pill.Shown);
        Assert.True(hint.ActiveInHierarchy);

        Assert.True(run.Host.RunUntil(() => !gc.playerTurn, 600), "the player never fired");
        // The turn flips during the frame just run; one more lets the pill and hint follow.
        run.Host.Step();
        Assert.Equal("ENEMY TURN", pill.Shown);
        Assert.False(hint.ActiveInHierarchy);

        bool sawCrowd = false;
        bool hintCameBack = false;
        // The condition doubles as a check made each time it is evaluated, so a wrong label fails
        // at once instead of being missed between samples.
        Assert.True(run.Host.RunUntil(() =>
        {
            // Latched with |=, so even a brief return of the hint is remembered until the wait
            // ends.
            hintCameBack |= hint.ActiveInHierarchy;
            foreach (var g in gc.Grounds)
            {
                var label = LabelOf(engine, g);
                // A ground that is claimed but holds no balls yet matches neither branch, so its
                // label is left unchecked.
                if (g.isEmpty) Assert.StartsWith("×", label.Value, StringComparison.Ordinal);
                else if (g.Balls.Count > 0)
                {
                    Assert.Equal(g.Balls.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Value);
                    Assert.Equal(g.isPlayer ? new Color(0x7D / 255f, 0xB4 / 255f, 1f) : new Color(1f, 0x80 / 255f, 0x80 / 255f), label.Color);
                    sawCrowd = true;
                }
            }
            return gc.warTurn;
        }, 4000), "the war never began");
        // Without this the test could pass with no crowd label ever compared.
        Assert.True(sawCrowd);
        Assert.False(hintCameBack, "the hint came back after the first shot");
        run.Host.Step();
        Assert.False(pill.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ALevelTurnsTheCountsOffInItsOwnFile()
    {
        // A uniquely named copy keeps the edit away from the shipped content and from other tests
        // running at the same time.
        var content = Path.Combine(Path.GetTempPath(), "cc-labels-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(RealContentRun.ContentDirectory(), content);
        try
        {
            var level1 = Path.Combine(content, "scenes", "Level1.json");
            var text = File.ReadAllText(level1);
            // The arena instance's own overrides gain one entry that switches the counts off.
            const string Overrides = "\"overrides\": {";
            int arena = text.IndexOf("\"prefabs/Arena\"", StringComparison.Ordinal);
            // The search starts at the arena's entry, so overrides of objects placed earlier in
            // the file are passed over.
            int at = text.IndexOf(Overrides, arena, StringComparison.Ordinal);
            Assert.True(arena >= 0 && at > arena, "the first level places the arena with overrides of its own");
            // Moves past the opening brace, so the new entry goes in first and its trailing comma
            // joins it to what follows.
            at += Overrides.Length;
            File.WriteAllText(level1, text[..at] + " \"Level UI/Ground Labels\": { \"active\": false }," + text[at..]);

            using var run = new RealContentRun(seed: 2, level: 0, autoplay: false, contentDirectory: content);
            Assert.True(run.Host.RunUntil(() => GameController.sharedInstance != null, 30));
            run.Host.Run(3);
            Assert.Null(run.Engine.Find("Arena/Level UI/Ground Labels"));
            Assert.Empty(run.Engine.FindObjectsOfType<GroundLabels>());
            // The pill is still found, so the counts went alone and not with the whole level UI.
            Assert.NotNull(run.Engine.Find("Arena/Level UI/Turn Pill"));
        }
        finally
        {
            // The run is declared inside the try block, so it is disposed before its content is
            // deleted.
            Directory.Delete(content, recursive: true);
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }
}
