using System.Text.Json;

namespace CannonClash.Platform;

/// <summary>
/// The persistent key-value store: integers, floats and strings in one JSON file. A missing file reads as empty;
/// a damaged file reads as empty, is kept aside under a name of its own (never overwriting an earlier one) and a
/// warning is logged. A single damaged entry (a value of a kind the file cannot hold, a number beyond the float
/// range, or a hand edit of the wrong kind for the read that meets it, such as "2" or 2.7 where a whole number
/// belongs) is dropped alone: one warning for that key, the user's file kept aside the same way, that key's default
/// used and every other key kept. Every save is atomic (a temporary file of a name of its own, flush to disk,
/// rename), so a crash never leaves a half-written file: the file holds either the previous save or the new one.
/// A save never throws.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private readonly string _kind;
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private enum ValueKind
    {
        Int,
        Float,
        Text,
    }

    /// <summary>One value; <paramref name="Raw"/> is the file's text of a value read from the file (null when set in this run).</summary>
    private readonly record struct StoredValue(ValueKind Kind, double Number, string? Text, string? Raw = null);

    /// <summary>
    /// Opens the store backed by <paramref name="path"/> (null: in memory only) and reads the file if there is one.
    /// <paramref name="kind"/> names the file in warnings ("progress", "settings").
    /// </summary>
    public KeyValueStore(string? path, DebugLog log, string kind = "progress")
    {
        Path = path;
        _log = log;
        _kind = kind;
        Load();
    }

    /// <summary>The backing file, or null for a store kept in memory.</summary>
    public string? Path { get; }

    /// <summary>Where a damaged file was moved on load, or null.</summary>
    public string? QuarantinedFile { get; private set; }

    /// <summary>Whether <paramref name="key"/> has a value.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// The integer under <paramref name="key"/>; a float set in this run is cut towards zero. <paramref name="defaultValue"/>
    /// when the key is missing, holds a string, or holds a number outside the integer range. A value from the file
    /// that is not a whole number in the integer range is a damaged entry (see the class summary).
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        bool whole = v.Kind != ValueKind.Text && v.Number >= int.MinValue && v.Number <= int.MaxValue;
        if (v.Raw != null && !(whole && v.Number == Math.Truncate(v.Number)))
            return Damaged(key, $"expected a whole number from {int.MinValue} to {int.MaxValue}, got {v.Raw}", defaultValue);
        if (!whole) return defaultValue;
        return (int)Math.Truncate(v.Number);
    }

    /// <summary>
    /// The float under <paramref name="key"/> (a stored integer reads as its value), or <paramref name="defaultValue"/>.
    /// A string from the file is a damaged entry.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == ValueKind.Text) return v.Raw != null ? Damaged(key, $"expected a number, got {v.Raw}", defaultValue) : defaultValue;
        return (float)v.Number;
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or a number (a number from the file is a damaged entry).</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == ValueKind.Text) return v.Text!;
        return v.Raw != null ? Damaged(key, $"expected a string, got {v.Raw}", defaultValue) : defaultValue;
    }

    /// <summary>Keys whose damaged entries were dropped in this run, in the order they were met.</summary>
    public IReadOnlyList<string> DamagedKeys => _damagedKeys;

    private readonly List<string> _damagedKeys = new();

    /// <summary>Stores an integer (in memory until <see cref="Save"/>).</summary>
    public void SetInt(string key, int value) => _values[key] = new StoredValue(ValueKind.Int, value, null);

    /// <summary>Stores a float (in memory until <see cref="Save"/>). Throws for NaN and infinities, which the file cannot hold.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Only finite numbers can be stored.");
        _values[key] = new StoredValue(ValueKind.Float, value, null);
    }

    /// <summary>Stores a string (in memory until <see cref="Save"/>).</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = new StoredValue(ValueKind.Text, 0, value);
    }

    /// <summary>Every stored key with its value (an int, a float or a string), in ordinal order of the keys.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Entries() =>
        _values.OrderBy(e => e.Key, StringComparer.Ordinal)
            .Select(e => new KeyValuePair<string, object>(e.Key, e.Value.Kind switch
            {
                ValueKind.Int => (int)e.Value.Number,
                ValueKind.Float => (float)e.Value.Number,
                _ => e.Value.Text!,
            }))
            .ToList();

    /// <summary>Removes a key.</summary>
    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Removes every key.</summary>
    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// Writes the store to its file atomically: a temporary file beside it is written and flushed to disk, then
    /// renamed over the file. A failure is logged, leaves the old file intact and returns false.
    /// </summary>
    public bool Save()
    {
        if (Path == null) return true;
        // a name of its own per save: a leftover file or folder of an earlier crash can never block it
        var temp = $"{Path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
                    {
                        var v = _values[key];
                        switch (v.Kind)
                        {
                            case ValueKind.Int: writer.WriteNumber(key, (int)v.Number); break;
                            case ValueKind.Float: writer.WriteNumber(key, (float)v.Number); break;
                            default: writer.WriteString(key, v.Text); break;
                        }
                    }
                    writer.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            RemoveLeftoverTemporaryFiles();
            return true;
        }
        catch (Exception ex)
        {
            _log.Error($"Could not save '{Path}': {ex.Message}");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    private void Load()
    {
        if (Path == null) return;
        if (Directory.Exists(Path))
        {
            Quarantine("a folder stands where the file belongs");
            return;
        }
        if (!File.Exists(Path)) return;
        try
        {
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(Path);
            if (bytes.Span.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
            var read = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var reasons = new List<(string Key, string Reason)>();
            using (var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold an object");
                foreach (var property in doc.RootElement.EnumerateObject())
                {
                    var value = property.Value;
                    var raw = value.GetRawText();
                    StoredValue? stored = value.ValueKind switch
                    {
                        JsonValueKind.Number when value.TryGetInt32(out int i) => new StoredValue(ValueKind.Int, i, null, raw),
                        JsonValueKind.Number when value.TryGetDouble(out double d) && Math.Abs(d) <= float.MaxValue => new StoredValue(ValueKind.Float, d, null, raw),
                        JsonValueKind.String => new StoredValue(ValueKind.Text, 0, value.GetString(), raw),
                        _ => null,
                    };
                    if (!seen.Add(property.Name)) throw new JsonException($"the key '{property.Name}' appears twice");
                    if (stored is { } ok) read.Add(property.Name, ok);
                    else if (value.ValueKind == JsonValueKind.Number) reasons.Add((property.Name, $"the number {Shorten(raw)} is beyond the range of a stored number"));
                    else reasons.Add((property.Name, $"expected a number or a string, got {Shorten(raw)}"));
                }
            }
            foreach (var (k, v) in read) _values[k] = v;
            foreach (var (key, reason) in reasons) Damaged(key, reason, 0);
        }
        // invalid UTF-8 inside a key or a string surfaces as InvalidOperationException
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.Clear();
            Quarantine(ex.Message);
        }
    }

    /// <summary>
    /// Treats the file's entry under <paramref name="key"/> as damaged for a reason only the caller can judge (a value
    /// outside its range, a name it does not know): warns once, keeps the file aside like any damaged entry, drops the
    /// key and returns <paramref name="defaultValue"/>. Call it for values read from the file, not for ones set in this run.
    /// </summary>
    public T RejectEntry<T>(string key, string reason, T defaultValue) => Damaged(key, reason, defaultValue);

    /// <summary>Whether the value under <paramref name="key"/> came from the file (not set in this run).</summary>
    public bool CameFromFile(string key) => _values.TryGetValue(key, out var v) && v.Raw != null;

    /// <summary>
    /// A damaged entry met on load or on a read: the first one in a run keeps the user's file aside; each key warns
    /// once; the key is dropped, so its default is used and the next save writes the sound keys only.
    /// </summary>
    private T Damaged<T>(string key, string reason, T defaultValue)
    {
        _values.Remove(key);
        if (_damagedKeys.Contains(key)) return defaultValue;
        _damagedKeys.Add(key);
        var what = $"entry '{key}' of {_kind} file '{Path}' was damaged ({reason})";
        if (QuarantinedFile != null) _log.Warning($"The {what}; the file was kept as '{QuarantinedFile}' and the default is used for this key.");
        else if (MoveAside(out var aside, out var error)) _log.Warning($"The {what}; the file was kept as '{aside}' and the default is used for this key.");
        else _log.Warning($"The {what} and the file could not be kept aside ({error}); the default is used for this key.");
        return defaultValue;
    }

    private static string Capitalised(string word) => word.Length == 0 ? word : char.ToUpperInvariant(word[0]) + word[1..];

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    /// <summary>Moves the damaged file to the first free name "&lt;file&gt;.damaged", "&lt;file&gt;.damaged-2", ….</summary>
    private void Quarantine(string reason)
    {
        var path = Path!;
        if (MoveAside(out var aside, out var error))
            _log.Warning($"{Capitalised(_kind)} file '{path}' was damaged ({reason}); it was kept as '{aside}' and defaults are used.");
        else
            _log.Warning($"{Capitalised(_kind)} file '{path}' was damaged ({reason}) and could not be moved aside ({error}); defaults are used.");
    }

    private bool MoveAside(out string aside, out string error)
    {
        var path = Path!;
        aside = path + ".damaged";
        error = "";
        try
        {
            for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = path + ".damaged-" + n;
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            QuarantinedFile = aside;
            return true;
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            error = moveError.Message;
            return false;
        }
    }

    /// <summary>Removes temporary files that saves cut short by a crash left beside the file (never folders).</summary>
    private void RemoveLeftoverTemporaryFiles()
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path!);
            var name = System.IO.Path.GetFileName(Path!);
            if (string.IsNullOrEmpty(dir)) return;
            foreach (var file in Directory.EnumerateFiles(dir, name + ".*tmp"))
            {
                var rest = System.IO.Path.GetFileName(file)[name.Length..];
                if (rest == ".tmp" || rest.EndsWith(".tmp", StringComparison.Ordinal)) File.Delete(file);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
