using System.Globalization;
using System.Text.Json;

namespace CannonClash.Platform;

/// <summary>
/// The player's texts in every language the build ships: one JSON file per language in the content folder's
/// "lang" folder (<c>lang/en.json</c>, <c>lang/de.json</c>, ...), each an object of keys to texts. English is the
/// reference every other table is checked against. Registered as an engine service; labels with a
/// <see cref="Text.Key"/> and code that shows a text look their text up here in the current <see cref="Language"/>.
/// A key a language lacks shows its English text; a key no table has shows the key itself.
/// </summary>
public sealed class StringTable
{
    /// <summary>The folder of the tables inside the content folder.</summary>
    public const string FolderName = "lang";

    /// <summary>The reference language.</summary>
    public const string ReferenceLanguage = "en";

    private static readonly StringTable Empty = new(new Dictionary<string, IReadOnlyDictionary<string, string>>());
    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> _tables;
    private IReadOnlyDictionary<string, string> _current;
    private readonly IReadOnlyDictionary<string, string> _reference;

    /// <summary>A table set from already-read tables (language code to keys and texts).</summary>
    public StringTable(IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> tables)
    {
        _tables = new Dictionary<string, IReadOnlyDictionary<string, string>>(tables, StringComparer.Ordinal);
        _reference = _tables.GetValueOrDefault(ReferenceLanguage) ?? new Dictionary<string, string>();
        _current = _reference;
        Languages = _tables.Keys.OrderBy(k => k == ReferenceLanguage ? "" : k, StringComparer.Ordinal).ToArray();
    }

    /// <summary>The language codes shipped, English first.</summary>
    public IReadOnlyList<string> Languages { get; }

    /// <summary>The language shown now.</summary>
    public string Language { get; private set; } = ReferenceLanguage;

    /// <summary>Counts language changes, so a label that keeps its text can tell when to look it up again.</summary>
    public int Version { get; private set; }

    /// <summary>Switches to <paramref name="language"/> if it is shipped (else nothing changes); true when it is shipped.</summary>
    public bool SetLanguage(string language)
    {
        if (!_tables.TryGetValue(language, out var table)) return false;
        if (language == Language) return true;
        Language = language;
        _current = table;
        Version++;
        return true;
    }

    /// <summary>The text of <paramref name="key"/> in the current language (then English, then the key). Never allocates.</summary>
    public string Get(string key)
    {
        if (_current.TryGetValue(key, out var text)) return text;
        return _reference.TryGetValue(key, out text) ? text : key;
    }

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>, or null when that table lacks it.</summary>
    public string? In(string language, string key) =>
        _tables.TryGetValue(language, out var table) && table.TryGetValue(key, out var text) ? text : null;

    /// <summary>Every key of the reference table, in ordinal order.</summary>
    public IEnumerable<string> Keys => _reference.Keys.Order(StringComparer.Ordinal);

    /// <summary>The text of <paramref name="key"/> with its "{0}" filled by <paramref name="argument"/> (allocates: use on changes only).</summary>
    public string Format(string key, object argument) => string.Format(CultureInfo.InvariantCulture, Get(key), argument);

    /// <summary>
    /// The shipped language that best matches a system locale name such as "de_DE.UTF-8", "fr-CA" or "es":
    /// its two-letter language, else English.
    /// </summary>
    public string MatchLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return ReferenceLanguage;
        var code = locale.Trim();
        int cut = code.IndexOfAny(['_', '-', '.', '@']);
        if (cut >= 0) code = code[..cut];
        code = code.ToLowerInvariant();
        return _tables.ContainsKey(code) ? code : ReferenceLanguage;
    }

    /// <summary>
    /// Problems of the tables, one line each: a language lacking a key of the reference table, a key the reference
    /// lacks, an empty text, a "{0}" the reference has and a translation drops (or the other way round), a character
    /// the interface font is not rasterised with (<see cref="UiGlyphs.Codepoints"/>: it would draw as a box).
    /// </summary>
    public IReadOnlyList<string> Problems(string folder)
    {
        var problems = new List<string>();
        if (_tables.Count == 0 || !_tables.ContainsKey(ReferenceLanguage))
        {
            problems.Add($"{folder}: no {ReferenceLanguage}.json string table");
            return problems;
        }
        foreach (var language in Languages)
        {
            var table = _tables[language];
            var file = $"{folder}/{language}.json";
            foreach (var key in Keys)
            {
                if (!table.TryGetValue(key, out var text)) problems.Add($"{file}: missing key '{key}'");
                else if (text.Length == 0) problems.Add($"{file}: '{key}': empty text");
                else if (_reference[key].Contains("{0}", StringComparison.Ordinal) != text.Contains("{0}", StringComparison.Ordinal))
                    problems.Add($"{file}: '{key}': the placeholder {{0}} of {ReferenceLanguage}.json must appear exactly when it does there");
                else if (Undrawable(text) is int missing)
                    problems.Add($"{file}: '{key}': the character U+{missing:X4} is not in the interface font's characters");
            }
            foreach (var key in table.Keys.Order(StringComparer.Ordinal))
                if (!_reference.ContainsKey(key)) problems.Add($"{file}: key '{key}' is not in {ReferenceLanguage}.json");
        }
        return problems;
    }

    private static int? Undrawable(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (Array.IndexOf(UiGlyphs.Codepoints, rune.Value) < 0) return rune.Value;
        return null;
    }

    /// <summary>
    /// Reads every table of <paramref name="contentDirectory"/>'s "lang" folder. A file that is not an object of
    /// strings is reported in <paramref name="problems"/> and left out. No folder gives an empty set.
    /// </summary>
    public static StringTable Load(string contentDirectory, List<string>? problems = null)
    {
        var folder = Path.Combine(contentDirectory, FolderName);
        var tables = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return new StringTable(tables);
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var language = Path.GetFileNameWithoutExtension(file);
            try
            {
                tables[language] = Read(File.ReadAllBytes(file));
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                problems?.Add($"{FolderName}/{language}.json: {ex.Message}");
            }
        }
        return new StringTable(tables);
    }

    private static Dictionary<string, string> Read(byte[] bytes)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("expected an object of keys and texts");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw new JsonException($"'{p.Name}': expected a text, got {p.Value.GetRawText()}");
            if (!table.TryAdd(p.Name, p.Value.GetString()!)) throw new JsonException($"the key '{p.Name}' appears twice");
        }
        return table;
    }

    /// <summary>The tables of <paramref name="engine"/> (its registered service), or an empty set that shows keys.</summary>
    public static StringTable Of(Engine? engine) => engine?.GetService<StringTable>() ?? Empty;
}
