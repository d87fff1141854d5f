using System.Buffers;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace CannonClash.Desktop;

/// <summary>
/// Remembers, in the data folder, that a content folder passed the full check: a start whose content and game build
/// are the ones last checked clean skips the check (about half of a start's own work), any other start checks as
/// before. The fingerprint covers every file below the content folder (relative path, length and bytes, in ordinal
/// order) and the identity of every assembly whose types the content names, so an edited, added, removed or renamed
/// file, or another build of the game, checks again. Only a clean check is remembered; problems are never cached.
/// </summary>
public static class ContentCheckCache
{
    /// <summary>The file in the data folder that holds the fingerprint of the last content checked clean.</summary>
    public const string FileName = "content-check.txt";

    /// <summary>The fingerprint of <paramref name="contentDirectory"/> as the game built from <paramref name="assemblies"/> reads it.</summary>
    public static string Fingerprint(string contentDirectory, IEnumerable<Assembly> assemblies)
    {
        var root = Path.GetFullPath(contentDirectory);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (Relative: Path.GetRelativePath(root, f).Replace('\\', '/'), Full: f))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var a in assemblies.Select(a => a.ManifestModule.ModuleVersionId.ToString("N")).Order(StringComparer.Ordinal))
            hash.AppendData(Encoding.UTF8.GetBytes(a + "\n"));
        Span<byte> length = stackalloc byte[8];
        // Each file goes through one small buffer: a whole font read at once would be a large object for every start
        // (and for every match of a balance run, where they add up to a full collection every few matches).
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            foreach (var (relative, full) in files)
            {
                using var file = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
                hash.AppendData(Encoding.UTF8.GetBytes(relative));
                hash.AppendData([0]);
                BitConverter.TryWriteBytes(length, file.Length);
                hash.AppendData(length);
                for (int read; (read = file.Read(buffer, 0, buffer.Length)) > 0;) hash.AppendData(buffer, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>Whether <paramref name="fingerprint"/> is the one <paramref name="dataDirectory"/> remembers as checked clean.</summary>
    public static bool IsChecked(string dataDirectory, string fingerprint)
    {
        try
        {
            var path = Path.Combine(dataDirectory, FileName);
            return File.Exists(path) && File.ReadAllText(path).Trim() == fingerprint;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Remembers <paramref name="fingerprint"/> as checked clean (a temporary file, then a rename). A data folder that
    /// cannot be written is left alone: the next start checks again, and the run itself reports the folder's problem.
    /// </summary>
    public static void Remember(string dataDirectory, string fingerprint)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var path = Path.Combine(dataDirectory, FileName);
            var temp = path + $".{Environment.ProcessId}.tmp";
            File.WriteAllText(temp, fingerprint + "\n");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }
}
