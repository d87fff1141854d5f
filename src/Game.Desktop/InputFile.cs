using System.Runtime.InteropServices;
using System.Text;

namespace CannonClash.Desktop;

/// <summary>
/// Files that come from outside the game (replays, analytics, the outputs the command line names): only regular
/// files are opened (a FIFO would block the open, a device never ends), lines are read with a bound on their length
/// so that a damaged file cannot fill the memory, and input quoted in a message is cut short.
/// </summary>
public static class InputFile
{
    /// <summary>Characters of outside input that a message quotes at most.</summary>
    public const int QuoteLength = 40;

    /// <summary>
    /// <paramref name="text"/> for a message: as it is when it is at most <see cref="QuoteLength"/> characters,
    /// else its beginning with how long it was ("abc... (123456 characters)").
    /// </summary>
    public static string Quote(string text) =>
        text.Length <= QuoteLength ? text : $"{text[..QuoteLength]}... ({text.Length} characters)";

    /// <summary>
    /// Why <paramref name="path"/> is not a regular file to read or replace (a FIFO, a device, a socket, a folder),
    /// or null when it is one or does not exist. Only Linux tells the kinds apart; elsewhere only folders are found.
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path)) return "it is a folder";
        if (!OperatingSystem.IsLinux()) return null;
        var kind = KindOf(path);
        return kind switch
        {
            null or Kind.Regular => null,
            Kind.Fifo => "it is a FIFO (a named pipe), not a file",
            Kind.CharacterDevice or Kind.BlockDevice => "it is a device, not a file",
            Kind.Socket => "it is a socket, not a file",
            _ => "it is not a regular file",
        };
    }

    /// <summary>
    /// Opens the regular file <paramref name="path"/> to read, shared with a writer that appends to it. Throws an
    /// <see cref="IOException"/> saying why for anything else, before opening it (so a FIFO cannot block).
    /// </summary>
    public static FileStream OpenRegular(string path)
    {
        if (NotRegular(path) is { } why) throw new IOException(why);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
    }

    /// <summary>
    /// Why <paramref name="path"/> cannot take a file that a command writes at its end, found before any work is
    /// done: not a regular file, or a folder that cannot be made or written. Null when it can. A trial file made
    /// here is removed again; an existing file is left as it is.
    /// </summary>
    public static string? WriteProblem(string path)
    {
        if (NotRegular(path) is { } why) return why;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message.TrimEnd('.');
        }
    }

    /// <summary>
    /// The lines of <paramref name="reader"/> (split at '\n', a '\r' before it dropped), read block by block: a line
    /// longer than <paramref name="maxChars"/> is never held whole and comes out as null, so the caller can skip or
    /// refuse it. Memory stays within a few times <paramref name="maxChars"/> whatever the input.
    /// </summary>
    public static IEnumerable<string?> Lines(TextReader reader, int maxChars)
    {
        var buffer = new char[8192];
        var line = new StringBuilder();
        bool tooLong = false, open = false;
        int n;
        while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (int start = 0; start < n;)
            {
                int newline = Array.IndexOf(buffer, '\n', start, n - start);
                int end = newline < 0 ? n : newline;
                open = true;
                if (!tooLong && line.Length + (end - start) > maxChars + 1)
                {
                    tooLong = true;
                    line.Clear();
                }
                if (!tooLong) line.Append(buffer, start, end - start);
                if (newline < 0) break;
                yield return Finish(line, tooLong, maxChars);
                line.Clear();
                tooLong = open = false;
                start = newline + 1;
            }
        }
        if (open) yield return Finish(line, tooLong, maxChars);
    }

    private static string? Finish(StringBuilder line, bool tooLong, int maxChars)
    {
        if (tooLong) return null;
        if (line.Length > 0 && line[^1] == '\r') line.Length--;
        return line.Length > maxChars ? null : line.ToString();
    }

    private enum Kind { Regular, Folder, Fifo, CharacterDevice, BlockDevice, Socket, Link, Other }

    private static Kind? KindOf(string path)
    {
        var status = new byte[256];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, StatxType, status) != 0) return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        int mode = BitConverter.ToUInt16(status, ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Folder,
            0x1000 => Kind.Fifo,
            0x2000 => Kind.CharacterDevice,
            0x6000 => Kind.BlockDevice,
            0xC000 => Kind.Socket,
            0xA000 => Kind.Link,
            _ => Kind.Other,
        };
    }

    // Linux's statx: the same record layout on every architecture (stx_mode is the 16 bits at byte 28).
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 1;
    private const int ModeOffset = 28;

    [DllImport("libc", EntryPoint = "statx", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Statx(int dirFd, string path, int flags, uint mask, [Out] byte[] status);
}
