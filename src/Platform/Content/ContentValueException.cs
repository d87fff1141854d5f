namespace CannonClash.Platform;

/// <summary>
/// A value in a content file that does not fit its member. Carries where inside the value the fault is (an index
/// "[2]" or a key ".x"), so the loader can name the member exactly. Custom value parsers may throw a plain
/// <see cref="FormatException"/> instead; its message becomes the detail.
/// </summary>
internal sealed class ContentValueException : FormatException
{
    public ContentValueException(string detail, string where = "", Exception? innerException = null)
        : base(detail, innerException)
    {
        Where = where;
    }

    /// <summary>The place inside the value, to append to the member name ("" for the value itself).</summary>
    public string Where { get; }

    /// <summary>The same fault seen from one level further out (<paramref name="step"/> is "[i]" or ".key").</summary>
    public ContentValueException Under(string step) => new(Message, step + Where, InnerException);
}
