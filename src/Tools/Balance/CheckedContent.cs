using CannonClash.Desktop;

namespace CannonClash.Tools.Balance;

/// <summary>
/// The content folder of a balance run, checked once for the whole run: each match's fresh data folder starts out
/// remembering that clean check, as a player's data folder does after the game's first start, so a match skips the
/// full check of every file (which decides nothing in play) instead of repeating it for every match. Content with a
/// problem is remembered as nothing, and each match then checks in full and refuses to start, as the game does.
/// </summary>
public sealed class CheckedContent
{
    private readonly Lazy<string?> _fingerprint;

    /// <summary>The content of <paramref name="contentDirectory"/>, checked the first time a match asks for it.</summary>
    public CheckedContent(string contentDirectory) => _fingerprint = new(() => Check(contentDirectory));

    /// <summary>Has <paramref name="dataDirectory"/> remember the clean check (nothing when the content has problems).</summary>
    public void RememberIn(string dataDirectory)
    {
        if (_fingerprint.Value is { } fingerprint) ContentCheckCache.Remember(dataDirectory, fingerprint);
    }

    /// <summary>
    /// The game's own check at start-up; the fingerprint is taken first, so content changed during the check is
    /// remembered under the fingerprint of what was there before, which no match then finds.
    /// </summary>
    private static string? Check(string contentDirectory)
    {
        try
        {
            var fingerprint = GameContent.CheckFingerprint(contentDirectory);
            GameContent.LoadBuild(contentDirectory);
            return fingerprint;
        }
        catch (Exception ex) when (ex is Platform.ContentException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
