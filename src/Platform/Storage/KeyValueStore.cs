using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CannonClash.Platform;

/// <summary>
/// The persistent key-value store: integers, floats and strings in one JSON file. A missing file reads as empty;
/// a damaged file reads as empty, is kept aside under another name and a warning is logged. Every save is atomic
/// (temporary file, flush to disk, rename), so a crash never leaves a half-written file.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);
    private readonly DebugLog _log;

    /// <summary>Opens the store backed by <paramref name="path"/> (null: in memory only).</summary>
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

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (_values.TryGetValue(key, out var node) && node is JsonValue v)
        {
            if (v.TryGetValue(out int i)) return i;
            if (v.TryGetValue(out double d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        return defaultValue;
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (_values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue(out double d)) return (float)d;
        return defaultValue;
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (_values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue(out string? s)) return s;
        return defaultValue;
    }

    /// <summary>Stores an integer (in memory until <see cref="Save"/>).</summary>
    public void SetInt(string key, int value) => _values[key] = JsonValue.Create(value);

    /// <summary>Stores a float (in memory until <see cref="Save"/>).</summary>
    public void SetFloat(string key, float value) => _values[key] = JsonValue.Create((double)value);

    /// <summary>Stores a string (in memory until <see cref="Save"/>).</summary>
    public void SetString(string key, string value) => _values[key] = JsonValue.Create(value);

    /// <summary>Removes a key.</summary>
    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Removes every key.</summary>
    public void DeleteAll() => _values.Clear();

    /// <summary>Writes the store to its file atomically. A failure is logged and leaves the old file intact.</summary>
    public bool Save()
    {
        if (Path == null) return true;
        var obj = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = v.DeepClone();
        var temp = Path + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
                obj.WriteTo(writer);
                writer.Flush();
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
            var text = File.ReadAllText(Path);
            var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (node is not JsonObject obj) throw new JsonException("the file does not hold an object");
            foreach (var (k, v) in obj)
            {
                if (v is JsonValue value) _values[k] = value.DeepClone();
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.Clear();
            var aside = Path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(Path, aside, overwrite: true);
                QuarantinedFile = aside;
                _log.Warning($"Progress file '{Path}' was damaged ({ex.Message}); it was kept as '{aside}' and defaults are used.");
            }
            catch (IOException moveError)
            {
                _log.Warning($"Progress file '{Path}' was damaged ({ex.Message}) and could not be moved aside ({moveError.Message}); defaults are used.");
            }
        }
    }
}
