using System.Security.Cryptography;
using System.Text;

namespace CannonClash.Desktop.Replays;

/// <summary>A fingerprint of a content folder: any change to any file's name or bytes changes it.</summary>
public static class ContentHash
{
    /// <summary>SHA-256 (hex) over every file below <paramref name="contentDirectory"/>: relative path and bytes, in ordinal path order.</summary>
    public static string Of(string contentDirectory)
    {
        var root = Path.GetFullPath(contentDirectory);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (Relative: Path.GetRelativePath(root, f).Replace('\\', '/'), Full: f))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[8];
        foreach (var (relative, full) in files)
        {
            var bytes = File.ReadAllBytes(full);
            hash.AppendData(Encoding.UTF8.GetBytes(relative));
            BitConverter.TryWriteBytes(length, (long)bytes.Length);
            hash.AppendData([0]);
            hash.AppendData(length);
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
