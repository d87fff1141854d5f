namespace CannonClash.Platform;

/// <summary>Whether a data folder can hold the game's files, checked before anything is written there.</summary>
public static class DataFolderCheck
{
    /// <summary>
    /// Creates <paramref name="folder"/> when it is missing and writes and removes a small probe file in it. Returns
    /// null when that worked, else one sentence saying why the folder cannot be used (a file in its place or above
    /// it, no permission, a read-only or virtual file system). Never throws for a bad path.
    /// </summary>
    public static string? Problem(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) return "no folder was given";
        try
        {
            var full = Path.GetFullPath(folder);
            if (File.Exists(full)) return $"'{full}' is a file, not a folder";
            for (var up = Path.GetDirectoryName(full); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
                if (File.Exists(up)) return $"'{up}' is a file, so no folder can be made below it";
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                fs.WriteByte(0);
                fs.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"'{folder}' cannot be written to ({ex.Message.TrimEnd('.')})";
        }
    }
}
