using System.Text;

namespace CannonClash.Platform;

/// <summary>
/// The limits every content file keeps: its size, valid UTF-8 text, and a bounded world. Positions (local and in
/// the world), scales and the world size of colliders stay within <see cref="WorldBound"/> on every axis, and an
/// object whose scale reaches colliders or a rigid body (its own or those below it) has a scale above 0 on every
/// axis. These are what the physics can simulate; anything beyond is refused when the file loads.
/// </summary>
public static class ContentLimits
{
    /// <summary>The largest content file, in bytes (16 MiB, room for well over 100,000 objects).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>The largest coordinate, scale factor or collider extent on any axis, in world units.</summary>
    public const float WorldBound = 10_000f;

    /// <summary>"line L, column C" of the first byte of <paramref name="text"/> that is not valid UTF-8, or null when all is.</summary>
    internal static string? FindInvalidUtf8(ReadOnlySpan<byte> text)
    {
        if (System.Text.Unicode.Utf8.IsValid(text)) return null;
        int line = 1, column = 1, at = 0;
        while (at < text.Length)
        {
            var status = Rune.DecodeFromUtf8(text[at..], out var rune, out int used);
            if (status != System.Buffers.OperationStatus.Done) break;
            if (rune.Value == '\n')
            {
                line++;
                column = 1;
            }
            else column++;
            at += used;
        }
        return $"line {line}, column {column} (byte {at})";
    }
}
