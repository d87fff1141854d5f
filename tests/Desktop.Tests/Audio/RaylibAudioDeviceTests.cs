using CannonClash.Platform;
using CannonClash.Platform.Raylib;

namespace CannonClash.Desktop.Tests;

/// <summary>The sound device played frame by frame against a manual clock, over a library that keeps a stream buffer.</summary>
[Collection(nameof(RaylibAudioDeviceTests))] // a stand-in library only: beside the entry point's tests
public sealed class RaylibAudioDeviceTests
{
    /// <summary>
    /// A library whose music stream holds <see cref="BufferSeconds"/> of sound: each feed fills it up to then, and
    /// while the stream plays, the time it runs dry is counted as heard silence.
    /// </summary>
    private sealed class StreamingLibrary(ManualClock clock, Task<bool> opening) : INativeAudio
    {
        public const double BufferSeconds = 8192 / 44100.0;
        private double _bufferedUntil;
        private double _playingSince = double.NaN;

        public int Feeds { get; private set; }
        public double SilentSeconds { get; private set; }
        public double PlayedSeconds { get; private set; }
        public List<string> Calls { get; } = new();

        public Task<bool> Open() => opening;
        public int LoadSound(AudioClip clip, int voices) { Calls.Add($"load {clip.Name}"); return 0; }
        public void SetVolume(int sound, int voice, float volume) { }
        public void SetPitch(int sound, int voice, float pitch) { }
        public void SetPan(int sound, int voice, float pan) { }
        public void Play(int sound, int voice) => Calls.Add($"play {voice}");
        public bool LoadMusic(AudioClip loop) { Calls.Add("load music"); return true; }
        public void SetMusicVolume(float volume) { }
        public void PlayMusic() { Calls.Add("play music"); Start(); }
        public void ResumeMusic() { Calls.Add("resume music"); Start(); }
        public void PauseMusic() { Calls.Add("pause music"); Settle(); _playingSince = double.NaN; }
        public Action? OnClose { get; set; }
        public void Close() { Calls.Add("close"); OnClose?.Invoke(); }

        /// <summary>True once the sound server has gone: the heartbeat's position no longer moves.</summary>
        public bool ServerGone { get; set; }
        private float _heartbeatAt;
        public bool StartHeartbeat() => true;
        public float FeedHeartbeat()
        {
            if (!ServerGone) _heartbeatAt = (float)(clock.Now % 0.5);
            return _heartbeatAt;
        }

        public void FeedMusic()
        {
            Settle();
            Feeds++;
            _bufferedUntil = clock.Now + BufferSeconds;
        }

        /// <summary>Counts what played (and what ran dry) up to now.</summary>
        public void Settle()
        {
            if (double.IsNaN(_playingSince)) return;
            double now = clock.Now;
            PlayedSeconds += now - _playingSince;
            SilentSeconds += Math.Max(0, now - Math.Max(_bufferedUntil, _playingSince));
            _playingSince = now;
        }

        private void Start()
        {
            _playingSince = clock.Now;
            _bufferedUntil = clock.Now;
        }
    }

    private static readonly AudioClip Loop = new("music", new short[44100], 44100);

    [Theory]
    // seconds of play, seconds paused in the middle (music volume 0), frame rate
    [InlineData(10.0, 0.0, 60)]
    [InlineData(10.0, 3.0, 60)]
    [InlineData(6.0, 0.0, 30)]
    [InlineData(6.0, 1.0, 144)]
    public void TheMusicStreamIsFedFromItsFirstFrameAndNeverRunsDry(double seconds, double paused, int fps)
    {
        var clock = new ManualClock();
        // Start the clock somewhere else than zero: the device must not rely on where a clock begins.
        clock.Advance(1234.5);
        var library = new StreamingLibrary(clock, Task.FromResult(true));
        var device = new RaylibAudioDevice(new Engine(new EngineOptions { Clock = clock }).Log, clock, library);
        device.LoadSound(0, new AudioClip("fire", new short[100], 44100), 2);
        device.LoadMusic(Loop);
        device.SetMusicVolume(0.35f);

        void Run(double span)
        {
            for (int i = 0; i < (int)Math.Round(span * fps); i++)
            {
                clock.Advance(1.0 / fps);
                device.Update();
            }
        }

        device.Update();
        device.Update();
        Assert.True(device.IsReady);
        Assert.Equal(["load fire", "load music", "play music"], library.Calls);
        Run(seconds / 2);
        if (paused > 0)
        {
            device.SetMusicVolume(0);
            int feedsBefore = library.Feeds;
            Run(paused);
            Assert.Equal(feedsBefore, library.Feeds);
            device.SetMusicVolume(0.35f);
        }
        Run(seconds / 2);
        library.Settle();

        Assert.Equal(seconds, library.PlayedSeconds, 3);
        Assert.Equal(0, library.SilentSeconds, 6);
        // No feed more often than the device's least interval would allow.
        Assert.InRange(library.Feeds, (int)(seconds / StreamingLibrary.BufferSeconds), (int)Math.Ceiling((seconds + paused) * fps) + 3);
        Assert.Equal(paused > 0 ? ["pause music", "resume music"] : [], library.Calls.Skip(3));
    }

