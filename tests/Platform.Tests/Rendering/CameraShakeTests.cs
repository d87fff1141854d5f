/*
 * Checks the fading camera shake by asking for its strength at chosen times, then the haptics
 * device that starts one for a pattern. Times are passed in as plain seconds, so no test waits on
 * a real clock.
 */
namespace CannonClash.Platform.Tests.Rendering;

/// <summary>The desktop's haptics: a short camera shake that follows the pattern's kind.</summary>
public class CameraShakeTests
{
    [Fact]
    public void AShakeStartsAtItsStrengthAndDiesOutAtItsEnd()
    {
        var shake = new CameraShake();
        shake.Start(10.0, 0.2f, 0.5f);
        Approx.Equal(0.2f, shake.StrengthAt(10.0));
        Assert.True(shake.StrengthAt(10.25) < 0.2f && shake.StrengthAt(10.25) > 0);
        Assert.Equal(0f, shake.StrengthAt(10.5));
        Assert.Equal(0f, shake.StrengthAt(9.9));
        Assert.False(shake.IsShaking(11));
        // Each axis may reach the full strength, so the offset can be as long as the diagonal, √2
        // times that; 1.4143 is √2 rounded up.
        for (double t = 10; t < 10.5; t += 0.01)
            Assert.True(shake.OffsetAt(t).Length() <= shake.StrengthAt(t) * 1.4143f);
    }

    [Fact]
    public void AWeakerShakeDoesNotCutAStrongerOneShort()
    {
        var shake = new CameraShake();
        shake.Start(0, 0.3f, 1f);
        // At 0.1 the first shake is still above 0.2, so a new one of 0.05 must not replace it.
        shake.Start(0.1, 0.05f, 1f);
        Assert.True(shake.StrengthAt(0.1) > 0.2f);
        shake.Start(0.9, 0.05f, 1f); // the first has nearly faded by now
        Approx.Equal(0.05f, shake.StrengthAt(0.9));
    }

    [Fact]
    public void PatternsShakeHarderFromSelectionToFailureOnTheDeviceClock()
    {
        double now = 3;
        var shake = new CameraShake();
        var device = new ShakeHapticsDevice(shake, () => now);
        var order = new[] { HapticPattern.Selection, HapticPattern.LightImpact, HapticPattern.Success, HapticPattern.Failure };
        for (int i = 1; i < order.Length; i++)
        {
            Assert.True(ShakeHapticsDevice.Profile(order[i]).Strength > ShakeHapticsDevice.Profile(order[i - 1]).Strength);
            Assert.True(ShakeHapticsDevice.Profile(order[i]).Duration >= ShakeHapticsDevice.Profile(order[i - 1]).Duration);
        }
        device.Play(HapticPattern.Success);
        Approx.Equal(ShakeHapticsDevice.Profile(HapticPattern.Success).Strength, shake.StrengthAt(3));
        // The device reads the time through the lambda, which sees this variable change. The end
        // itself already counts as still.
        now = 3 + ShakeHapticsDevice.Profile(HapticPattern.Success).Duration;
        Assert.False(shake.IsShaking(now));
    }
}
