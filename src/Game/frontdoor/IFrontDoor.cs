namespace ZunoGames;

/// <summary>
/// The game's menus around the levels (title, level map, completion card), as an engine service. Only a window run
/// played by a person has one; the level's own screens ask for it and do without when it is absent.
/// </summary>
public interface IFrontDoor
{
    /// <summary>Opens the level map over whatever is shown (an end screen, the pause panel).</summary>
    void ShowLevels();

    /// <summary>Whether one of the front door's screens is open.</summary>
    bool IsOpen { get; }

    /// <summary>
    /// Whether this frame's keys belong to the front door: a screen is open, or Esc has just closed one (so the
    /// level's pause keys leave them alone).
    /// </summary>
    bool HoldsKeys { get; }
}
