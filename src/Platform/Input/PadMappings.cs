namespace CannonClash.Platform;

/// <summary>
/// The player's own pad mappings: a text file in the SDL game-controller format (one pad a line: a 32-digit hex GUID,
/// the pad's name, then the mapping, all separated by commas; <c>#</c> starts a comment) that the window library
/// adds to its pad database at start-up.
/// </summary>
public static class PadMappings
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>
    /// The mapping lines of <paramref name="path"/>, joined by line feeds, or null when the file does not exist or
    /// holds none. Says in <paramref name="log"/> how many it read and names the first line that is not a mapping
    /// (such lines are skipped); a file that cannot be read is one warning.
    /// </summary>
    public static string? Read(string path, DebugLog log)
    {
        string[] lines;
        try
        {
            if (!File.Exists(path)) return null;
            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not read the pad mappings in {path} ({ex.Message.TrimEnd('.')}).");
            return null;
        }
        var good = new List<string>();
        int bad = 0, firstBad = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (IsMapping(line)) good.Add(line);
            else if (bad++ == 0) firstBad = i + 1;
        }
        if (bad > 0)
            log.Warning($"{path}:{firstBad}: not a pad mapping (GUID,name,mapping...); {bad} such line{(bad == 1 ? "" : "s")} skipped.");
        if (good.Count == 0) return null;
        log.Info($"Read {good.Count} pad mapping{(good.Count == 1 ? "" : "s")} from {path}.");
        return string.Join('\n', good);
    }

    /// <summary>Whether <paramref name="line"/> has the shape of a mapping: a 32-digit hex GUID, a name and at least one element.</summary>
    public static bool IsMapping(string line)
    {
        var fields = line.Split(',');
        if (fields.Length < 3 || fields[0].Length != 32 || fields[1].Trim().Length == 0) return false;
        foreach (char c in fields[0])
            if (!char.IsAsciiHexDigit(c)) return false;
        for (int i = 2; i < fields.Length; i++)
            if (fields[i].Contains(':')) return true;
        return false;
    }
}
