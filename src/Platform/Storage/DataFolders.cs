using System.Runtime.InteropServices;

namespace CannonClash.Platform;

/// <summary>Where the game keeps its per-user files (the store and the log).</summary>
public static class DataFolders
{
    /// <summary>The game's folder name under the platform's data folder.</summary>
    public const string AppFolderName = "CannonClash";

    /// <summary>Environment variable that, when set and not empty, replaces the data folder (tests, CI, portable runs).</summary>
    public const string OverrideVariable = "CANNONCLASH_DATA_DIR";

    /// <summary>
    /// The per-user data folder of this machine: <c>$CANNONCLASH_DATA_DIR</c> when set; else on Windows
    /// <c>%APPDATA%\CannonClash</c>, on macOS <c>~/Library/Application Support/CannonClash</c>, elsewhere
    /// <c>$XDG_DATA_HOME/CannonClash</c> or <c>~/.local/share/CannonClash</c>. The folder is not created here.
    /// Null when no absolute folder is known (no home folder, or a relative one): see <see cref="Unknown"/>.
    /// </summary>
    public static string? Default() => Default(Environment.GetEnvironmentVariable, CurrentPlatform(), HomeFolder());

    /// <summary>
    /// The same rule with the environment, the platform and the home folder given (so it can be checked for every
    /// platform on any machine). Null when the folder would not be absolute: a relative data folder would move with
    /// the working folder, and progress with it.
    /// </summary>
    public static string? Default(Func<string, string?> environment, OSPlatform platform, string home)
    {
        var folder = Place(environment, platform, home);
        return Absolute(folder, platform) ? folder : null;
    }

    // By the rule of the platform the folder is for (not of the machine running the check).
    private static bool Absolute(string path, OSPlatform platform) =>
        path.StartsWith('/')
        || (platform == OSPlatform.Windows && (path.StartsWith('\\') || (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')));

    /// <summary>Why <see cref="Default()"/> is null, as a phrase for a message.</summary>
    public const string Unknown = "no per-user data folder is known (the home folder, HOME, is not set to an absolute path)";

    private static string Place(Func<string, string?> environment, OSPlatform platform, string home)
    {
        var overridden = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        if (platform == OSPlatform.Windows)
        {
            var appData = environment("APPDATA");
            var root = string.IsNullOrWhiteSpace(appData) ? Path.Combine(home, "AppData", "Roaming") : appData;
            return Path.Combine(root, AppFolderName);
        }
        if (platform == OSPlatform.OSX) return Path.Combine(home, "Library", "Application Support", AppFolderName);
        var xdg = environment("XDG_DATA_HOME");
        // An XDG path must be absolute to count; a relative one is ignored as the XDG rules say.
        var dataHome = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, AppFolderName);
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    private static string HomeFolder() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
