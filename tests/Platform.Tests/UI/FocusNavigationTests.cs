using System.Numerics;

namespace CannonClash.Platform.Tests.UI;

/// <summary>Menus walked with keys: spatial order, the topmost scope, Back, adjustable targets, the ring.</summary>
public class FocusNavigationTests
{
    /// <summary>
    /// A 540 x 960 screen (canvas scale 0.5). The menu scope holds, in reference pixels from the centre:
    /// <code>
    ///   [A]  [B]        y +300
    ///   [C]  [D]        y +100
    ///    [ Wide ]       y -200
    ///    [Slider]       y -450   (adjustable, not a button; its own button Less at its left end)
    /// </code>
    /// A dialog scope [Yes] [No] (inactive at first, default No, Back closes it) lies over the whole canvas.
    /// </summary>
    private sealed class Ui
    {
        public HeadlessHost Host = null!;
        public Log Clicks = null!;
        public FocusScope Menu = null!;
        public FocusScope Dialog = null!;
        public Slider Slider = null!;
        public readonly Dictionary<string, Button> Buttons = new();

        public FocusNavigator Nav => FocusNavigator.Of(Host.Engine);

        public string? Focused => Nav.Topmost?.Focused?.SceneObject.Name;

        public static Ui Build(bool menuActive = true)
        {
            var ui = new Ui();
            ui.Host = World.Start(scene =>
            {
                var canvas = scene.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                ui.Clicks = canvas.AddComponent<Log>();
                var menu = Panel(scene, "Menu", canvas.Transform);
                ui.Menu = menu.AddComponent<FocusScope>();
                ui.Add(scene, menu, "A", new Vector2(-150, 300), new Vector2(200, 120));
                ui.Add(scene, menu, "B", new Vector2(150, 300), new Vector2(200, 120));
                ui.Add(scene, menu, "C", new Vector2(-150, 100), new Vector2(200, 120));
                ui.Add(scene, menu, "D", new Vector2(150, 100), new Vector2(200, 120));
                ui.Add(scene, menu, "Wide", new Vector2(0, -200), new Vector2(600, 120));
                var slider = scene.CreateObject("Slider", menu.Transform);
                Place(slider, new Vector2(0, -450), new Vector2(600, 80));
                ui.Slider = slider.AddComponent<Slider>();
                // a button of the slider's own (its "−"): the slider stands for it, so keys never focus it alone
                ui.Add(scene, slider, "Less", new Vector2(-250, 0), new Vector2(80, 80));
                menu.SetActive(menuActive);

                var dialog = Panel(scene, "Dialog", canvas.Transform);
                ui.Dialog = dialog.AddComponent<FocusScope>();
                ui.Add(scene, dialog, "Yes", new Vector2(-150, 0), new Vector2(200, 120));
                ui.Dialog.DefaultFocus = ui.Add(scene, dialog, "No", new Vector2(150, 0), new Vector2(200, 120));
                ui.Dialog.BackTarget = ui.Clicks;
                ui.Dialog.BackHandler = nameof(Log.CloseDialog);
                ui.Clicks.Dialog = dialog;
                dialog.SetActive(false);
            });
            ui.Host.Engine.SetService(new ScreenInfo { Size = new Vector2(540, 960) });
            return ui;
        }

        private static SceneObject Panel(Scene scene, string name, Transform parent)
        {
            var panel = scene.CreateObject(name, parent);
            var rt = panel.AddComponent<RectTransform>();
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
            return panel;
        }

        private static void Place(SceneObject obj, Vector2 at, Vector2 size)
        {
            var rt = obj.AddComponent<RectTransform>();
            rt.AnchoredPosition = at;
            rt.SizeDelta = size;
        }

        private Button Add(Scene scene, SceneObject parent, string name, Vector2 at, Vector2 size)
        {
            var obj = scene.CreateObject(name, parent.Transform);
            Place(obj, at, size);
            obj.AddComponent<Image>();
            var button = obj.AddComponent<Button>();
            button.Target = Clicks;
            button.Handler = "On" + name;
            Buttons[name] = button;
            return button;
        }

