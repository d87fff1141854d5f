using System.Collections;
using System.Globalization;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// Shows the frame rate about every 0.6 s, or "Pause" (in the player's language) while the time scale is not 1;
/// hidden while the player turned the frame rate off in the settings.
/// </summary>
public class FPSCounter_2 : Component
{
    private string label = "";
    private float count;
    public Text? tmp;
    private bool started;

    /// <summary>Begins the label routine.</summary>
    /// <remarks>
    /// Our interface has no immediate-mode drawing layer, so there is no drawing depth to set before the loop;
    /// the label is an ordinary text element.
    /// </remarks>
    protected override void Start()
    {
        started = true;
        StartRoutine(Run());
    }

    /// <summary>
    /// Starts the label routine over, so a change of the time scale shows at once instead of after the wait that
    /// is under way (a pause screen calls it when it stops and starts the time).
    /// </summary>
    public void Refresh()
    {
        if (!started || !SceneObject.ActiveInHierarchy) return;
        StopAllRoutines();
        StartRoutine(Run());
    }

    /// <summary>Every frame: the label follows the frame-rate setting.</summary>
    protected override void LateUpdate()
    {
        if (tmp != null) tmp.Enabled = GameSettings.Of(Engine).IsOn(IntSetting.ShowFrameRate);
    }

    private IEnumerator Run()
    {
        while (true)
        {
            if (Time.TimeScale == 1f)
            {
                yield return Wait.Seconds(0.1f);
                count = 1f / Time.DeltaTime;
                label = FpsLabel(count);
                if (tmp != null) tmp.Value = label;
                yield return Wait.Seconds(0.5f);
            }
            else
            {
                label = StringTable.Of(Engine).Get("fps.pause");
                if (tmp != null) tmp.Value = label;
                yield return Wait.Seconds(0.5f);
            }
        }
    }

    /// <summary>Rates below this keep their label once made, so a steady rate shows without a new string.</summary>
    private const int KeptLabels = 1000;

    private static readonly string?[] keptLabels = new string?[KeptLabels];

    /// <summary>"FPS :" and the rate rounded to a whole number, halves to the even neighbour.</summary>
    internal static string FpsLabel(float count)
    {
        double rounded = Math.Round(count, MidpointRounding.ToEven);
        if (rounded is >= 0 and < KeptLabels)
        {
            int k = (int)rounded;
            return keptLabels[k] ??= MakeLabel(rounded);
        }
        return MakeLabel(rounded);
    }

    private static string MakeLabel(double rounded) => "FPS :" + rounded.ToString("0", CultureInfo.InvariantCulture);
}
