using System.Globalization;

namespace CannonClash.Game.Bot;

/// <summary>How a bot player picks its platform and aims.</summary>
public enum PlayerKind
{
    /// <summary>A random unclaimed platform, aimed with a uniform error in a disc of 0.9 units (the shipped bot).</summary>
    Random,

    /// <summary>The unclaimed platform with the biggest fill count, aimed exactly at its point.</summary>
    Greedy,

    /// <summary>The greedy choice aimed with a Gaussian error, after a wait of 0.5 to 2 s before each shot.</summary>
    Human,

    /// <summary>Greedy shots, then F as soon as the last of them has landed.</summary>
    Rush,
}

/// <summary>
/// A bot player: its kind, the aim error of a human (the standard deviation in world units per axis) and the shots a
/// rusher fires before it presses F. Written as "random", "greedy", "human" or "human:SIGMA" (SIGMA 1.0 when left
/// out), and "rush" or "rush:SHOTS" (0 shots when left out: F at once).
/// </summary>
public sealed record PlayerModel(PlayerKind Kind, float Sigma = 0f, int Shots = 0)
{
    /// <summary>The shipped bot.</summary>
    public static PlayerModel Random { get; } = new(PlayerKind.Random);

    /// <summary>The name the model is written with, e.g. "human:1.0".</summary>
    public override string ToString() => Kind switch
    {
        PlayerKind.Human => "human:" + Sigma.ToString("0.0##", CultureInfo.InvariantCulture),
        PlayerKind.Rush => "rush:" + Shots.ToString(CultureInfo.InvariantCulture),
        _ => Kind.ToString().ToLowerInvariant(),
    };

    /// <summary>Reads a model's name; false with a one-line reason for anything else.</summary>
    public static bool TryParse(string text, out PlayerModel model, out string? error)
    {
        model = Random;
        error = null;
        var parts = text.Trim().Split(':', 2);
        string kind = parts[0].ToLowerInvariant();
        string? arg = parts.Length > 1 ? parts[1] : null;
        switch (kind)
        {
            case "random" or "greedy" when arg == null:
                model = kind == "random" ? Random : new PlayerModel(PlayerKind.Greedy);
                return true;
            case "human":
                float sigma = 1f;
                if (arg != null && (!float.TryParse(arg, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out sigma) || sigma < 0 || sigma > 10))
                {
                    error = $"the aim error in '{text}' must be a number from 0 to 10.";
                    return false;
                }
                model = new PlayerModel(PlayerKind.Human, sigma);
                return true;
            case "rush":
                int shots = 0;
                if (arg != null && (!int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out shots) || shots > 100))
                {
                    error = $"the shots in '{text}' must be a whole number from 0 to 100.";
                    return false;
                }
                model = new PlayerModel(PlayerKind.Rush, 0f, shots);
                return true;
            default:
                error = $"'{text}' is not a player: random, greedy, human[:SIGMA] or rush[:SHOTS].";
                return false;
        }
    }
}
