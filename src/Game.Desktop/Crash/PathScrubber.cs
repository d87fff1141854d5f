using System.Text;
using System.Text.RegularExpressions;

namespace CannonClash.Desktop.Crash;

/// <summary>
/// Rewrites file paths in text that leaves the machine (a crash report): a path in the data folder or in the game's
/// own folders keeps its place below a short name (<c>&lt;data&gt;/replays/x.replay</c>, <c>&lt;game&gt;/content</c>);
/// every other absolute path, such as a source path in a stack trace or a file in the player's home, keeps only its
/// last name (<c>…/GameApp.cs</c>), so no user name or folder of the player's reaches the report.
/// </summary>
public sealed partial class PathScrubber
{
    private readonly (string Root, string Name)[] _roots;
    private readonly StringComparison _comparison;

    /// <summary>
    /// A scrubber that keeps paths below <paramref name="roots"/> (folder, short name; the first that holds a path wins,
    /// so name inner folders before outer ones). <paramref name="ignoreCase"/>: compare paths as Windows does.
    /// </summary>
    public PathScrubber(IEnumerable<(string Root, string Name)> roots, bool ignoreCase)
    {
        _comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        _roots = roots.Where(r => !string.IsNullOrWhiteSpace(r.Root))
            .Select(r => (Trim(r.Root), r.Name))
            .Where(r => r.Item1.Length > 1)
            .ToArray();
    }

    /// <summary>The text with every path rewritten (see the class summary).</summary>
    public string Scrub(string text)
    {
        // Known folders first, longest first, so that the data folder inside the home folder wins over the home.
        var scrubbed = text;
        foreach (var (root, name) in _roots.OrderByDescending(r => r.Root.Length)) scrubbed = ReplaceRoot(scrubbed, root, name);
        return AbsolutePath().Replace(scrubbed, m => "…" + m.Groups["sep"].Value + m.Groups["last"].Value);
    }

    // The folder, where it stands whole: not inside a longer path, and followed by a separator, the end, or anything
    // that does not go on with its name ("CannonClash." at the end of a sentence stands whole, "CannonClash2" does not).
    private string ReplaceRoot(string text, string root, string name)
    {
        var result = new StringBuilder();
        int at = 0;
        while (true)
        {
            int hit = text.IndexOf(root, at, _comparison);
            if (hit < 0) break;
            int end = hit + root.Length;
            bool whole = (hit == 0 || !IsPathChar(text[hit - 1])) && StandsWhole(text, end);
            result.Append(text, at, hit - at).Append(whole ? name : text.AsSpan(hit, root.Length));
            at = end;
        }
        return result.Append(text, at, text.Length - at).ToString();
    }

    private static bool StandsWhole(string text, int end)
    {
        if (end == text.Length || text[end] is '/' or '\\') return true;
        if (text[end] == '.') return end + 1 == text.Length || !IsPathChar(text[end + 1]);
        return !IsPathChar(text[end]);
    }

    private static bool IsPathChar(char c) => char.IsLetterOrDigit(c) || c is '_' or '-' or '.' or '/' or '\\';

    private static string Trim(string path) => path.Length > 1 ? path.TrimEnd('/', '\\') : path;

    // An absolute path: "/a/b", "~/a", "C:\a\b", "C:/a", "\\server\share\a". Its last name is kept.
    [GeneratedRegex(@"(?<![\w.<>…/\\])(?:~|[A-Za-z]:|\\\\[^\\/\s'""]+)?(?:[/\\][^/\\\s'""<>|:*?()\[\],;]+)*(?<sep>[/\\])(?<last>[^/\\\s'""<>|:*?()\[\],;]+)")]
    private static partial Regex AbsolutePath();
}
