using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace CannonClash.Desktop.Tests;

/// <summary>
/// A stand-in X server on a Linux abstract socket (no file, so tests need no rights in /tmp/.X11-unix): it reads each
/// client's connection setup, keeps it, and answers each with a refusal carrying <c>refusal</c>, or (without one) with
/// the head of a success and then hangs up before the rest: a display check that reads the head is let in, a real X
/// client sees the display go away.
/// </summary>
internal sealed class FakeXServer : IDisposable
{
    private readonly Socket _listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
    private readonly Task _serving;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<byte[]> _setups = [];

    public FakeXServer(string? refusal)
    {
        // a display number of our own per server, far from real ones
        for (Display = 4000 + Random.Shared.Next(20000); ; Display++)
        {
            try
            {
                _listener.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{Display}"));
                break;
            }
            catch (SocketException) { }
        }
        _listener.Listen(8);
        _serving = Task.Run(() => Serve(refusal));
    }

    /// <summary>The display number it answers as (DISPLAY=":" + this).</summary>
    public int Display { get; }

    /// <summary>The connection setups received so far.</summary>
    public IReadOnlyList<byte[]> Setups
    {
        get { lock (_setups) return _setups.ToArray(); }
    }

    private async Task Serve(string? refusal)
    {
        try
        {
            while (true)
            {
                using var client = await _listener.AcceptAsync(_stop.Token);
                var buffer = new byte[4096];
                int got = await client.ReceiveAsync(buffer, SocketFlags.None, _stop.Token);
                lock (_setups) _setups.Add(buffer[..got]);
                await client.SendAsync(refusal == null ? AcceptHead() : Refuse(refusal), SocketFlags.None, _stop.Token);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private static byte[] AcceptHead()
    {
        var reply = new byte[8];
        reply[0] = 1;
        BinaryPrimitives.WriteUInt16LittleEndian(reply.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(reply.AsSpan(6), 8); // words of setup that never come
        return reply;
    }

    private static byte[] Refuse(string reason)
    {
        var text = Encoding.ASCII.GetBytes(reason);
        int padded = (text.Length + 3) & ~3;
        var reply = new byte[8 + padded];
        reply[1] = (byte)text.Length;
        BinaryPrimitives.WriteUInt16LittleEndian(reply.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(reply.AsSpan(6), (ushort)(padded / 4));
        text.CopyTo(reply, 8);
        return reply;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        try { _serving.Wait(5000); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
