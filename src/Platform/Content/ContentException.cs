namespace CannonClash.Platform;

/// <summary>
/// A content file that cannot be used: unreadable, not valid JSON, or naming an unknown type, member, object or
/// asset, or giving a value of the wrong kind. Thrown before anything of the load reaches a scene, so a failed
/// load leaves the running game untouched. The message is one line: file, object path, member, then what is wrong.
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>A problem with no file or object to name.</summary>
    public ContentException()
        : this("content", null, null, "invalid content")
    {
    }

    /// <summary>A problem described by <paramref name="message"/> alone.</summary>
    public ContentException(string message)
        : this("content", null, null, message)
    {
    }

    /// <summary>A problem described by <paramref name="message"/>, caused by <paramref name="innerException"/>.</summary>
    public ContentException(string message, Exception innerException)
        : this("content", null, null, message, innerException)
    {
    }

    /// <summary>
    /// A problem in <paramref name="file"/> (as shown to the designer, e.g. "content/scenes/level1.json"), at the
    /// object <paramref name="objectPath"/> and the member <paramref name="member"/> (either may be null).
    /// </summary>
    public ContentException(string file, string? objectPath, string? member, string detail, Exception? innerException = null)
        : base(Compose(file, objectPath, member, detail), innerException)
    {
        File = file;
        ObjectPath = objectPath;
        Member = member;
        Detail = detail;
    }

    /// <summary>The file at fault, relative to the content folder's parent (e.g. "content/prefabs/ball.json").</summary>
    public string File { get; }

    /// <summary>The path of the object inside the file, or null when the problem is not about one object.</summary>
    public string? ObjectPath { get; }

    /// <summary>The member at fault, as "Component.member" or a key of the object, or null.</summary>
    public string? Member { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Detail { get; }

    private static string Compose(string file, string? objectPath, string? member, string detail)
    {
        var text = file;
        if (!string.IsNullOrEmpty(objectPath)) text += ": " + objectPath;
        if (!string.IsNullOrEmpty(member)) text += ": " + member;
        return text + ": " + detail;
    }
}
