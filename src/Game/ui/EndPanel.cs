using System.Collections;
using System.Globalization;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The end screen and its timed reveal: panel, then the title, then (after a win) the level number, the star
/// outlines and one to three stars by the player's balls left, then the button to go on. A button becomes usable
/// only once its fade has finished. A win's stars are kept as the level's best when they beat it ("NEW BEST"); the
/// win's row offers RETRY beside NEXT LEVEL, and after a replay RETRY, NEXT (the campaign's level) and LEVELS.
/// Opening also turns on the panel's <see cref="FocusScope"/> (off in the level file), with the shown button (NEXT
/// LEVEL or TRY AGAIN) as the one the keys focus first.
/// </summary>
public class EndPanel : Component
{
    public CanvasGroup[]? buttons;
    public CanvasGroup[]? texts;
    public CanvasGroup? balanceCounter;
    public CanvasGroup? levelPanel;
    public Text? levelTmp;

    /// <summary>The card (hidden while the pause panel covers the end screen, so its edge does not show round the panel's).</summary>
    public SceneObject? card;
    public CanvasGroup[]? stars;
    public CanvasGroup[]? starsout;

    /// <summary>Whether the end screen is up (from the match's end until the next scene).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The win row's button to the campaign's next level (first in the row; optional).</summary>
    public Button? nextButton;

    /// <summary>The label of <see cref="nextButton"/>: the words of "NEXT LEVEL", or of "NEXT" after a replay.</summary>
    public Text? nextLabel;

    /// <summary>The win row's button that plays the level just won again (optional).</summary>
    public Button? retryButton;

    /// <summary>The win row's button to the level map, shown after a replay when there is a map (optional).</summary>
    public Button? levelsButton;

    /// <summary>The "NEW BEST" mark, faded in with the stars when they beat the level's best (optional).</summary>
    public CanvasGroup? newBest;

    private int shownStars;
    private bool shownNewBest;

    /// <summary>Plays the reveal for a win or a loss. Called once per match end, through the interface hub.</summary>
    public void Open(bool win)
    {
        IsOpen = true;
        StartRoutine(Opener(win));
    }

    private CanvasGroup? CardGroup => card?.GetComponent<CanvasGroup>();

    /// <summary>Hides the card while another panel covers the end screen, and shows it again. Called by the pause panel.</summary>
    public void Cover(bool covered) => card?.SetActive(!covered);

    /// <summary>Button handler: goes on to the stored level.</summary>
    public void NextClick() => UIController.instance?.Next();

    /// <summary>Button handler: plays the level just won again, as a replay (the campaign's level stays where it is).</summary>
    public void RetryClick()
    {
        var session = PlaySession.Of(Engine);
        session.Play(session.ActiveLevel);
    }

    /// <summary>Button handler: opens the level map over the end screen.</summary>
    public void LevelsClick() => Engine.GetService<IFrontDoor>()?.ShowLevels();

    private IEnumerator Opener(bool win)
    {
        if (levelPanel != null) levelPanel.Alpha = 0;
        if (newBest != null) newBest.Alpha = 0;
        Hide(texts);
        if (CardGroup is { } cardGroup) cardGroup.Alpha = 0;
        Hide(stars);
        Hide(starsout);
        if (buttons != null)
        {
            foreach (var b in buttons)
            {
                b.Alpha = 0;
                b.Interactable = false;
            }
        }
        if (balanceCounter != null) Tweens.Fade(balanceCounter, 0, 0.2f);
        OpenCG(true);
        yield return Wait.Seconds(0.5f);

        OpenText(win);
        yield return Wait.Seconds(0.5f);

        if (!win)
        {
            OpenButton(false);
            yield break;
        }
        OpenLevel();
        yield return Wait.Seconds(0.5f);

        OpenStarsOut();
        yield return Wait.Seconds(0.4f);

        OpenStars();
        yield return Wait.Seconds(0.4f);

        LayOutWinRow();
        OpenButton(true);
        var session = PlaySession.Of(Engine);
        session.RevealWin(new WinReveal(session.ActiveLevel, shownStars, shownNewBest, session.IsReplay));
    }

    private static void Hide(CanvasGroup[]? groups)
    {
        if (groups == null) return;
        foreach (var g in groups) g.Alpha = 0;
    }

    /// <summary>Shows the win title (index 0) or the lose title (index 1) and fades it in.</summary>
    private void OpenText(bool win)
    {
        // the card comes in with its title, so it never shows blank
        if (CardGroup is { } cardGroup) Tweens.Fade(cardGroup, 1, 0.5f);
        var shown = ShowOneOfTwo(texts, win);
        if (shown == null) return;
        shown.Alpha = 0;
        Tweens.Fade(shown, 1, 0.5f);
    }

    /// <summary>Shows the win button (index 0) or the loss button (index 1); usable once its fade is over.</summary>
    private void OpenButton(bool win)
    {
        var shown = ShowOneOfTwo(buttons, win);
        EnableFocus(shown);
        if (shown == null) return;
        shown.Alpha = 0;
        Tweens.Fade(shown, 1, 0.6f).OnComplete(() =>
        {
            shown.Interactable = true;
            shown.BlocksRaycasts = true;
        });
    }

