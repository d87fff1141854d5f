namespace CannonClash.Platform;

/// <summary>
/// Follows the pad a window reads, poll by poll, and says what a player needs to know in the log: a pad connected or
/// disconnected (they may come and go at any time), and, once per pad name, a pad that reads nothing at all. A pad
/// the window library has a mapping for reports its triggers at -1 while they rest (their travel is scaled to -1..1);
/// one it has no mapping for reads exactly 0 on every axis and no button, however it is handled. A pad that stays so
/// for <see cref="SilentPolls"/> polls after it came is most likely missing from the pad database, and the warning
/// names the mapping file that would teach it. The pad is read all the same: the warning is advice, not a verdict.
/// </summary>
public sealed class PadWatcher
{
    /// <summary>Polls of total silence (every axis exactly 0, no button) after which a pad counts as unreadable.</summary>
    public const int SilentPolls = 60;

    private readonly DebugLog _log;
    private readonly string _mappingsFile;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private string? _name;
    private int _silent;
    private bool _spoke;

    /// <summary>A watcher that writes to <paramref name="log"/> and names <paramref name="mappingsFile"/> as the place for a user mapping.</summary>
    public PadWatcher(DebugLog log, string mappingsFile)
    {
        _log = log;
        _mappingsFile = mappingsFile;
    }

    /// <summary>The name of the pad connected now, or null.</summary>
    public string? Connected => _name;

    /// <summary>
    /// Called once per poll with the name of the pad being read (null when none is connected) and whether it gave any
    /// sign of life this poll (an axis off exactly 0 or a button down).
    /// </summary>
    public void Observe(string? name, bool readsSomething)
    {
        if (name != _name)
        {
            if (_name != null) _log.Info($"Gamepad disconnected: {_name}");
            if (name != null) _log.Info($"Gamepad connected: {name}");
            _name = name;
            _silent = 0;
            _spoke = false;
        }
        if (name == null || _spoke) return;
        if (readsSomething)
        {
            _spoke = true;
            return;
        }
        if (++_silent < SilentPolls || !_warned.Add(name)) return;
        _log.Warning($"Gamepad '{name}' reads nothing: it is probably not in the pad database. Add a line for it in the SDL game-controller format to {_mappingsFile} and start the game again.");
    }
}
