using CannonClash.Platform;

namespace ZunoGames;

/// <summary>A button that reloads the current level's scene.</summary>
public class Restart : Component
{
    /// <summary>Button handler: reloads the active scene as it was at its start; reports nothing, stores nothing.</summary>
    public void Click() => Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneIndex);
}
