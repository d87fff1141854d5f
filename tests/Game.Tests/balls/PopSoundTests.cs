/*
 * Runs one chain of clones with a recording audio device and checks that its pops keep at least
 * PopGap apart, vary in pitch and are quieter for the enemy.
 */
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Balls;

public sealed class PopSoundTests : GameStateTest
{
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, GameSound.EnemyVolume)]
    public void PopsOfOneCrowdAreATenthOfASecondApartAndTheEnemysAreQuieter(bool isPlayer, float volume)
    {
        var rig = BallRig.Start(new BallRig.Options { IsPlayer = isPlayer, FrameDuration = 0.02, PoolCount = 30 });
        var device = new RecordingAudioDevice();
        GameSound.Attach(rig.Host.Engine, device);
        rig.Host.Run(2);

        // A fill count of 101 selects the 21-clone chain, and 21 left is just enough for it to
        // finish.
        rig.Host.OnMainThread(() => rig.Ball.StartOneChainFor(rig.G1, 101, 21));
        rig.Host.Run(60);

        Assert.Equal(21, rig.Crowd.Count);
        var pops = device.Played.Where(p => p.Name == "pop").ToList();
        Assert.InRange(pops.Count, 3, 6); // 21 balls, one each 20 ms frame, in 0.42 s
        for (int i = 1; i < pops.Count; i++)
            Assert.True(pops[i].Time - pops[i - 1].Time >= GameSound.PopGap - 1e-4f, $"pops {pops[i - 1].Time:F4} and {pops[i].Time:F4}");
        float popVolume = SoundBank.All[(int)SoundCue.Pop].Volume;
        // The heard volume is the cue's own bank volume times the side's factor, which is 1 for
        // the player.
        Assert.All(pops, p => Assert.Equal(volume * popVolume, p.Volume, 4));
        Assert.True(pops.Select(p => p.Pitch).Distinct().Count() > 1, "every pop has the same pitch");
    }
}
