using System.Buffers;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using CannonClash.Platform;

namespace CannonClash.Bench.Content;

/// <summary>
/// Loading a 2,000-object level against the floor: reading the same file and parsing it with System.Text.Json
/// (same options), doing nothing with the result. The Ratio column is the load time over the floor (goal: at most 4).
/// Runs in process: the project's file name differs from its assembly's, which the default toolchain needs.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class SceneLoadBenchmark
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 };
    private string _folder = "";
    private ContentLibrary _library = null!;

    /// <summary>Which file: every ball spelled out, or every ball a prefab instance with an override.</summary>
    [Params(LevelFiles.Plain, LevelFiles.Prefabs)]
    public string Scene { get; set; } = LevelFiles.Plain;

    [GlobalSetup]
    public void Setup()
    {
        _folder = LevelFiles.Write(Path.Combine(Path.GetTempPath(), "cannon-clash-bench-content-" + Environment.ProcessId));
        _library = new ContentLibrary(_folder, typeof(BenchGround).Assembly);
        _library.LoadSceneObjects(Scene); // prefabs and materials are loaded once per library, as in the game
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    /// <summary>The floor: read the file into a pooled buffer (as the loader does) and parse it, nothing more.</summary>
    [Benchmark(Baseline = true, Description = "read + parse only (floor)")]
    public int ParseOnly()
    {
        using var file = File.OpenHandle(Path.Combine(_folder, Scene));
        int size = (int)RandomAccess.GetLength(file);
        var buffer = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            int length = 0;
            while (length < size) length += RandomAccess.Read(file, buffer.AsSpan(length, size - length), length);
            using var doc = JsonDocument.Parse(buffer.AsMemory(0, length), Options);
            return doc.RootElement.GetArrayLengthOrZero();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    [Benchmark(Description = "load scene")]
    public int Load() => _library.LoadSceneObjects(Scene).Count;
}

internal static class JsonElementExtensions
{
    /// <summary>Touches the parsed root so the parse cannot be skipped.</summary>
    public static int GetArrayLengthOrZero(this JsonElement e) => e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : (int)e.ValueKind;
}