        /// <summary>Presses the keys one frame each ("Shift+Tab" holds Shift for the Tab).</summary>
        public void Keys(string keys)
        {
            foreach (var name in keys.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (name == "Shift+Tab")
                {
                    Host.Input.HoldKey(Key.Shift);
                    Host.Input.PressKey(Key.Tab);
                    Host.Step();
                    Host.Input.ReleaseKey(Key.Shift);
                    continue;
                }
                Host.Input.PressKey(Enum.Parse<Key>(name));
                Host.Step();
            }
        }
    }

    private sealed class Log : Component
    {
        public readonly List<string> Clicked = new();
        public SceneObject? Dialog;

        public void OnA() => Clicked.Add("A");
        public void OnB() => Clicked.Add("B");
        public void OnC() => Clicked.Add("C");
        public void OnD() => Clicked.Add("D");
        public void OnWide() => Clicked.Add("Wide");
        public void OnLess() => Clicked.Add("Less");
        public void OnYes() => Clicked.Add("Yes");
        public void OnNo() => Clicked.Add("No");
        public void CloseDialog() => Dialog!.SetActive(false);
    }

    /// <summary>A focus target with a value: Left and Right change it, Enter resets it.</summary>
    private sealed class Slider : Component, IFocusAdjustable
    {
        public int Value = 5;

        public bool CanFocus => true;
        public SceneObject FocusObject => SceneObject;
        public void Activate() => Value = 0;
        public void Adjust(int direction) => Value += direction;
    }

    [Theory]
    [InlineData("", "A")] // the first in reading order takes the focus
    [InlineData("Right", "B")]
    [InlineData("Down", "C")]
    [InlineData("Right,Down", "D")]
    [InlineData("Right,Down,Left", "C")]
    [InlineData("Down,Down", "Wide")] // nearest below, by centres
    [InlineData("Right,Down,Down", "Wide")]
    [InlineData("Down,Down,Up", "C")] // C and D are as near: the first in reading order wins
    [InlineData("Right,Right", "C")] // nothing further right: next in reading order
    [InlineData("Up", "Slider")] // nothing above: previous in reading order, wrapping
    [InlineData("Tab,Tab,Tab", "D")]
    [InlineData("Tab,Tab,Tab,Tab,Tab,Tab", "A")]
    [InlineData("Shift+Tab", "Slider")]
    [InlineData("Down,Down,Down,Right,Right", "Slider")] // Left and Right adjust the slider instead of moving
    public void ArrowsAndTabMoveTheFocusByPlaceAndEnterClicksIt(string keys, string focused)
    {
        var ui = Ui.Build();
        ui.Host.Step();
        ui.Keys(keys);
        Assert.Equal(focused, ui.Focused);
        ui.Keys("Enter");
        if (focused == "Slider") Assert.Equal(0, ui.Slider.Value);
        else Assert.Equal([focused], ui.Clicks.Clicked);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("inactive")]
    public void AButtonThatCannotBeUsedIsSkippedAndLosesTheFocus(string how)
    {
        var ui = Ui.Build();
        ui.Keys("Right");
        Assert.Equal("B", ui.Focused);
        if (how == "inactive") ui.Buttons["B"].SceneObject.SetActive(false);
        else ui.Buttons["B"].Interactable = false;
        ui.Host.Step();
        Assert.Equal("A", ui.Focused); // a lost focus goes back to the first
        ui.Keys("Right"); // B is gone: the nearest that way is D, below it
        Assert.Equal("D", ui.Focused);
        ui.Keys("Space");
        Assert.Equal(["D"], ui.Clicks.Clicked);
    }

    [Fact]
    public void LeftAndRightAdjustAFocusedAdjustableAndOtherKeysStillMoveAway()
    {
        var ui = Ui.Build();
        ui.Keys("Down,Down,Down");
        Assert.Equal("Slider", ui.Focused);
        ui.Keys("Left,Left,Left,Right");
        Assert.Equal(3, ui.Slider.Value);
        ui.Keys("Up");
        Assert.Equal("Wide", ui.Focused);
        ui.Keys("Left");
        Assert.Equal(3, ui.Slider.Value);
    }

