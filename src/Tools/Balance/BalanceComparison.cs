using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CannonClash.Tools.Balance;

/// <summary>The balance tables of several player models over the same levels and seeds, side by side.</summary>
public sealed class BalanceComparison
{
    /// <summary>One table per player, in the order given (each player's name as <c>--player</c> writes it).</summary>
    public BalanceComparison(IReadOnlyList<(string Player, BalanceTable Table)> tables)
    {
        Tables = tables;
    }

    /// <summary>The players' tables in the order given.</summary>
    public IReadOnlyList<(string Player, BalanceTable Table)> Tables { get; }

    /// <summary>
    /// Each player's full table under a "player: NAME" line, then one line per level with every player's win %, 3-star
    /// %, mean stars, mean and longest match side by side.
    /// </summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        foreach (var (player, table) in Tables)
        {
            sb.Append("player: ").AppendLine(player);
            sb.Append(table.ToText()).AppendLine();
        }
        sb.AppendLine("side by side: win% / 3*% / stars / mean-s / max-s per player");
        sb.Append("level");
        foreach (var (player, _) in Tables) sb.Append(CultureInfo.InvariantCulture, $" | {player,-27}");
        sb.AppendLine();
        var levels = Tables.SelectMany(t => t.Table.Rows.Select(r => r.Level)).Distinct().Order();
        foreach (int level in levels)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{level,5}");
            foreach (var (_, table) in Tables)
            {
                var r = table.Rows.FirstOrDefault(x => x.Level == level);
                if (r == null) sb.Append(" | ").Append(' ', 27);
                else sb.Append(CultureInfo.InvariantCulture, $" | {r.WinRate * 100,4:0} {r.StarShares[3] * 100,4:0} {r.MeanStars,5:0.00} {r.MeanSeconds,5:0.0} {r.LongestSeconds,5:0.0}");
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>The tables as JSON: <c>{ "players": [ { "player": NAME, "seeds": N, "levels": [ rows ] } ] }</c>.</summary>
    public string ToJson() =>
        JsonSerializer.Serialize(new ComparisonFile(Tables.Select(t => new PlayerFile(t.Player, t.Table.Seeds, t.Table.Rows)).ToList()), ComparisonJson.Default.ComparisonFile);
}

/// <summary>The JSON form of a comparison.</summary>
internal sealed record ComparisonFile(IReadOnlyList<PlayerFile> Players);

/// <summary>One player's table in the JSON form of a comparison.</summary>
internal sealed record PlayerFile(string Player, int Seeds, IReadOnlyList<BalanceRow> Levels);

/// <summary>Writes comparisons as JSON without reflection, so trimmed builds write them too.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ComparisonFile))]
internal sealed partial class ComparisonJson : JsonSerializerContext;
