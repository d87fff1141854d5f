using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// A stored on/off switch shown as a button: child 0 is the off look, child 1 the on look. Subclasses say which
/// switch; the look follows the switch even when another button (or another panel) flips it.
/// </summary>
public abstract class SwitchButton : Component
{
    private bool shown;

    /// <summary>The switch this button shows and flips.</summary>
    protected abstract bool Value { get; set; }

    /// <summary>Shows the stored switch before the button's first frame.</summary>
    protected override void Start() => Show(Value);

    /// <summary>Keeps the look in step with the switch.</summary>
    protected override void Update()
    {
        bool now = Value;
        if (now != shown) Show(now);
    }

    /// <summary>Flips the switch (saved at once) and updates the look. Bound to the button's press.</summary>
    public void Click()
    {
        Value = !Value;
        Show(Value);
    }

    private void Show(bool on)
    {
        shown = on;
        if (Transform.ChildCount < 2) return;
        Transform.GetChild(0).SceneObject.SetActive(!on);
        Transform.GetChild(1).SceneObject.SetActive(on);
    }
}