    [Fact]
    public void OnlyTheTopmostScopeTakesTheKeysAndBackReturnsToTheOneBelowWhereItWas()
    {
        var ui = Ui.Build();
        ui.Keys("Right,Down");
        Assert.Equal("D", ui.Focused);

        ui.Clicks.Dialog!.SetActive(true);
        ui.Host.Step();
        Assert.Same(ui.Dialog, ui.Nav.Topmost);
        Assert.Equal("No", ui.Focused); // its default, not the first in reading order
        ui.Keys("Down,Down,Left");
        Assert.Equal("Yes", ui.Focused); // the menu's buttons below are never reached
        ui.Keys("Enter");
        Assert.Equal(["Yes"], ui.Clicks.Clicked);

        ui.Host.Input.PressKey(Key.Escape);
        ui.Host.Step();
        Assert.True(ui.Nav.Handled(UiNavigation.Back));
        Assert.False(ui.Clicks.Dialog.ActiveSelf);
        Assert.Same(ui.Menu, ui.Nav.Topmost);
        Assert.Equal("D", ui.Focused);
        ui.Host.Step();
        Assert.False(ui.Nav.Handled(UiNavigation.Back), "handled lasts one frame");

        ui.Keys("Backspace"); // the menu has no back handler: the Back is left to the game
        Assert.False(ui.Nav.Handled(UiNavigation.Back));
        Assert.Same(ui.Menu, ui.Nav.Topmost);
    }

    [Fact]
    public void WithNoScopeActiveTheKeysBelongToTheGame()
    {
        var ui = Ui.Build(menuActive: false);
        ui.Keys("Down,Right,Enter,Escape");
        Assert.Null(ui.Nav.Topmost);
        Assert.False(ui.Nav.IsActive);
        Assert.Empty(ui.Clicks.Clicked);
        ui.Host.Input.PressKey(Key.Enter);
        ui.Host.Step();
        Assert.False(ui.Nav.Handled(UiNavigation.Activate));
    }

    [Fact]
    public void MenusWorkWhileTheGameIsPaused()
    {
        var ui = Ui.Build();
        ui.Host.Engine.Pause.Pause();
        ui.Host.Step();
        ui.Keys("Down,Right,Enter");
        Assert.Equal(["D"], ui.Clicks.Clicked);
    }

    [Theory]
    [InlineData(false, "No")] // the default takes the focus as soon as it can be used
    [InlineData(true, "Yes")] // unless the player has moved the focus meanwhile
    public void ADefaultThatIsNotUsableYetTakesTheFocusWhenItIs(bool moveFirst, string focused)
    {
        var ui = Ui.Build();
        ui.Buttons["No"].Interactable = false; // still fading in
        ui.Clicks.Dialog!.SetActive(true);
        ui.Host.Step();
        Assert.Equal("Yes", ui.Focused);
        if (moveFirst) ui.Keys("Left");
        ui.Buttons["No"].Interactable = true;
        ui.Host.Step();
        Assert.Equal(focused, ui.Focused);
    }

    [Fact]
    public void AHeldArrowRepeatsAfterADelay()
    {
        var ui = Ui.Build();
        ui.Host.Step();
        ui.Host.Input.HoldKey(Key.Down);
        // pressed at 0, then held: repeats at 0.40 s and every 0.12 s after (frames of 1/60 s)
        int moves = 0;
        string? last = ui.Focused;
        for (int frame = 0; frame < 40; frame++)
        {
            ui.Host.Step();
            if (ui.Focused != last) moves++;
            last = ui.Focused;
        }
        Assert.Equal(4, moves);
        ui.Host.Input.ReleaseKey(Key.Down);
        ui.Host.Run(60);
        Assert.Equal(last, ui.Focused);
    }

