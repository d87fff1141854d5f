/*
 * Checks the replay text format from both ends: what ReplayWriter writes, ReplayReader must give
 * back, and damaged or foreign text must be refused with a telling message. The main test drives
 * one engine with scripted input while a ReplayRecorder listens, parses the text, and lets
 * ReplayInput drive a second engine. Run steps both engines and captures each frame in the same
 * way, so the two lists can be compared directly. The header tests need no engine: they write a
 * header alone and read its line back.
 */
using System.Numerics;
using CannonClash.Desktop.Replays;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Replays;

/// <summary>
/// Input recorded from a running engine, written to replay text, read back and played into a second engine: every
/// frame must see the same pointer, keys, screen and clock values, bit for bit.
/// </summary>
public sealed class ReplayRoundTripTests
{
    /// <summary>What one frame of an engine saw: its outside input plus the clock values that components read.</summary>
    public sealed record Seen(ReplayFrame Input, int Delta, int Unscaled, int Real);

    /// <summary>
    /// Steps holds one duration per frame, so its length is also the number of frames. Actions is
    /// keyed by frame number from 1, while Shows indexes the captured list from 0: seen[3] is frame
    /// 4. Shows proves that the recorded run really had the input in question; without it two runs
    /// that both missed the input would compare equal.
    /// </summary>
    public sealed record Case(string Name, double[] Steps, Dictionary<int, Action<ScriptedInput, ScreenInfo>> Actions, Func<IReadOnlyList<Seen>, bool> Shows)
    {
        /// <summary>
        /// Gives the test runner a short name to show instead of the record's full member dump.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly double[] Even = Enumerable.Repeat(1.0 / 30, 14).ToArray();