    /// <summary>
    /// Lets keys and pad navigate the panel, starting on <paramref name="shown"/>'s button, or on NEXT LEVEL (NEXT)
    /// in a win's row of buttons.
    /// </summary>
    private void EnableFocus(CanvasGroup? shown)
    {
        if (GetComponent<FocusScope>() is not { } scope) return;
        var first = shown?.GetComponent<Button>();
        if (first == null && shown != null && buttons is { Length: > 0 } && shown == buttons[0]) first = nextButton;
        scope.DefaultFocus = first;
        scope.Enabled = true;
    }

    private static CanvasGroup? ShowOneOfTwo(CanvasGroup[]? pair, bool first)
    {
        if (pair == null || pair.Length < 2) return null;
        pair[0].SceneObject.SetActive(first);
        pair[1].SceneObject.SetActive(!first);
        return pair[first ? 0 : 1];
    }

    /// <summary>The number of the level just won (the stored number has already moved on by one; a replay shows its own level).</summary>
    private void OpenLevel()
    {
        var session = PlaySession.Of(Engine);
        int number = session.ReplayLevel is int replayed ? replayed + 1 : Data.LevelShow - 1;
        if (levelTmp != null) levelTmp.Value = number.ToString(CultureInfo.InvariantCulture);
        if (levelPanel != null) Tweens.Fade(levelPanel, 1, 0.6f);
    }

    private void OpenStarsOut()
    {
        if (starsout == null) return;
        for (int i = 0; i < starsout.Length; i++) Tweens.Fade(starsout[i], 1, 0.4f).SetDelay((i + 1) * 0.25f);
    }

    /// <summary>
    /// The stars of a win by the star rule (<see cref="MatchResult.StarsFor"/>), with the player's balls counted now;
    /// kept as the level's best when they beat it.
    /// </summary>
    private void OpenStars()
    {
        int k = GameController.sharedInstance?.PlayerBallCount(true) ?? 0;
        shownStars = MatchResult.StarsFor(true, k);
        shownNewBest = StarRecords.Record(Engine.Store, PlaySession.Of(Engine).ActiveLevel, shownStars);
        if (shownNewBest && newBest != null) Tweens.Fade(newBest, 1, 0.4f).SetDelay(0.3f * shownStars);
        if (stars == null || stars.Length < 3) return;
        for (int i = 0; i < shownStars; i++) Tweens.Fade(stars[i], 1, 0.6f).SetDelay(i * 0.3f);
        StartRoutine(StarSounds(shownStars));
    }

    /// <summary>
    /// The win row: RETRY beside NEXT LEVEL in the campaign; after a replay RETRY, NEXT and (with a level map) LEVELS,
    /// side by side in the row's width.
    /// </summary>
    private void LayOutWinRow()
    {
        bool replay = PlaySession.Of(Engine).IsReplay;
        bool map = replay && Engine.GetService<IFrontDoor>() != null;
        levelsButton?.SceneObject.SetActive(map);
        if (nextLabel != null) nextLabel.Key = replay ? EndScreenText.Next : EndScreenText.NextLevel;
        // Left to right: retry, next, levels; next takes the room the others leave in the campaign row.
        Span<float> widths = stackalloc float[3];
        widths[0] = retryButton != null ? (map ? 1f : 0.8f) : 0f;
        widths[1] = nextButton != null ? (map ? 1f : 1.4f) : 0f;
        widths[2] = map ? 1f : 0f;
        var next = nextButton?.GetComponent<RectTransform>();
        var row = next?.ParentRect() ?? default;
        // in the row's own units: a card shrunk to fit the window (FitInside) shrinks the row and the buttons together
        float rowWidth = next != null ? row.Width / next.InheritedScale() : 0f;
        const float gap = 24f;
        float total = widths[0] + widths[1] + widths[2];
        int shown = (widths[0] > 0 ? 1 : 0) + (widths[1] > 0 ? 1 : 0) + (widths[2] > 0 ? 1 : 0);
        if (total <= 0 || rowWidth <= 0) return;
        float unit = (rowWidth - gap * (shown - 1)) / total;
        float x = 0;
        Place(retryButton, widths[0]);
        Place(nextButton, widths[1]);
        Place(levelsButton, widths[2]);

        void Place(Button? button, float share)
        {
            if (button == null || share <= 0) return;
            var rect = button.GetComponent<RectTransform>();
            if (rect == null) return;
            rect.AnchorMin = new System.Numerics.Vector2(0, 0);
            rect.AnchorMax = new System.Numerics.Vector2(0, 1);
            rect.Pivot = new System.Numerics.Vector2(0, 0.5f);
            rect.AnchoredPosition = new System.Numerics.Vector2(x, 0);
            rect.SizeDelta = new System.Numerics.Vector2(unit * share, 0);
            x += unit * share + gap;
        }
    }

    /// <summary>One star cue as each star begins to fade in (0.3 s apart, like the fades).</summary>
    private static IEnumerator StarSounds(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (i > 0) yield return Wait.Seconds(0.3f);
            GameSound.Star(i);
        }
    }

    /// <summary>Fades the panel's own group; it ignores the pointer until an opening fade has finished.</summary>
    private void OpenCG(bool open)
    {
        var group = GetComponent<CanvasGroup>();
        if (group == null) return;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        Tweens.Fade(group, open ? 1 : 0, 0.2f).OnComplete(() =>
        {
            if (!open) return;
            group.Interactable = true;
            group.BlocksRaycasts = true;
        });
    }
}
