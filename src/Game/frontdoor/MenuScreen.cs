using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// One screen of the front door (title, level map, settings, completion card, quit question): a full-window group
/// under the front door's canvas, shown and hidden by <see cref="FrontDoor"/>, which keeps the open ones as a stack.
/// </summary>
public abstract class MenuScreen : Component
{
    /// <summary>The front door that owns the screen.</summary>
    public FrontDoor? door;

    /// <summary>The screen's own group (shown while open).</summary>
    public CanvasGroup? group;

    /// <summary>Whether the screen is open (anywhere in the stack).</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>Builds the screen's elements under its object. Called once, when the front door is made.</summary>
    internal abstract void Build();

    /// <summary>Brings the screen's content up to date just before it is shown.</summary>
    internal virtual void Refresh() { }

    /// <summary>What Esc (or the pad's back) does on this screen when it is on top. Bound to the screen's back.</summary>
    public virtual void Back() => door?.Close(this);
}
