using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// One screen of the front door (title, level map, completion card, quit question): a full-window group
/// under the front door's canvas, shown and hidden by <see cref="FrontDoor"/>, which keeps the open ones as a stack.
/// Each is a <see cref="FocusScope"/> too, so the last one opened is the one the keys and the pad walk (arrows,
/// Tab, Enter or Space to choose, Esc or Backspace for <see cref="Back"/>).
/// </summary>
public abstract class MenuScreen : Component
{
    /// <summary>The front door that owns the screen.</summary>
    public FrontDoor? door;

    /// <summary>The screen's own group (shown while open).</summary>
    public CanvasGroup? group;

    /// <summary>The screen's focus scope (on its object; active while the screen is shown).</summary>
    public FocusScope? scope;

    /// <summary>Whether the screen is open (anywhere in the stack).</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>Builds the screen's elements under its object. Called once, when the front door is made.</summary>
    internal abstract void Build();

    /// <summary>Brings the screen's content up to date just before it is shown.</summary>
    internal virtual void Refresh() { }

    /// <summary>What the keys focus first when the screen opens (null: the first in reading order).</summary>
    internal virtual Component? FirstFocus => null;

    /// <summary>What Esc (or the pad's back) does on this screen when it is on top, and what its BACK button does.</summary>
    public virtual void Back() => door?.Close(this);

    /// <summary>Esc or Backspace on the screen on top: its <see cref="Back"/>. Bound to the screen's focus scope.</summary>
    public void BackKey()
    {
        door?.NoteBackKey();
        Back();
    }
}
