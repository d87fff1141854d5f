/*
 * Checks that the haptic button shows the stored setting and that a press flips, redraws and saves
 * it. Each test calls Host, which builds the button with an Off and an On child and runs one
 * frame; the test then reads which child is active. The three fields are filled inside Host's
 * scene callback, so Host must come first.
 */
using System.Text.Json;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Services;

public class HapticButtonTests : GameStateTest
{
    private HapticButton _button = null!;
    private SceneObject _off = null!;
    private SceneObject _on = null!;

    private HeadlessHost Host(string? folder = null, int? stored = null)
    {
        var host = GameStatics.Host(s =>
        {
            var o = s.CreateObject("Haptic Button");
            _off = s.CreateObject("Off", o.Transform);
            _on = s.CreateObject("On", o.Transform);
            _button = o.AddComponent<HapticButton>();
        }, dataDirectory: folder);
        // Seeded before the first Step, so the button meets the value in that frame. Null leaves
        // the key unwritten, which is the first-run case.
        if (stored != null) host.Engine.Store.SetInt("Haptic_", stored.Value);
        host.Step();
        return host;
    }

    private static int StoredOnDisk(string folder)
    {
        // Reads the file, not the in-memory store, so a press that had not been saved yet would
        // fail here.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "progress.json")));
        return doc.RootElement.GetProperty("Haptic_").GetInt32();
    }

    [Fact]
    public void OnAFirstRunTheButtonShowsOn()
    {
        Host();
        Assert.True(_on.ActiveSelf);
        Assert.False(_off.ActiveSelf);
    }

    [Fact]
    public void AStoredOffShowsOffBeforeTheFirstFrame()
    {
        Host(stored: 2);
        Assert.False(_on.ActiveSelf);
        Assert.True(_off.ActiveSelf);
    }

    [Fact]
    public void EachPressFlipsTheSwitchAndSavesAtOnce()
    {
        using var folder = new TempFolder();
        Host(folder.Path);

        _button.Click();
        Assert.False(Data.Haptic);
        Assert.Equal(0, StoredOnDisk(folder.Path));
        Assert.True(_off.ActiveSelf);
        Assert.False(_on.ActiveSelf);

        _button.Click();
        Assert.True(Data.Haptic);
        Assert.Equal(1, StoredOnDisk(folder.Path));
        Assert.False(_off.ActiveSelf);
        Assert.True(_on.ActiveSelf);
    }

    [Fact]
    public void SwitchingOnAStoredTwoWritesOne()
    {
        // A stored 2 shows as off, and the press must write 1; an arithmetic flip such as 1 - 2
        // would store -1.
        var host = Host(stored: 2);
        _button.Click();
        Assert.Equal(1, host.Engine.Store.GetInt("Haptic_"));
        Assert.True(_on.ActiveSelf);
    }
}
