using CannonClash.Desktop;
using CannonClash.Game.Tests.EndToEnd;
using CannonClash.Game.Tests.Services;

namespace CannonClash.Game.Tests.Replays;

/// <summary>A replay made with other content is refused with one message on the console (which the test reads).</summary>
[Collection(ConsoleUsers.Name)]
public sealed class ReplayRefusalTests
{
    [Fact]
    public void ReplayAgainstChangedContentIsRefused()
    {
        using var data = new TempFolder();
        var source = RealContentRun.ContentDirectory();
        var content = Path.Combine(data.Path, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var replay = Path.Combine(data.Path, "run.replay");
        var options = new RunOptions { ContentDirectory = content, DataDirectory = data.Path, Headless = true, AutoPlay = true, Frames = 40, Record = replay };
        Assert.Equal(0, GameApp.Run(options));
        Assert.Equal(0, GameApp.Run(new RunOptions { ContentDirectory = content, DataDirectory = data.Path, Headless = true, Replay = replay }));

        File.AppendAllText(Path.Combine(content, "build.json"), "\n");
        var refusal = new StringWriter();
        var before = Console.Error;
        Console.SetError(refusal);
        int code;
        try
        {
            code = GameApp.Run(new RunOptions { ContentDirectory = content, DataDirectory = data.Path, Headless = true, Replay = replay });
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Equal(1, code);
        Assert.Contains("recorded with other content", refusal.ToString(), StringComparison.Ordinal);
    }
}
