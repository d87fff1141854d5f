using CannonClash.Platform;

namespace ZunoGames;

/// <summary>The vibration switch button: child 0 is the off look, child 1 the on look.</summary>
public class HapticButton : Component
{
    /// <summary>Flips the switch (saved at once) and updates the look.</summary>
    public void Click() => throw new NotImplementedException();
}
