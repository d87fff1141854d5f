using CannonClash.Platform;

namespace ZunoGames;

/// <summary>The vibration switch button: child 0 is the off look, child 1 the on look.</summary>
public class HapticButton : Component
{
    /// <summary>Shows the look of the stored switch before the button's first frame.</summary>
    protected override void Start() => ShowSwitch();

    /// <summary>Shows the look of the stored switch again (another switch of the same setting may have changed it).</summary>
    public void Refresh() => ShowSwitch();

    /// <summary>
    /// Flips the switch (saved at once) and updates the look of every vibration switch shown (the pause panel's and
    /// the top row's are open together). Bound to the button's press.
    /// </summary>
    public void Click()
    {
        Data.Haptic = !Data.Haptic;
        foreach (var b in Engine.FindObjectsOfType<HapticButton>()) b.ShowSwitch();
    }

    private void ShowSwitch()
    {
        bool on = Data.Haptic;
        Transform.GetChild(0).SceneObject.SetActive(!on);
        Transform.GetChild(1).SceneObject.SetActive(on);
    }
}
