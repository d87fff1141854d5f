/*
 * Covers the headless host that other tests build on: frame counting against a simulated clock,
 * refusal to step without a scene, scripted input, and the log and store files of a data folder.
 */
namespace CannonClash.Platform.Tests.Hosting;

public class HeadlessHostTests
{
    [Fact]
    public void RunAndRunUntilCountFramesNotWallTime()
    {
        using var host = World.Empty();
        host.Run(5);
        Assert.Equal(5, host.Frames);
        Assert.Equal(5 / 60.0, host.Clock.Now, 9);

        // Five frames have run, so the condition turns true after three more, within the limit of
        // ten.
        Assert.True(host.RunUntil(() => host.Frames >= 8, maxFrames: 10));
        Assert.Equal(8, host.Frames);
        Assert.True(host.RunUntil(() => true, maxFrames: 0)); // already true: no frame
        Assert.Equal(8, host.Frames);

        // A condition that never holds uses up its whole limit and returns false: 8 + 4 = 12
        // frames.
        Assert.False(host.RunUntil(() => false, maxFrames: 4));
        Assert.Equal(12, host.Frames);

        host.FrameDuration = 0.5;
        // Two seconds at 0.5 per frame are four frames, 12 + 4 = 16.
        host.RunSeconds(2);
        Assert.Equal(16, host.Frames);
    }

    [Fact]
    public void TickingBeforeAnySceneIsLoadedIsRefused()
    {
        using var host = new HeadlessHost();
        Assert.Throws<InvalidOperationException>(host.Step);
    }

    [Fact]
    public void ScriptedInputReachesComponentsInTheNextFrame()
    {
        using var host = World.Empty();
        var seen = new List<bool>();
        host.AddProbe("p", new EventLog()).OnUpdating = p => seen.Add(p.Input.PointerPressed);
        host.Step();
        host.Input.Press(new(10, 20));
        host.Step();
        host.Step();
        // The press is given between the first and second step, so just the second frame sees it.
        Assert.Equal([false, true, false], seen);
    }

    [Fact]
    public void AnEngineWithADataFolderWritesItsLogThere()
    {
        // A fresh GUID keeps concurrent or repeated runs out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "cc-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner scope disposes the host before its files are read back and the folder is
            // deleted.
            using (var host = new HeadlessHost(dataDirectory: dir))
            {
                host.StartWith(_ => { });
                host.Engine.Log.Warning("careful");
                host.Engine.Store.SetInt("Level_", 3);
                Assert.True(host.Engine.Store.Save());
                Assert.Contains("careful", host.Log.Messages);
            }
            Assert.Contains("careful", File.ReadAllText(Path.Combine(dir, Engine.LogFileName)));
            Assert.True(File.Exists(Path.Combine(dir, Engine.StoreFileName)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
