using System.Buffers;
using System.Text.Json;

namespace CannonClash.Platform;

/// <summary>A parsed content file together with the pooled buffer that holds its text; disposing returns both.</summary>
internal sealed class ContentDocument : IDisposable
{
    private readonly JsonDocument _document;
    private byte[]? _buffer;

    public ContentDocument(JsonDocument document, byte[] buffer)
    {
        _document = document;
        _buffer = buffer;
    }

    /// <summary>The file's top-level value; valid until <see cref="Dispose"/>.</summary>
    public JsonElement Root => _document.RootElement;

    /// <summary>
    /// Reads the whole file at <paramref name="path"/> into a pooled buffer; a file of more than
    /// <paramref name="maxBytes"/> (also one that grows past it while being read) throws <see cref="ContentTooLargeException"/>.
    /// </summary>
    public static (byte[] Buffer, int Length) ReadFile(string path, long maxBytes)
    {
        maxBytes = Math.Min(maxBytes, int.MaxValue / 2);
        using var file = File.OpenHandle(path);
        long size = RandomAccess.GetLength(file);
        if (size > maxBytes) throw new ContentTooLargeException(size);
        var buffer = ArrayPool<byte>.Shared.Rent((int)size + 1);
        try
        {
            int length = 0;
            while (true)
            {
                if (length > maxBytes) throw new ContentTooLargeException(length);
                if (length == buffer.Length)
                {
                    // The file grew while being read: take a bigger buffer.
                    var bigger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                int read = RandomAccess.Read(file, buffer.AsSpan(length), length);
                if (read == 0) return (buffer, length);
                length += read;
            }
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    /// <summary>Gives a buffer from <see cref="ReadFile"/> back to the pool.</summary>
    public static void Return(byte[] buffer) => ArrayPool<byte>.Shared.Return(buffer);

    /// <inheritdoc />
    public void Dispose()
    {
        _document.Dispose();
        if (_buffer != null) Return(_buffer);
        _buffer = null;
    }
}

/// <summary>A content file over the size limit.</summary>
internal sealed class ContentTooLargeException(long size) : IOException($"the file is {size} bytes")
{
    /// <summary>The file's size in bytes (as far as it was read).</summary>
    public long Size { get; } = size;
}