    /// <summary>
    /// Pad controls, one frame each: "BUTTON" presses a pad button, "stick:X;Y*N" holds the stick there for N frames
    /// and lets it go; then A clicks what has the focus.
    /// </summary>
    [Theory]
    [InlineData("DPadRight", "B")]
    [InlineData("DPadDown,DPadRight", "D")]
    [InlineData("stick:1;0*1", "B")]
    [InlineData("stick:1;0*20", "B")] // held: one move, the repeat only starts after 0.4 s
    [InlineData("stick:1;0*1,stick:1;0*1", "C")] // let go in between: two moves (nothing further right: next in reading order)
    [InlineData("stick:0;-1*1", "C")]
    [InlineData("stick:0.9;-0.3*1", "B")] // the main axis wins
    [InlineData("stick:0.5;0*10", "A")] // not pushed far enough after the dead zone and the curve
    public void TheDPadAndTheStickMoveTheFocusAndAClicks(string controls, string focused)
    {
        var ui = Ui.Build();
        ui.Host.Step();
        foreach (var c in controls.Split(','))
        {
            if (!c.StartsWith("stick:", StringComparison.Ordinal))
            {
                ui.Host.Input.PressPad(Enum.Parse<PadButton>(c));
                ui.Host.Step();
                continue;
            }
            var parts = c[6..].Split('*');
            var xy = parts[0].Split(';').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            ui.Host.Input.SetStick(new Vector2(xy[0], xy[1]));
            ui.Host.Run(int.Parse(parts[1]));
            ui.Host.Input.SetStick(Vector2.Zero);
            ui.Host.Step();
        }
        Assert.Equal(focused, ui.Focused);
        Assert.True(ui.Nav.TryGetRing(out _), "the pad shows the ring");
        ui.Host.Input.PressPad(PadButton.A);
        ui.Host.Step();
        Assert.Equal([focused], ui.Clicks.Clicked);
    }

    [Fact]
    public void ThePadsBGoesBack()
    {
        var ui = Ui.Build();
        ui.Clicks.Dialog!.SetActive(true);
        ui.Host.Step();
        Assert.Same(ui.Dialog, ui.Nav.Topmost);
        ui.Host.Input.PressPad(PadButton.B);
        ui.Host.Step();
        Assert.True(ui.Nav.Handled(UiNavigation.Back));
        Assert.Same(ui.Menu, ui.Nav.Topmost);
    }

    [Theory]
    // B is focused at (295, 600) 100 x 60 on screen; A lies left of it at (145, 600), D below it at (295, 500)
    [InlineData(250, 610, 40, 40, true)] // in the gap between A and B
    [InlineData(230, 610, 60, 40, false)] // reaches into A
    [InlineData(300, 610, 40, 40, true)] // over B itself: the focused one does not count
    [InlineData(400, 610, 50, 40, true)]
    [InlineData(300, 550, 40, 60, false)] // reaches into D
    public void ARectBesideTheRingIsClearWhenItHidesNoOtherButton(float x, float y, float w, float h, bool clear)
    {
        var ui = Ui.Build();
        ui.Keys("Right");
        Assert.Equal("B", ui.Focused);
        Assert.Equal(clear, ui.Nav.IsClearOfOtherCandidates(new UiRect(x, y, w, h)));
    }

    [Fact]
    public void TheRingShowsAfterAKeyAndHidesWhenThePointerMoves()
    {
        var ui = Ui.Build();
        ui.Host.Step();
        Assert.False(ui.Nav.TryGetRing(out _), "a mouse player sees no ring");
        ui.Keys("Right");
        Assert.True(ui.Nav.TryGetRing(out var ring));
        // B: 200 x 120 reference pixels at (150, 300) from the centre of 1080 x 1920, at scale 0.5
        Assert.Equal(new UiRect(295, 600, 100, 60), ring);
        ui.Host.Input.MoveTo(new Vector2(10, 10));
        ui.Host.Step();
        Assert.False(ui.Nav.TryGetRing(out _));
        ui.Keys("Left");
        Assert.True(ui.Nav.TryGetRing(out _));
    }
}
