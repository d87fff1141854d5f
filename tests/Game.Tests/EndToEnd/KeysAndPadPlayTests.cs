/*
 * Plays two matches through GameApp.Run with the bot on the keyboard or the gamepad, recording its
 * input to a replay file and the outcome to a JSON report. The recording is then read back to
 * prove which inputs the bot used. A second run takes its input from that file, and its report
 * must equal the first character for character, so the order is fixed: record, inspect, replay,
 * compare.
 */
using CannonClash.Desktop;
using CannonClash.Desktop.Replays;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.EndToEnd;

/// <summary>Whole levels played without a pointer, through the game's own entry point, and replayed exactly.</summary>
[RunsLong]
public sealed class KeysAndPadPlayTests : GameStateTest
{
    [Theory]
    [InlineData(InputDevice.Keyboard)]
    [InlineData(InputDevice.Gamepad)]
    public void ALevelIsWonWithoutThePointerAndReplaysToTheSameReport(InputDevice device)
    {
        using var data = new TempFolder();
        var content = RealContentRun.ContentDirectory();
        string replay = Path.Combine(data.Path, "match.replay"), live = Path.Combine(data.Path, "live.json"), played = Path.Combine(data.Path, "played.json");
        Assert.Equal(0, GameApp.Run(new RunOptions
        {
            ContentDirectory = content, DataDirectory = data.Path, Headless = true, AutoPlay = true, BotDevice = device, Level = 0, Seed = 5,
            Frames = 20000, Matches = 2, Record = replay, Report = live,
        }));
        var recorded = ReplayReader.Read(replay);
        // Without this check a bot that still used the pointer would win just as well, and the
        // test would prove nothing about keys or pad.
        Assert.DoesNotContain(recorded.Changes, c => c.State.Pressed || c.State.Released || c.State.Down);
        if (device == InputDevice.Keyboard)
        {
            Assert.Contains(recorded.Changes, c => c.State.KeysPressed.Contains(Key.Space));
            Assert.Contains(recorded.Changes, c => c.State.KeysHeld.Contains(Key.Shift));
            Assert.Contains(recorded.Changes, c => c.State.KeysPressed.Contains(Key.Enter)); // NEXT LEVEL on the end screen
        }
        else
        {
            Assert.Contains(recorded.Changes, c => c.State.PadPressed.Contains(PadButton.A));
            Assert.Contains(recorded.Changes, c => c.State.PadPressed.Any(b => b is PadButton.DPadUp or PadButton.DPadDown or PadButton.DPadLeft or PadButton.DPadRight));
            Assert.Contains(recorded.Changes, c => c.State.Stick != default);
        }
        var report = File.ReadAllText(live);
        Assert.Contains("\"level\": 2", report, StringComparison.Ordinal); // the first level won, the second too

        // No bot, seed, level or match count is passed here, so the matches have to be rebuilt
        // from the recording and not played afresh.
        Assert.Equal(0, GameApp.Run(new RunOptions { ContentDirectory = content, DataDirectory = data.Path, Headless = true, Replay = replay, Report = played }));
        Assert.Equal(report, File.ReadAllText(played));
    }
}
