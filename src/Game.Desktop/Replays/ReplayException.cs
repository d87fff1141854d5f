namespace CannonClash.Desktop.Replays;

/// <summary>A replay file that cannot be played: damaged, or made by other content or an incompatible game.</summary>
public sealed class ReplayException(string message) : Exception(message);
