/*
 * Builds the level's interface in code, so tests can read and check it without loading a content
 * scene. Add creates the objects under one hub, assigns them by hand to the public fields of
 * UIController and EndPanel, and keeps the same references in the rig's properties. Tests then act
 * through the controller and look at the rig, as GameEndedTests does by passing Add to
 * MatchRig.Start and reading Texts and LevelNumber afterwards.
 */
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Ui;

/// <summary>
/// The level's interface in a code-built scene: the hub with its corner label, the end screen (hidden, not
/// interactable) with two titles, two buttons, the level panel, three stars and three outlines, and the balance
/// bar's group.
/// </summary>
internal sealed class UiRig
{
    /// <summary>
    /// Add fills this and the properties below before it returns; null! only quiets the compiler,
    /// so a rig made with new alone holds nulls.
    /// </summary>
    public UIController Hub { get; private set; } = null!;
    public Text LevelLabel { get; private set; } = null!;
    public EndPanel Panel { get; private set; } = null!;
    public CanvasGroup PanelGroup { get; private set; } = null!;
    public CanvasGroup[] Texts { get; private set; } = null!;
    public CanvasGroup[] Buttons { get; private set; } = null!;
    public CanvasGroup LevelPanel { get; private set; } = null!;
    public Text LevelNumber { get; private set; } = null!;
    public CanvasGroup[] Stars { get; private set; } = null!;
    public CanvasGroup[] Outlines { get; private set; } = null!;
    public CanvasGroup Balance { get; private set; } = null!;

    /// <summary>Adds the interface to <paramref name="scene"/> (before it goes live).</summary>
    public static UiRig Add(Scene scene)
    {
        var rig = new UiRig();
        var hub = scene.CreateObject("UI");
        rig.Hub = hub.AddComponent<UIController>();
        rig.LevelLabel = scene.CreateObject("Level Label", hub.Transform).AddComponent<Text>();
        rig.Hub.levelCounterText = rig.LevelLabel;

        var balance = scene.CreateObject("Balance", hub.Transform);
        rig.Balance = balance.AddComponent<CanvasGroup>();

        var panel = scene.CreateObject("End Panel", hub.Transform);
        rig.PanelGroup = panel.AddComponent<CanvasGroup>();
        rig.PanelGroup.Alpha = 0;
        rig.PanelGroup.Interactable = false;
        rig.PanelGroup.BlocksRaycasts = false;
        rig.Panel = panel.AddComponent<EndPanel>();
        rig.Hub.endPanel = rig.Panel;

        // SetActive comes before AddComponent, so a group asked for as inactive gets its component
        // on an object that is already switched off.
        CanvasGroup Group(string name, Transform parent, bool active = true)
        {
            var o = scene.CreateObject(name, parent);
            o.SetActive(active);
            return o.AddComponent<CanvasGroup>();
        }

        // Index 0 is the win side and index 1 the lose side in both arrays. All four start
        // inactive, so one found active later was switched on by the code under test.
        rig.Texts = [Group("Win Title", panel.Transform, false), Group("Lose Title", panel.Transform, false)];
        rig.Buttons = [Group("Next Button", panel.Transform, false), Group("Retry Button", panel.Transform, false)];
        rig.LevelPanel = Group("Level Panel", panel.Transform);
        rig.LevelNumber = scene.CreateObject("Level Number", rig.LevelPanel.Transform).AddComponent<Text>();
        rig.Outlines = [Group("Outline 1", panel.Transform), Group("Outline 2", panel.Transform), Group("Outline 3", panel.Transform)];
        rig.Stars = [Group("Star 1", panel.Transform), Group("Star 2", panel.Transform), Group("Star 3", panel.Transform)];

        var p = rig.Panel;
        p.texts = rig.Texts;
        p.buttons = rig.Buttons;
        p.levelPanel = rig.LevelPanel;
        p.levelTmp = rig.LevelNumber;
        p.stars = rig.Stars;
        p.starsout = rig.Outlines;
        p.balanceCounter = rig.Balance;
        return rig;
    }
}
