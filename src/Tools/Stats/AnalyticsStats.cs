using System.Globalization;
using System.Text.Json;

namespace CannonClash.Tools.Stats;

/// <summary>
/// Per-level statistics of one or more players' analytics files (one JSON event per line, as the game appends
/// them): starts, wins, losses, restarts, win rate, attempts before the first win and the funnel. An event that names
/// its build scene counts for the level that scene is (build scene B is level B), so the shown numbers past the
/// campaign's end count where they were played; an older line without it counts by its name. A damaged line is
/// skipped and counted.
/// </summary>
public sealed class AnalyticsStats
{
    private AnalyticsStats(IReadOnlyList<LevelStats> levels, int players, int events, int damaged, IReadOnlyList<string> path)
    {
        Levels = levels;
        Players = players;
        Events = events;
        DamagedLines = damaged;
        Path = path;
    }

    /// <summary>Every level that any event names, in level order.</summary>
    public IReadOnlyList<LevelStats> Levels { get; }

    /// <summary>Players (files) read.</summary>
    public int Players { get; }

    /// <summary>Events counted.</summary>
    public int Events { get; }

    /// <summary>Lines skipped because they were not a readable event.</summary>
    public int DamagedLines { get; }

    /// <summary>With one player: the levels in the order they were started, one entry per start. Empty otherwise.</summary>
    public IReadOnlyList<string> Path { get; }

    /// <summary>
    /// Reads each player's file of <paramref name="players"/> (its lines, read as they come; a null line stands for
    /// one too long to read, and is skipped and counted like a damaged one).
    /// </summary>
    public static AnalyticsStats FromPlayers(IReadOnlyList<IEnumerable<string?>> players)
    {
        var levels = new Dictionary<string, Counter>(StringComparer.Ordinal);
        int events = 0, damaged = 0;
        var path = new List<string>();
        foreach (var lines in players)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var startsSoFar = new Dictionary<string, int>(StringComparer.Ordinal);
            var won = new HashSet<string>(StringComparer.Ordinal);
            foreach (var line in lines)
            {
                if (line != null && string.IsNullOrWhiteSpace(line)) continue;
                if (line == null || !TryParse(line, out var kind, out var level, out bool replay))
                {
                    damaged++;
                    continue;
                }
                if (kind == EventKind.Other) continue;
                events++;
                if (!levels.TryGetValue(level, out var c)) levels[level] = c = new Counter();
                if (replay)
                {
                    // A level played again from the level map: counted apart, never in the campaign's figures.
                    if (kind == EventKind.Start) c.Replays++;
                    else if (kind == EventKind.Win) c.ReplayWins++;
                    continue;
                }
                switch (kind)
                {
                    case EventKind.Start:
                        c.Starts++;
                        startsSoFar[level] = startsSoFar.GetValueOrDefault(level) + 1;
                        if (seen.Add(level)) c.PlayersReached++;
                        if (players.Count == 1) path.Add(level);
                        break;
                    case EventKind.Win:
                        c.Wins++;
                        if (won.Add(level))
                        {
                            c.PlayersWon++;
                            c.AttemptsBeforeWinSum += Math.Max(0, startsSoFar.GetValueOrDefault(level) - 1);
                        }
                        break;
                    case EventKind.Lose:
                        c.Losses++;
                        break;
                    case EventKind.Restart:
                        c.Restarts++;
                        break;
                }
            }
        }
        var list = levels.OrderBy(l => SortKey(l.Key)).ThenBy(l => l.Key, StringComparer.Ordinal)
            .Select(l => new LevelStats
            {
                Level = l.Key,
                Starts = l.Value.Starts,
                Wins = l.Value.Wins,
                Losses = l.Value.Losses,
                Restarts = l.Value.Restarts,
                Replays = l.Value.Replays,
                ReplayWins = l.Value.ReplayWins,
                PlayersReached = l.Value.PlayersReached,
                PlayersWon = l.Value.PlayersWon,
                AttemptsBeforeFirstWin = l.Value.PlayersWon == 0 ? null : (double)l.Value.AttemptsBeforeWinSum / l.Value.PlayersWon,
            })
            .ToList();
        return new AnalyticsStats(list, players.Count, events, damaged, path);
    }

    /// <summary>Share of the players who started <paramref name="level"/> (0 to 1).</summary>
    public double Reached(LevelStats level) => Players == 0 ? 0 : (double)level.PlayersReached / Players;

    private enum EventKind
    {
        Start,
        Win,
        Lose,
        Restart,
        Other,
    }

    private sealed class Counter
    {
        public int Starts, Wins, Losses, Restarts, Replays, ReplayWins, PlayersReached, PlayersWon, AttemptsBeforeWinSum;
    }

    private const string RestartPrefix = "Restart:";

    private static bool TryParse(string line, out EventKind kind, out string level, out bool replay)
    {
        kind = EventKind.Other;
        level = "";
        replay = false;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String) return false;
            replay = root.TryGetProperty("replay", out var r) && r.ValueKind == JsonValueKind.True;
            switch (k.GetString())
            {
                case "progression":
                    if (!root.TryGetProperty("status", out var s) || !root.TryGetProperty("level", out var l) || l.ValueKind != JsonValueKind.String) return false;
                    level = BuildLevel(root) ?? l.GetString()!;
                    kind = s.ValueKind != JsonValueKind.String ? EventKind.Other : s.GetString() switch
                    {
                        "start" => EventKind.Start,
                        "complete" => EventKind.Win,
                        "fail" => EventKind.Lose,
                        _ => EventKind.Other,
                    };
                    return kind != EventKind.Other && level.Length > 0;
                case "design":
                    if (!root.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String) return false;
                    var text = id.GetString()!;
                    if (!text.StartsWith(RestartPrefix, StringComparison.Ordinal)) return true;
                    level = BuildLevel(root) ?? text[RestartPrefix.Length..];
                    kind = EventKind.Restart;
                    return level.Length > 0;
                default:
                    return false;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // Not JSON, or a string that is not text (a lone surrogate escape such as "\ud800").
            return false;
        }
    }

    /// <summary>The level name of the event's build scene, or null when it names none (or a scene that is no level).</summary>
    private static string? BuildLevel(JsonElement root) =>
        root.TryGetProperty("build", out var b) && b.ValueKind == JsonValueKind.Number && b.TryGetInt32(out int build) && build >= 1
            ? ZunoGames.SDKEvent.LevelName(build)
            : null;

    private static long SortKey(string level) =>
        long.TryParse(level, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : long.MaxValue;
}
