namespace CannonClash.Platform;

/// <summary>One problem that <see cref="ContentValidator"/> found: the file it concerns and the full one-line message.</summary>
/// <param name="File">The file, as the message names it first (e.g. "content/scenes/level1.json").</param>
/// <param name="Message">The whole message, file and location included, ready to print.</param>
public sealed record ContentProblem(string File, string Message)
{
    /// <inheritdoc />
    public override string ToString() => Message;
}