    /// <summary>
    /// The expected counts follow from the frame numbers: an action takes effect in its own frame,
    /// and a release ends the hold in that frame. The drag is pressed in frame 2 and released in 9,
    /// so it is down in frames 2 to 8, which is 7. Left is held in 2 to 6 (5 frames), Shift in 2 to
    /// 4 (3 frames), pad button A in 2 and 3. Tapped keys last one frame. The uneven case has six
    /// different durations, of which at least five must show in the deltas.
    /// </summary>
    public static TheoryData<Case> Cases() => new()
    {
        new Case("sub-frame click", Even,
            new() { [3] = (i, _) => i.Tap(new Vector2(100.5f, 200.25f)) },
            seen => seen.Any(s => s.Input is { Pressed: true, Released: true, Down: false, Position.X: 100.5f })),
        new Case("held drag", Even,
            new()
            {
                [2] = (i, _) => i.Press(new Vector2(50, 60)),
                [3] = (i, _) => i.MoveTo(new Vector2(61.3f, 66.6f)),
                [4] = (i, _) => i.MoveTo(new Vector2(72.7f, 71.1f)),
                [6] = (i, _) => i.MoveTo(new Vector2(90.01f, 80.02f)),
                [9] = (i, _) => i.Release(),
            },
            seen => seen.Count(s => s.Input.Down) == 7 && seen.Count(s => s.Input.Released) == 1),
        new Case("key tap", Even,
            new() { [4] = (i, _) => i.PressKey(Key.F), [6] = (i, _) => { i.PressKey(Key.F11); i.PressKey(Key.A); } },
            seen => seen[3].Input.KeysPressed.SequenceEqual([Key.F]) && seen[5].Input.KeysHeld.Length == 2 && seen[6].Input.KeysPressed.Length == 0),
        new Case("held keys", Even,
            new() { [2] = (i, _) => { i.HoldKey(Key.Left); i.HoldKey(Key.Shift); }, [5] = (i, _) => i.ReleaseKey(Key.Shift), [7] = (i, _) => i.ReleaseKey(Key.Left) },
            seen => seen.Count(s => s.Input.KeysHeld.Contains(Key.Left)) == 5 && seen.Count(s => s.Input.KeysHeld.Contains(Key.Shift)) == 3),
        new Case("pad buttons, stick and triggers", Even,
            new()
            {
                [2] = (i, _) => { i.HoldPad(PadButton.A); i.SetStick(new Vector2(0.3333f, -0.7071f)); },
                [4] = (i, _) => { i.ReleasePad(PadButton.A); i.PressPad(PadButton.DPadUp); i.SetTriggers(0.25f, 1f); },
                [7] = (i, _) => { i.SetStick(Vector2.Zero); i.PressPad(PadButton.Start); },
            },
            seen => seen.Count(s => s.Input.PadHeld.Contains(PadButton.A)) == 2 && seen[3].Input.PadPressed.SequenceEqual([PadButton.DPadUp])
                    && seen[2].Input.Stick == new Vector2(0.3333f, -0.7071f) && seen[^1].Input.Triggers == new Vector2(0.25f, 1f)
                    && seen[^1].Input.Stick == Vector2.Zero),
        new Case("uneven frames and a resize", [0.016, 0.05, 1.0 / 30, 0.4, 0.0071, 1.0 / 30, 1.0 / 30, 0.021],
            new() { [2] = (i, _) => i.Tap(new Vector2(1, 2)), [5] = (_, s) => s.Size = new Vector2(1280, 720) },
            seen => seen.Select(s => s.Delta).Distinct().Count() >= 5 && seen[^1].Input.Screen == new Vector2(1280, 720)),
        new Case("the window loses the focus twice", Even,
            new() { [4] = (_, s) => s.FocusLosses++, [9] = (_, s) => s.FocusLosses++ },
            seen => seen[3].Input.FocusLosses == 1 && seen[^1].Input.FocusLosses == 2),
        new Case("the wheel turns in two frames in a row, then rests", Even,
            new() { [3] = (i, _) => i.Wheel(1), [4] = (i, _) => i.Wheel(-2.5f), [8] = (i, _) => i.Wheel(0.125f) },
            seen => seen[2].Input.Wheel == 1 && seen[3].Input.Wheel == -2.5f && seen[4].Input.Wheel == 0 && seen[7].Input.Wheel == 0.125f && seen[8].Input.Wheel == 0),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ReplayedRunSeesWhatTheRecordedRunSaw(Case c)
    {
        var text = new StringWriter();
        List<Seen> recorded;
        using (var writer = new ReplayWriter(text, Header()))
        {
            var clock = new FrameClock();
            var input = new ScriptedInput();
            var screen = new ScreenInfo();
            var engine = StartEngine(clock, input);
            engine.SetService(screen);
            // The recorder is made for its effect on the engine, so no reference is kept. It must
            // exist before the first tick, or the replay would lack frames that Run captures.
            _ = new ReplayRecorder(engine, clock, writer);
            recorded = Run(engine, c.Steps.Length, frame =>
            {
                // Input is set and the clock moved before the tick, so both belong to the frame
                // about to run.
                if (c.Actions.TryGetValue(frame, out var act)) act(input, screen);
                clock.Advance(c.Steps[frame - 1]);
            });
            writer.Finish(null);
        }
        // Checked before the playback, so a badly set up case is not mistaken for a fault in the
        // replay.
        Assert.True(c.Shows(recorded), $"{c.Name}: the recorded run did not see the input the case sets up");

        var replay = ReplayReader.Parse(c.Name, text.ToString().Split('\n'));
        Assert.Equal(c.Steps.Length, replay.Frames);
        var replayClock = new FrameClock();
        var played = StartEngine(replayClock, null);
        // This engine has no input source of its own and nothing here advances its clock or
        // resizes its screen, so the values it sees have to come from the replay.
        new ReplayInput(replay, replayClock, new ScreenInfo()).Attach(played);
        var seen = Run(played, c.Steps.Length, _ => { });

        Assert.Equal(recorded, seen);
    }

    [Theory]
    [InlineData("5 p=1,2 Q", 2, "unknown token 'Q'")]
    [InlineData("x p=1,2", 2, "frame number")]
    [InlineData("5 p=1;2", 2, "not two numbers")]
    [InlineData("5 k=F,Nope", 2, "'Nope' is not a key")]
    [InlineData("5 t=-1", 2, "finite number of seconds")]
    [InlineData("5 w=up", 2, "'up' is not a wheel movement")]
    [InlineData("5 D\n5 U", 3, "frames must go up")]
    [InlineData("5 D\n{\"end\":3}", 3, "closing line counts 3 frames")]
    [InlineData("# 30 scene=1 turn=player shots=0/0/0/0 grounds=4:0a0b0c0d", 2, "damaged check line")]
    [InlineData("# 30 scene=1 turn=player shots=0/0/0/0 grounds=4:0a0b0c0d bodies=9:01020304\n# 30 scene=1 turn=player shots=0/0/0/0 grounds=4:0a0b0c0d bodies=9:01020304", 3, "out of order")]
    public void DamagedLinesAreRefusedNamingTheLine(string body, int line, string message)
    {
        var lines = new[] { HeaderLine() }.Concat(body.Split('\n')).ToList();
        var ex = Assert.Throws<ReplayException>(() => ReplayReader.Parse("bad.replay", lines));
        Assert.StartsWith($"bad.replay:{line}:", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row sets one field wrong and leaves the others null, meaning the value that would be
    /// accepted, so the message can only stem from that field.
    /// </summary>
    [Theory]
    [InlineData(1, null, null, "replay format 1")]
    [InlineData(null, "0.0.1", null, "game version 0.0.1")]
    [InlineData(null, null, "feedbeef", "recorded with other content")]
    public void ReplaysOfOtherContentOrVersionsAreRefused(int? format, string? version, string? content, string message)
    {
        var header = Header() with
        {
            Format = format ?? ReplayHeader.CurrentFormat,
            GameVersion = version ?? ReplayHeader.RunningGameVersion(),
            ContentHash = content ?? "c0ffee",
        };
        // Parsing must accept even a foreign header; the refusal belongs to CheckCompatible, which
        // needs the parsed values to say what differs.
        var read = ReplayReader.Parse("x.replay", [ReplayWriterHeader(header)]).Header;
        Assert.Equal(header.Format, read.Format);
        var ex = Assert.Throws<ReplayException>(() => read.CheckCompatible("x.replay", "c0ffee"));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
        // Control: the unaltered header passes against the same content hash.
        Header().CheckCompatible("x.replay", "c0ffee");
    }

    [Fact]
    public void HeaderKeepsTheStoredProgressWithItsKinds()
    {
        // Covers whole numbers, a fraction and a text whose quotes need escaping. Values are
        // compared with their type, so a 7 read back as a float would fail.
        var header = Header() with { Store = [new("Haptic_", 0), new("Level_", 7), new("Volume", 0.25f), new("Name", "a \"b\"")] };
        var read = ReplayReader.Parse("x.replay", [ReplayWriterHeader(header)]).Header;
        Assert.Equal(header.Store, read.Store);
        Assert.IsType<float>(read.Store[2].Value);
    }

    /// <summary>
    /// The title is written only where it departs from what the menus imply. A missing title
    /// therefore reads as true when the menus are there and as false when they are not, as the
    /// first and last rows show.
    /// </summary>
    [Theory]
    // menus, title, what the line holds beside the menus
    [InlineData(true, true, "")]
    [InlineData(true, false, "\"title\":false")]
    [InlineData(false, false, "")]
    public void HeaderSaysWhetherTheRunHadTheMenusAndTheTitle(bool menus, bool title, string extra)
    {
        var line = ReplayWriterHeader(Header() with { Menus = menus, Title = title });
        Assert.Equal(menus, line.Contains("\"menus\"", StringComparison.Ordinal));
        Assert.Equal(extra.Length > 0, line.Contains("\"title\"", StringComparison.Ordinal));
        if (extra.Length > 0) Assert.Contains(extra, line, StringComparison.Ordinal);
        var read = ReplayReader.Parse("x.replay", [line]).Header;
        Assert.Equal((menus, title), (read.Menus, read.Title));
    }

    [Fact]
    public void HeaderCarriesTheMatchSettingsAndLeavesThemOutWhenAllAreDefaults()
    {
        // With no settings the header omits the key altogether, and the reader must then give an
        // empty list rather than null.
        Assert.DoesNotContain("settings", HeaderLine(), StringComparison.Ordinal);
        Assert.Empty(ReplayReader.Parse("x.replay", [HeaderLine()]).Header.Settings);
        var header = Header() with { Settings = [new("AimSensitivity", 1.35f), new("UiScale", 120), new("Key.Fight", "G")] };
        var read = ReplayReader.Parse("x.replay", [ReplayWriterHeader(header)]).Header;
        Assert.Equal(header.Settings, read.Settings);
        // The stored progress must survive beside the settings, since both are lists of keyed
        // values in the same line.
        Assert.Equal(header.Store, read.Store);
    }

    /// <summary>
    /// A header that CheckCompatible accepts for content hash "c0ffee"; tests change single fields
    /// of it using with.
    /// </summary>
    private static ReplayHeader Header() => new()
    {
        GameVersion = ReplayHeader.RunningGameVersion(),
        ContentHash = "c0ffee",
        Seed = 7,
        Store = [new("Level_", 2)],
    };

    private static string HeaderLine() => ReplayWriterHeader(Header());

    /// <summary>
    /// Creating the writer is enough to write the header, so it is closed without a frame and the
    /// first line taken.
    /// </summary>
    private static string ReplayWriterHeader(ReplayHeader header)
    {
        var text = new StringWriter();
        using (new ReplayWriter(text, header)) { }
        return text.ToString().Split('\n')[0];
    }

    /// <summary>
    /// The single empty scene adds no behaviour of its own. Pass null for input when a ReplayInput
    /// will be attached afterwards.
    /// </summary>
    private static Engine StartEngine(FrameClock clock, IInputSource? input)
    {
        var engine = new Engine(new EngineOptions { Clock = clock, Input = input });
        engine.Scenes.SetBuild([new CodeScene("Empty", _ => { })]);
        engine.Start(0);
        return engine;
    }

    /// <summary>
    /// Calls beforeFrame with frame numbers from 1, ticks, then captures what the engine saw. Each
    /// capture is handed the one before it, starting from an empty frame, and gets new lists so
    /// that no two captures share a buffer.
    /// </summary>
    private static List<Seen> Run(Engine engine, int frames, Action<int> beforeFrame)
    {
        var seen = new List<Seen>();
        ReplayFrame last = new();
        for (int frame = 1; frame <= frames; frame++)
        {
            beforeFrame(frame);
            engine.Tick();
            last = ReplayRecorder.Capture(engine, 0, last, new List<Key>(), new List<Key>(), new List<PadButton>(), new List<PadButton>());
            seen.Add(new Seen(last, Bits(engine.Time.DeltaTime), Bits(engine.Time.UnscaledTime), Bits(engine.Time.RealtimeSinceStartup)));
        }
        return seen;
    }

    /// <summary>
    /// Comparing bit patterns allows no rounding tolerance and even tells 0 from -0, which a float
    /// comparison would not.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
