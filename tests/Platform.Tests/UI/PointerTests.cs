/*
 * Drives simulated pointer input through a headless host and checks hit testing, button clicks and
 * click notifications. Ui.Build creates a fresh scene for each case, with a button wired by method
 * name to a counting component. Tests queue input on Host.Input, call Host.Step so the engine
 * processes it, then read the engine's input state or the counter. Hit tests follow property
 * changes without a further step, while clicks need one.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.UI;

/// <summary>The pointer and the UI: what counts as over the UI, and when a button's handler runs.</summary>
public class PointerTests
{
    /// <summary>A 540 x 960 screen (canvas scale 0.5) with a panel group holding a 400 x 200 button at the centre.</summary>
    private sealed class Ui
    {
        /// <summary>
        /// Build fills these fields before handing the object out; the host comes from
        /// World.Start's return value, the rest from its scene callback.
        /// </summary>
        public HeadlessHost Host = null!;
        public CanvasGroup Panel = null!;
        public Button Button = null!;
        public Image ButtonImage = null!;
        public Text Label = null!;
        public Clicks Target = null!;

        // screen pixels (y up): centre of the button, a point on the label, a point outside everything
        public static readonly Vector2 OnButton = new(270, 480);
        /// <summary>
        /// At scale 0.5 the 200 x 100 label covers x 0 to 100 and y 910 to 960 in screen pixels.
        /// </summary>
        public static readonly Vector2 OnLabel = new(20, 940);
        /// <summary>
        /// Lies inside the full-screen panel, which carries no graphic and so does not catch the
        /// pointer; the button spans only y 430 to 530.
        /// </summary>
        public static readonly Vector2 Outside = new(270, 100);

        public static Ui Build()
        {
            var ui = new Ui();
            ui.Host = World.Start(scene =>
            {
                var canvas = scene.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var panel = scene.CreateObject("Panel", canvas.Transform);
                var prt = panel.AddComponent<RectTransform>();
                prt.AnchorMin = Vector2.Zero;
                prt.AnchorMax = Vector2.One;
                prt.SizeDelta = Vector2.Zero;
                ui.Panel = panel.AddComponent<CanvasGroup>();
                var button = scene.CreateObject("Next", panel.Transform);
                button.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 200);
                ui.ButtonImage = button.AddComponent<Image>();
                ui.Button = button.AddComponent<Button>();
                // The counter sits on the canvas rather than on the button, so the button needs an
                // explicit target as well as a handler name.
                ui.Target = canvas.AddComponent<Clicks>();
                ui.Button.Target = ui.Target;
                ui.Button.Handler = nameof(Clicks.NextClick);
                var label = scene.CreateObject("Level", canvas.Transform);
                var lrt = label.AddComponent<RectTransform>();
                lrt.AnchorMin = lrt.AnchorMax = lrt.Pivot = new Vector2(0, 1);
                lrt.SizeDelta = new Vector2(200, 100);
                ui.Label = label.AddComponent<Text>();
            });
            // Must precede any pointer input, because the pixel positions above hold only for this
            // screen size.
            ui.Host.Engine.SetService(new ScreenInfo { Size = new Vector2(540, 960) });
            return ui;
        }

        public void Tap(Vector2 at)
        {
            // Input is only queued here; the step that follows lets the engine act on it, so
            // callers can assert straight after Tap.
            Host.Input.Tap(at);
            Host.Step();
        }
    }

    private sealed class Clicks : Component
    {
        public int Count;

        public void NextClick() => Count++;
    }

    [Fact]
    public void GraphicsThatCatchThePointerCountAsOverTheUi()
    {
        var ui = Ui.Build();
        var input = ui.Host.Engine.Input;
        ui.Host.Input.MoveTo(Ui.OnButton);
        ui.Host.Step();
        Assert.True(input.IsPointerOverUi);
        Assert.True(UiInput.Of(ui.Host.Engine).IsOverUi(Ui.OnLabel));
        Assert.False(UiInput.Of(ui.Host.Engine).IsOverUi(Ui.Outside));

        // From here on each change is checked without stepping again, so the answer has to be
        // worked out when it is read.
        ui.Label.RaycastTarget = false;
        Assert.False(UiInput.Of(ui.Host.Engine).IsOverUi(Ui.OnLabel));
        ui.Panel.Alpha = 0;
        Assert.True(input.IsPointerOverUi, "an invisible group still catches the pointer");
        ui.Panel.BlocksRaycasts = false;
        Assert.False(input.IsPointerOverUi);
        // Restored so that the next assertion depends on the inactive button alone.
        ui.Panel.BlocksRaycasts = true;
        ui.Button.SceneObject.SetActive(false);
        Assert.False(input.IsPointerOverUi);
    }

    [Fact]
    public void APressAndReleaseOnTheButtonCallsItsHandlerOnce()
    {
        var ui = Ui.Build();
        ui.Tap(Ui.OnButton);
        Assert.Equal(1, ui.Target.Count);

        ui.Host.Input.Press(Ui.OnButton);
        ui.Host.Step();
        Assert.True(ui.Button.IsPressed);
        // Still 1 from the earlier tap: pressing marks the button as pressed, and the handler
        // waits for the release.
        Assert.Equal(1, ui.Target.Count);
        ui.Host.Input.Release();
        ui.Host.Step();
        Assert.False(ui.Button.IsPressed);
        Assert.Equal(2, ui.Target.Count);
    }

    [Theory]
    [InlineData("press outside, release on it")]
    [InlineData("press on it, release outside")]
    public void APressThatDoesNotStartAndEndOnTheButtonDoesNotClick(string how)
    {
        var ui = Ui.Build();
        // Press, move and release each get their own step, so the engine sees the pointer change
        // place while it is held down.
        ui.Host.Input.Press(how.StartsWith("press outside", StringComparison.Ordinal) ? Ui.Outside : Ui.OnButton);
        ui.Host.Step();
        ui.Host.Input.MoveTo(how.StartsWith("press outside", StringComparison.Ordinal) ? Ui.OnButton : Ui.Outside);
        ui.Host.Step();
        ui.Host.Input.Release();
        ui.Host.Step();
        Assert.Equal(0, ui.Target.Count);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    [InlineData("disabled component")]
    public void AButtonThatIsNotInteractableDoesNothing(string what)
    {
        var ui = Ui.Build();
        switch (what)
        {
            case "button": ui.Button.Interactable = false; break;
            case "group": ui.Panel.Interactable = false; break;
            // Disables the Button component only. The Image stays enabled, which is why the
            // pointer still counts as over the UI below.
            default: ui.Button.Enabled = false; break;
        }
        ui.Tap(Ui.OnButton);
        Assert.Equal(0, ui.Target.Count);
        // Calling Click directly is refused too, so the rule does not depend on the pointer path.
        Assert.False(ui.Button.Click());
        Assert.True(ui.Host.Engine.Input.IsPointerOverUi, "it still covers the screen");
    }

    [Fact]
    public void AHandlerThatDoesNotExistIsReportedAndNothingIsCalled()
    {
        var ui = Ui.Build();
        ui.Button.Handler = "NoSuchMethod";
        ui.Tap(Ui.OnButton);
        Assert.Equal(0, ui.Target.Count);
        // The failure surfaces as an error entry naming the missing method; an exception escaping
        // the step would fail the test earlier.
        Assert.Contains(ui.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("NoSuchMethod", StringComparison.Ordinal));
    }

    /// <summary>
    /// Stores the handler's count at the moment of each notification, which reveals the order: 0 on
    /// the first click means the handler had not yet run, 1 would mean it had.
    /// </summary>
    private sealed class ClickLog(Clicks target) : IButtonClickListener
    {
        public readonly List<int> CountsSeen = new();

        public void Clicked(Button button) => CountsSeen.Add(target.Count);
    }

    [Theory]
    [InlineData("interactable", 1)]
    [InlineData("not interactable", 0)]
    [InlineData("no such handler", 0)]
    public void TheClickListenerHearsEveryClickThatRunsAHandlerJustBeforeIt(string state, int heard)
    {
        var ui = Ui.Build();
        var listener = new ClickLog(ui.Target);
        // Registered as a service under the interface type, after the scene is built and before
        // the first tap.
        ui.Host.Engine.SetService<IButtonClickListener>(listener);
        if (state == "not interactable") ui.Button.Interactable = false;
        if (state == "no such handler") ui.Button.Handler = "NoSuchMethod";
        ui.Tap(Ui.OnButton);
        // A tap that misses the button must add nothing, so the expected totals stay those of the
        // first tap.
        ui.Tap(Ui.Outside);
        Assert.Equal(heard, listener.CountsSeen.Count);
        // Passes trivially on an empty list, so the silent cases rest on the count checks around
        // it.
        Assert.All(listener.CountsSeen, c => Assert.Equal(0, c)); // told before the handler ran
        Assert.Equal(heard, ui.Target.Count);
    }
}
