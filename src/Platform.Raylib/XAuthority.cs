using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// The X server's door, tried as the window library's Xlib will try it: the cookie an Xauthority file holds for a
/// display (its entries: family, address, display number, protocol name and data, each length-prefixed, big-endian),
/// and the connection handshake that the server answers with success, failure (and why) or a request to authenticate.
/// </summary>
public static class XAuthority
{
    private const ushort FamilyInternet = 0, FamilyInternet6 = 6, FamilyLocal = 256, FamilyWild = 65535;

    /// <summary>A protocol name and its data, as sent in the handshake.</summary>
    public sealed record Cookie(string Protocol, byte[] Data);

    /// <summary>The Xauthority file Xlib reads: XAUTHORITY, else .Xauthority in the home folder (null when neither is known).</summary>
    public static string? DefaultFile()
    {
        var file = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (!string.IsNullOrEmpty(file)) return file;
        var home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".Xauthority");
    }

    /// <summary>
    /// The first entry of <paramref name="file"/> for display <paramref name="number"/> on <paramref name="host"/>
    /// (this machine's name when <paramref name="local"/>), or one for any address; null when there is none or the
    /// file cannot be read.
    /// </summary>
    public static Cookie? CookieFor(string file, string host, bool local, string number)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        var addresses = local ? [] : Addresses(host);
        int at = 0;
        while (at + 2 <= bytes.Length)
        {
            ushort family = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
            at += 2;
            if (!Field(bytes, ref at, out var address) || !Field(bytes, ref at, out var display)
                || !Field(bytes, ref at, out var name) || !Field(bytes, ref at, out var data)) return null;
            bool addressMatches = family == FamilyWild
                || local && family == FamilyLocal && Encoding.ASCII.GetString(address) == host
                || !local && (family is FamilyInternet or FamilyInternet6) && addresses.Any(a => a.AsSpan().SequenceEqual(address));
            bool displayMatches = display.Length == 0 || Encoding.ASCII.GetString(display) == number;
            if (addressMatches && displayMatches) return new Cookie(Encoding.ASCII.GetString(name), data);
        }
        return null;
    }

    /// <summary>
    /// Sends the X connection setup over <paramref name="socket"/> with <paramref name="cookie"/> (none: no
    /// authorisation) and reads the answer, waiting at most 2 s. True when the server accepts;
    /// <paramref name="refusal"/> is its reason when it refuses.
    /// </summary>
    public static bool Handshake(Socket socket, Cookie? cookie, out string? refusal)
    {
        refusal = null;
        var name = Encoding.ASCII.GetBytes(cookie?.Protocol ?? "");
        var data = cookie?.Data ?? [];
        var setup = new byte[12 + Padded(name.Length) + Padded(data.Length)];
        setup[0] = (byte)'l'; // little-endian from here on
        BinaryPrimitives.WriteUInt16LittleEndian(setup.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(setup.AsSpan(4), 0);
        BinaryPrimitives.WriteUInt16LittleEndian(setup.AsSpan(6), (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(setup.AsSpan(8), (ushort)data.Length);
        name.CopyTo(setup, 12);
        data.CopyTo(setup, 12 + Padded(name.Length));
        try
        {
            socket.ReceiveTimeout = 2000;
            socket.SendTimeout = 2000;
            socket.Send(setup);
            var head = new byte[8];
            if (!ReadExactly(socket, head)) return false;
            if (head[0] == 1) return true;
            if (head[0] == 0 && head[1] > 0)
            {
                var reason = new byte[head[1]];
                if (ReadExactly(socket, reason)) refusal = Encoding.ASCII.GetString(reason).Trim();
            }
            else refusal = head[0] == 2 ? "the server asks for further authentication" : null;
            return false;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static int Padded(int length) => (length + 3) & ~3;

    private static bool Field(byte[] bytes, ref int at, out byte[] value)
    {
        value = [];
        if (at + 2 > bytes.Length) return false;
        int length = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
        at += 2;
        if (at + length > bytes.Length) return false;
        value = bytes.AsSpan(at, length).ToArray();
        at += length;
        return true;
    }

    private static bool ReadExactly(Socket socket, byte[] buffer)
    {
        int got = 0;
        while (got < buffer.Length)
        {
            int n = socket.Receive(buffer, got, buffer.Length - got, SocketFlags.None);
            if (n <= 0) return false;
            got += n;
        }
        return true;
    }

    private static byte[][] Addresses(string host)
    {
        try
        {
            return Dns.GetHostAddresses(host).Select(a => a.GetAddressBytes()).ToArray();
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException)
        {
            return [];
        }
    }
}
