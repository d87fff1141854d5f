namespace CannonClash.Platform;

/// <summary>
/// Turns the paths that content files (and callers) give into files inside the content folder, and nothing
/// else: relative paths with '/' between plain names only, never absolute, never "." or "..", and never through
/// a link that leads out of the folder.
/// </summary>
internal static class ContentPaths
{
    private const int MaxLinkHops = 32;

    /// <summary>
    /// The syntax check alone: null when <paramref name="relative"/> is an acceptable content path, else why not.
    /// </summary>
    public static string? CheckSyntax(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative)) return "the path is empty";
        if (relative.Contains('\\', StringComparison.Ordinal)) return $"\"{relative}\" uses '\\'; content paths use '/'";
        if (relative[0] == '/' || Path.IsPathRooted(relative) || relative.Contains(':', StringComparison.Ordinal))
            return $"\"{relative}\" is an absolute path; content paths are relative to the content folder";
        foreach (var segment in relative.Split('/'))
        {
            if (segment.Length == 0) return $"\"{relative}\" has an empty part";
            if (segment is "." or "..") return $"\"{relative}\" may not use \".\" or \"..\"";
            foreach (var ch in segment)
                if (char.IsControl(ch)) return $"\"{relative}\" holds a control character";
        }
        return null;
    }

    /// <summary>
    /// The absolute path of <paramref name="relative"/> under <paramref name="root"/> (an absolute, normalised
    /// folder). Throws <see cref="ContentPathException"/> when the path is not acceptable or leaves the folder.
    /// </summary>
    public static string Resolve(string root, string realRoot, string relative)
    {
        var problem = CheckSyntax(relative);
        if (problem != null) throw new ContentPathException(problem);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!IsUnder(full, root)) throw new ContentPathException($"\"{relative}\" leaves the content folder");
        var real = RealPath(full, 0);
        if (!IsUnder(real, realRoot)) throw new ContentPathException($"\"{relative}\" leads out of the content folder through a link");
        return full;
    }

    /// <summary>Whether <paramref name="path"/> lies strictly inside <paramref name="folder"/>.</summary>
    public static bool IsUnder(string path, string folder)
    {
        var prefix = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <summary>
    /// <paramref name="absolute"/> with every link along it followed (like the C library's realpath), for the
    /// parts that exist; missing parts are kept as written.
    /// </summary>
    public static string RealPath(string absolute, int hops)
    {
        if (hops > MaxLinkHops) throw new ContentPathException("too many links in a row");
        var full = Path.GetFullPath(absolute);
        var rootPart = Path.GetPathRoot(full) ?? "/";
        var current = rootPart;
        var rest = full[rootPart.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < rest.Length; i++)
        {
            var next = Path.Combine(current, rest[i]);
            FileSystemInfo info = new FileInfo(next);
            if (!info.Exists)
            {
                var dir = new DirectoryInfo(next);
                if (!dir.Exists && dir.LinkTarget == null && info.LinkTarget == null)
                {
                    // Nothing there: the rest cannot hide a link.
                    return Path.Combine([current, .. rest[i..]]);
                }
                info = dir;
            }
            var target = info.LinkTarget;
            if (target != null)
            {
                var resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
                next = RealPath(resolved, hops + 1);
            }
            current = next;
        }
        return current;
    }
}

/// <summary>A content path that is refused (thrown by <see cref="ContentPaths.Resolve"/>).</summary>
internal sealed class ContentPathException(string message) : Exception(message);
