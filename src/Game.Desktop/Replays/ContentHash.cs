using System.Security.Cryptography;
using System.Text;
using CannonClash.Platform;

namespace CannonClash.Desktop.Replays;

/// <summary>
/// A fingerprint of what the build loads from a content folder: the build's scene list and every scene, prefab and
/// material file, by relative path and text. Line ends are normalised (CRLF and CR read as LF), so a checkout that
/// converts them gives the same fingerprint; files the build never reads (a README, a licence, a font) are left out.
/// </summary>
public static class ContentHash
{
    /// <summary>The folders whose files the build loads (as scenes or assets), below the content folder.</summary>
    public static readonly IReadOnlyList<string> LoadedFolders = [ContentLibrary.SceneFolder, ContentLibrary.PrefabKind, ContentLibrary.MaterialKind];

    /// <summary>
    /// SHA-256 (hex) over build.json and every *.json file below the loaded folders of
    /// <paramref name="contentDirectory"/>: relative path, length and text with LF line ends, in ordinal path order.
    /// </summary>
    public static string Of(string contentDirectory)
    {
        var root = Path.GetFullPath(contentDirectory);
        var files = new List<(string Relative, string Full)>();
        var build = Path.Combine(root, ContentLibrary.BuildFileName);
        if (File.Exists(build)) files.Add((ContentLibrary.BuildFileName, build));
        foreach (var folder in LoadedFolders)
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories))
                files.Add((Path.GetRelativePath(root, f).Replace('\\', '/'), f));
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Relative, b.Relative));
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[8];
        foreach (var (relative, full) in files)
        {
            var bytes = WithLfLineEnds(File.ReadAllBytes(full));
            hash.AppendData(Encoding.UTF8.GetBytes(relative));
            BitConverter.TryWriteBytes(length, (long)bytes.Length);
            hash.AppendData([0]);
            hash.AppendData(length);
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary><paramref name="bytes"/> with every CRLF and lone CR turned into LF (the array itself when it has none).</summary>
    internal static byte[] WithLfLineEnds(byte[] bytes)
    {
        if (Array.IndexOf(bytes, (byte)'\r') < 0) return bytes;
        var result = new byte[bytes.Length];
        int n = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] != '\r') result[n++] = bytes[i];
            else if (i + 1 >= bytes.Length || bytes[i + 1] != '\n') result[n++] = (byte)'\n';
        }
        return result[..n];
    }
}
