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
        var builder = new StringBuilder(text);
        foreach (var (root, name) in _roots.OrderByDescending(r => r.Root.Length))
        {
            builder.Replace(root + "/", name + "/").Replace(root + "\\", name + "\\");
            var current = builder.ToString();
            builder.Clear().Append(ReplaceWhole(current, root, name));
        }
        return AbsolutePath().Replace(builder.ToString(), m => "…" + m.Groups["sep"].Value + m.Groups["last"].Value);
    }

    private string ReplaceWhole(string text, string root, string name)
    {
        // the folder itself, when it ends a word (not a longer name that starts with it)
        var result = new StringBuilder();
        int at = 0;
        while (true)
        {
            int hit = text.IndexOf(root, at, _comparison);
            if (hit < 0) break;
            int end = hit + root.Length;
            bool whole = end == text.Length || !IsPathChar(text[end]);
            result.Append(text, at, hit - at).Append(whole ? name : root);
            at = end;
        }
        return result.Append(text, at, text.Length - at).ToString();
    }

    private static bool IsPathChar(char c) => char.IsLetterOrDigit(c) || c is '_' or '-' or '.' or '/' or '\\';

    private static string Trim(string path) => path.Length > 1 ? path.TrimEnd('/', '\\') : path;

    // An absolute path: "/a/b", "~/a", "C:\a\b", "C:/a", "\\server\share\a". Its last name is kept.
    [GeneratedRegex(@"(?<![\w.<>…/\\])(?:~|[A-Za-z]:|\\\\[^\\/\s'""]+)?(?:[/\\][^/\\\s'""<>|:*?()\[\],;]+)*(?<sep>[/\\])(?<last>[^/\\\s'""<>|:*?()\[\],;]+)")]
    private static partial Regex AbsolutePath();
}
