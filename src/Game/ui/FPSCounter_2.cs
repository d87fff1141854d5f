using CannonClash.Platform;

namespace ZunoGames;

/// <summary>Shows the frame rate about every 0.6 s, or "Pause" while the time scale is not 1.</summary>
public class FPSCounter_2 : Component
{
    private string label = "";
    private float count;
    public Text? tmp;
}
