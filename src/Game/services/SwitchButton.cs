using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// A stored on/off switch shown as a button: child 0 is the off look, child 1 the on look. Subclasses say which
/// switch; the look follows the switch even when another button (or another panel) flips it. While everything is
/// silenced another way (the M key) its caption (a child named "Caption") reads "MUTED" (the string tables' "switch.muted").
/// </summary>
public abstract class SwitchButton : Component
{
    /// <summary>The string tables' key of the caption while <see cref="Silenced"/>.</summary>
    public const string MutedKey = "switch.muted";

    private bool shown;
    private bool shownSilenced;
    private Text? caption;
    private string captionKey = "";

    /// <summary>The switch this button shows and flips.</summary>
    protected abstract bool Value { get; set; }

    /// <summary>Whether what the switch controls is silenced whatever the switch says.</summary>
    protected virtual bool Silenced => false;

    /// <summary>Shows the stored switch before the button's first frame.</summary>
    protected override void Start()
    {
        for (int i = 0; i < Transform.ChildCount && caption == null; i++)
            if (Transform.GetChild(i).SceneObject.Name == "Caption") caption = Transform.GetChild(i).SceneObject.GetComponent<Text>();
        captionKey = caption?.Key ?? "";
        Show(Value);
        ShowSilenced(Silenced);
    }

    /// <summary>Keeps the look in step with the switch and the caption with the silencing.</summary>
    protected override void Update()
    {
        bool now = Value;
        if (now != shown) Show(now);
        bool silenced = Silenced;
        if (silenced != shownSilenced) ShowSilenced(silenced);
    }

    private void ShowSilenced(bool silenced)
    {
        shownSilenced = silenced;
        if (caption != null) caption.Key = silenced ? MutedKey : captionKey;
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
