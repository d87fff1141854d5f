/*
 * Checks the cost of GameSound's static calls with a mixer attached and their silence without one.
 * Both tests enter the host's engine first, because the calls find their mixer through the current
 * engine.
 */
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Services;

public sealed class GameSoundTests : GameStateTest
{
    [Fact]
    public void PlayingCuesAllocatesNothingOnceWarm()
    {
        using var host = new HeadlessHost();
        var mixer = GameSound.Attach(host.Engine, null);
        float lastPop = float.NegativeInfinity;
        void Everything()
        {
            GameSound.Fire(true);
            GameSound.Fire(false);
            GameSound.Land();
            GameSound.Claim();
            GameSound.Pop(false, ref lastPop);
            GameSound.War();
            GameSound.Trade(null);
            GameSound.Star(2);
            GameSound.Win();
            mixer.Update();
        }
        using (host.Engine.Enter())
        {
            // One round beforehand lets first-use allocations happen outside the measured part.
            Everything();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) Everything();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Each round fires twice, so 1001 rounds make 2002 calls; the count shows that the
        // measured calls really played and were not skipped.
        Assert.True(mixer.PlayCount((int)SoundCue.Fire) >= 2000);
    }

    [Fact]
    public void WithoutAMixerEveryCallIsSilentAndCountsNothing()
    {
        using var host = new HeadlessHost();
        float lastPop = 0;
        using (host.Engine.Enter())
        {
            GameSound.Fire(true);
            GameSound.Pop(true, ref lastPop);
            GameSound.Trade(null);
            GameSound.Win();
            GameSound.MatchStarted();
            Assert.Equal(0, GameSound.Count(SoundCue.Fire));
        }
        // Without a mixer, Pop must also leave the caller's time value untouched.
        Assert.Equal(0, lastPop);
    }
}
