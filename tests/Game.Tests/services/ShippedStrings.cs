using CannonClash.Game.Tests.EndToEnd;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Services;

/// <summary>The shipped string tables, read once per test run; each engine gets a set of its own (its own language).</summary>
internal static class ShippedStrings
{
    private static readonly Lazy<StringTable> Read = new(() => StringTable.Load(RealContentRun.ContentDirectory()));

    /// <summary>A fresh table set over the shipped texts, in English.</summary>
    public static StringTable New()
    {
        var read = Read.Value;
        var tables = new Dictionary<string, IReadOnlyDictionary<string, string>>();
        foreach (var language in read.Languages)
        {
            var table = new Dictionary<string, string>();
            foreach (var key in read.Keys)
                if (read.In(language, key) is { } text) table[key] = text;
            tables[language] = table;
        }
        return new StringTable(tables);
    }
}