    [Theory]
    // the device answers (null: never), seconds on the clock before the check, ready, silent
    [InlineData(true, 0.0, true, false)]
    [InlineData(false, 0.0, false, true)]
    [InlineData(null, 1.9, false, false)]
    [InlineData(null, 2.0, false, true)]
    public void AnOpeningThatFailsOrHangsLeavesTheRunSilentAfterTwoSecondsOfTheClock(bool? answers, double wait, bool ready, bool silent)
    {
        var clock = new ManualClock();
        var opening = answers is bool a ? Task.FromResult(a) : new TaskCompletionSource<bool>().Task;
        var library = new StreamingLibrary(clock, opening);
        var log = new Engine(new EngineOptions { Clock = clock }).Log;
        var lines = new CapturingLogSink();
        log.AddSink(lines);
        var device = new RaylibAudioDevice(log, clock, library);
        device.LoadMusic(Loop);
        device.SetMusicVolume(1);
        device.Update();
        clock.Advance(wait);
        device.Update();
        Assert.Equal(ready, device.IsReady);
        Assert.Equal(silent, device.IsSilent);
        device.Dispose();
        // A device that never opened is never called again, not even to close.
        Assert.Equal(ready ? ["load music", "play music", "close"] : [], library.Calls);
        Assert.Equal(silent ? 1 : 0, lines.Messages.Count(m => m.Contains("runs without sound")));
    }

    [Fact]
    public void ADeviceWhoseServerGoesAwayIsLostOnceAndNeverCalledAgainNotEvenToClose()
    {
        var clock = new ManualClock();
        var library = new StreamingLibrary(clock, Task.FromResult(true));
        var log = new Engine(new EngineOptions { Clock = clock }).Log;
        var lines = new CapturingLogSink();
        log.AddSink(lines);
        var device = new RaylibAudioDevice(log, clock, library);
        device.LoadSound(0, new AudioClip("fire", new short[100], 44100), 2);
        void Run(double seconds)
        {
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                clock.Advance(1 / 60.0);
                device.Update();
            }
        }
        device.Update();
        Run(5);
        Assert.True(device.IsReady);
        library.ServerGone = true;
        Run(1);
        Assert.True(device.IsReady);
        Run(2);
        Assert.True(device.IsSilent);
        int calls = library.Calls.Count;
        device.PlaySound(0, 0, 1, 1, 0.5f);
        device.Dispose();
        Assert.Equal(calls, library.Calls.Count);
        Assert.Single(lines.Messages, m => m.Contains("stopped taking sound"));
    }

    [Fact]
    public void ClosingADeviceThatHangsReturnsWithinTheBound()
    {
        var clock = new ManualClock();
        var hang = new ManualResetEventSlim();
        var library = new StreamingLibrary(clock, Task.FromResult(true)) { OnClose = () => hang.Wait() };
        var log = new Engine(new EngineOptions { Clock = clock }).Log;
        var lines = new CapturingLogSink();
        log.AddSink(lines);
        var device = new RaylibAudioDevice(log, clock, library);
        device.Update();
        device.Update();
        Assert.True(device.IsReady);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        device.Dispose();
        // Generous: the bound is one second; a hang would never return.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20));
        Assert.Single(lines.Messages, m => m.Contains("did not close within"));
        hang.Set();
    }
}
