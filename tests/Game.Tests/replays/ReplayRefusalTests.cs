/*
 * Runs whole headless matches against a temporary copy of the content, edits that copy, and checks
 * the exit code and the text sent to ReplayMessages. One test leaves the content check on and
 * expects a refusal; the other turns it off with ReplayOnOtherContent, so that the match plays
 * until a recorded check disagrees. Both end with exit code 1, so only the message tells the two
 * outcomes apart.
 */
using CannonClash.Desktop;
using CannonClash.Game.Tests.EndToEnd;
using CannonClash.Game.Tests.Services;

namespace CannonClash.Game.Tests.Replays;

/// <summary>
/// The replay gate against changed content: a replay made with other content is refused; played all the same, it
/// names the first frame where the run departs from the recording and what departed.
/// </summary>
public sealed class ReplayRefusalTests
{
    /// <summary>
    /// Tests edit the result, so the shipped content must not be used directly. File.Copy does not
    /// overwrite, so a second call with the same folder throws.
    /// </summary>
    private static string CopyOfContent(string folder)
    {
        var source = RealContentRun.ContentDirectory();
        var content = Path.Combine(folder, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return content;
    }

    [Fact]
    public void ReplayAgainstChangedContentIsRefused()
    {
        using var data = new TempFolder();
        var content = CopyOfContent(data.Path);
        var replay = Path.Combine(data.Path, "run.replay");
        var options = new RunOptions { ContentDirectory = content, DataDirectory = data.Path, Headless = true, AutoPlay = true, Frames = 40, Record = replay };
        Assert.Equal(0, GameApp.Run(options));
        // Control run: with the content untouched the replay must pass, which ties the later exit
        // code 1 to the edit alone.
        Assert.Equal(0, GameApp.Run(new RunOptions { ContentDirectory = content, DataDirectory = data.Path, Headless = true, Replay = replay }));

        // A newline after the end of the JSON leaves its parsed values alone, yet the added line
        // must still change the content's fingerprint.
        File.AppendAllText(Path.Combine(content, "build.json"), "\n");
        var refusal = new StringWriter();
        int code = GameApp.Run(new RunOptions { ContentDirectory = content, DataDirectory = data.Path, Headless = true, Replay = replay, ReplayMessages = refusal });
        Assert.Equal(1, code);
        Assert.Contains("recorded with other content", refusal.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void AChangedLevelMakesItsRecordedMatchDepartAtAFrameThatIsNamed()
    {
        // One platform of level 2 holds one ball more: the bot's first shots still fly as recorded, the claim fills
        // the platform differently, and the first check after that says so.
        using var data = new TempFolder();
        var content = CopyOfContent(data.Path);
        var level = Path.Combine(content, "scenes", "Level2.json");
        var text = File.ReadAllText(level);
        // Editing the text in place, rather than parsing and rewriting the JSON, keeps every other
        // character as it was. Only the first "alan" in the file is changed.
        int at = text.IndexOf("\"alan\": ", StringComparison.Ordinal);
        Assert.True(at >= 0, "Level2.json has no fill count to change");
        int end = text.IndexOfAny([',', '\n', '}'], at);
        // The searched key, with its quotes, colon and space, is 8 characters long, so the number
        // starts at at + 8 and runs to the next comma, line end or brace. From "alan": 12, this
        // takes 12, and 13 is written back.
        int fill = int.Parse(text[(at + 8)..end].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(level, text[..(at + 8)] + (fill + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + text[end..]);

        var messages = new StringWriter();
        // Levels count from 0 here, so golden file 1 belongs to Level2.json, the level just
        // edited.
        int code = GameApp.Run(new RunOptions
        {
            ContentDirectory = content, DataDirectory = data.Path, Headless = true, Replay = GoldenFiles.File(1, "replay"),
            ReplayOnOtherContent = true, ReplayMessages = messages,
        });
        Assert.Equal(1, code);
        var said = messages.ToString();
        var match = System.Text.RegularExpressions.Regex.Match(said, @"departs from the recording at frame (\d+) \(the first check that differs\): (.+)\.");
        Assert.True(match.Success, said);
        // State checks are recorded at fixed intervals, so the named frame must be a multiple of
        // 30: it is the first check that sees the difference, not necessarily the frame where it
        // arose.
        Assert.Equal(0, int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) % 30);
        Assert.Contains("grounds", match.Groups[2].Value, StringComparison.Ordinal);
    }
}
