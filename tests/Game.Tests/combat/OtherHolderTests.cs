/*
 * Hosts two holders in one scene and checks that the static reference ends on the later one.
 */
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Combat;

public class OtherHolderTests : GameStateTest
{
    [Fact]
    public void TheHolderCreatedLastNamesTheVictoryEffect()
    {
        OtherHolder second = null!;
        ParticleSystem effect = null!;
        GameStatics.Host(s =>
        {
            s.CreateObject("Holder A").AddComponent<OtherHolder>();
            var o = s.CreateObject("Holder B");
            second = o.AddComponent<OtherHolder>();
            effect = s.CreateObject("Victory", o.Transform).AddComponent<ParticleSystem>();
            // Only the second holder is given an effect, so reading it through the static also
            // proves which holder is meant.
            second.particle = effect;
        });
        Assert.Same(second, OtherHolder.otherHolder);
        Assert.Same(effect, OtherHolder.otherHolder!.particle);
    }
}
