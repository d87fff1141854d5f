using System.Collections;
using System.Globalization;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The end screen and its timed reveal: panel, then the title, then (after a win) the level number, the star
/// outlines and one to three stars by the player's balls left, then the button to go on. A button becomes usable
/// only once its fade has finished.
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

    /// <summary>Plays the reveal for a win or a loss. Called once per match end, through the interface hub.</summary>
    public void Open(bool win)
    {
        IsOpen = true;
        StartRoutine(Opener(win));
    }

    /// <summary>Hides the card while another panel covers the end screen, and shows it again. Called by the pause panel.</summary>
    public void Cover(bool covered) => card?.SetActive(!covered);

    /// <summary>Button handler: goes on to the stored level.</summary>
    public void NextClick() => UIController.instance?.Next();

    private IEnumerator Opener(bool win)
    {
        if (levelPanel != null) levelPanel.Alpha = 0;
        Hide(texts);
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

        OpenButton(true);
    }

    private static void Hide(CanvasGroup[]? groups)
    {
        if (groups == null) return;
        foreach (var g in groups) g.Alpha = 0;
    }

    /// <summary>Shows the win title (index 0) or the lose title (index 1) and fades it in.</summary>
    private void OpenText(bool win)
    {
        var shown = ShowOneOfTwo(texts, win);
        if (shown == null) return;
        shown.Alpha = 0;
        Tweens.Fade(shown, 1, 0.5f);
    }

    /// <summary>Shows the win button (index 0) or the loss button (index 1); usable once its fade is over.</summary>
    private void OpenButton(bool win)
    {
        var shown = ShowOneOfTwo(buttons, win);
        if (shown == null) return;
        shown.Alpha = 0;
        Tweens.Fade(shown, 1, 0.6f).OnComplete(() =>
        {
            shown.Interactable = true;
            shown.BlocksRaycasts = true;
        });
    }

    private static CanvasGroup? ShowOneOfTwo(CanvasGroup[]? pair, bool first)
    {
        if (pair == null || pair.Length < 2) return null;
        pair[0].SceneObject.SetActive(first);
        pair[1].SceneObject.SetActive(!first);
        return pair[first ? 0 : 1];
    }

    /// <summary>The number of the level just won (the stored number has already moved on by one).</summary>
    private void OpenLevel()
    {
        if (levelTmp != null) levelTmp.Value = (Data.LevelShow - 1).ToString(CultureInfo.InvariantCulture);
        if (levelPanel != null) Tweens.Fade(levelPanel, 1, 0.6f);
    }

    private void OpenStarsOut()
    {
        if (starsout == null) return;
        for (int i = 0; i < starsout.Length; i++) Tweens.Fade(starsout[i], 1, 0.4f).SetDelay((i + 1) * 0.25f);
    }

    /// <summary>One star always, two from 5 player balls left, three from 10; counted now.</summary>
    private void OpenStars()
    {
        if (stars == null || stars.Length < 3) return;
        int k = GameController.sharedInstance?.PlayerBallCount(true) ?? 0;
        Tweens.Fade(stars[0], 1, 0.6f);
        if (k >= 5) Tweens.Fade(stars[1], 1, 0.6f).SetDelay(0.3f);
        if (k >= 10) Tweens.Fade(stars[2], 1, 0.6f).SetDelay(0.6f);
        StartRoutine(StarSounds(k >= 10 ? 3 : k >= 5 ? 2 : 1));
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
