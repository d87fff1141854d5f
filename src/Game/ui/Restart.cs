using CannonClash.Platform;

namespace ZunoGames;

/// <summary>A button that reloads the current level's scene.</summary>
public class Restart : Component
{
    public void Click() => throw new NotImplementedException();
}
