using System.Text.Json;

namespace CannonClash.Platform;

/// <summary>
/// The persistent key-value store: integers, floats and strings in one JSON file. A missing file reads as empty;
/// a damaged file reads as empty, is kept aside under a name of its own (never overwriting an earlier one) and a
/// warning is logged. Every save is atomic (temporary file, flush to disk, rename), so a crash never leaves a
/// half-written file: the file holds either the previous save or the new one.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private enum ValueKind
    {
        Int,
        Float,
        Text,
    }

    private readonly record struct StoredValue(ValueKind Kind, double Number, string? Text);

    /// <summary>Opens the store backed by <paramref name="path"/> (null: in memory only) and reads the file if there is one.</summary>
    public KeyValueStore(string? path, DebugLog log)
    {
        Path = path;
        _log = log;
        Load();
    }

    /// <summary>The backing file, or null for a store kept in memory.</summary>
    public string? Path { get; }

    /// <summary>Where a damaged file was moved on load, or null.</summary>
    public string? QuarantinedFile { get; private set; }

    /// <summary>Whether <paramref name="key"/> has a value.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// The integer under <paramref name="key"/>; a stored float is cut towards zero. <paramref name="defaultValue"/>
    /// when the key is missing, holds a string, or holds a number outside the integer range.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v) || v.Kind == ValueKind.Text) return defaultValue;
        double d = Math.Truncate(v.Number);
        return d >= int.MinValue && d <= int.MaxValue ? (int)d : defaultValue;
    }

    /// <summary>The float under <paramref name="key"/> (a stored integer reads as its value), or <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v) || v.Kind == ValueKind.Text) return defaultValue;
        return (float)v.Number;
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or a number.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (_values.TryGetValue(key, out var v) && v.Kind == ValueKind.Text) return v.Text!;
        return defaultValue;
    }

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
        var temp = Path + ".tmp";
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
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not save '{Path}': {ex.Message}");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    private void Load()
    {
        if (Path == null || !File.Exists(Path)) return;
        try
        {
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(Path);
            if (bytes.Span.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
            var read = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            using (var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold an object");
                foreach (var property in doc.RootElement.EnumerateObject())
                {
                    var value = property.Value;
                    var stored = value.ValueKind switch
                    {
                        JsonValueKind.Number when value.TryGetInt32(out int i) => new StoredValue(ValueKind.Int, i, null),
                        JsonValueKind.Number when value.TryGetDouble(out double d) && double.IsFinite(d) => new StoredValue(ValueKind.Float, d, null),
                        JsonValueKind.String => new StoredValue(ValueKind.Text, 0, value.GetString()),
                        _ => throw new JsonException($"the value of '{property.Name}' is neither a number nor a string"),
                    };
                    if (!read.TryAdd(property.Name, stored)) throw new JsonException($"the key '{property.Name}' appears twice");
                }
            }
            foreach (var (k, v) in read) _values[k] = v;
        }
        // invalid UTF-8 inside a key or a string surfaces as InvalidOperationException
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.Clear();
            Quarantine(ex.Message);
        }
    }

    /// <summary>Moves the damaged file to the first free name "&lt;file&gt;.damaged", "&lt;file&gt;.damaged-2", ….</summary>
    private void Quarantine(string reason)
    {
        var path = Path!;
        try
        {
            var aside = path + ".damaged";
            for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = path + ".damaged-" + n;
            File.Move(path, aside);
            QuarantinedFile = aside;
            _log.Warning($"Progress file '{path}' was damaged ({reason}); it was kept as '{aside}' and defaults are used.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Progress file '{path}' was damaged ({reason}) and could not be moved aside ({moveError.Message}); defaults are used.");
        }
    }
}
