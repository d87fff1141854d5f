/*
 * Checks which data folder DataFolders.Default picks: the override variable first, then the
 * platform's own variable, then a folder under home. The two theories pass in the environment as a
 * look-up function along with the platform and home folder, so the machine's real variables play
 * no part. The last test calls the overload without arguments and has to allow for whatever the
 * real environment holds.
 */
using System.Runtime.InteropServices;

namespace CannonClash.Platform.Tests.Storage;

public class DataFoldersTests
{
    /// <summary>
    /// Every row runs with the home folder /home/ann. An empty or relative XDG_DATA_HOME counts as
    /// unset, so "relative/xdg" gives the folder under home, and osx ignores the variable even when
    /// it is absolute.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?> Cases => new()
    {
        // platform, CANNONCLASH_DATA_DIR, APPDATA, XDG_DATA_HOME, expected
        { "linux", null, null, null, Path.Combine("/home/ann", ".local", "share", "CannonClash") },
        { "linux", null, null, "/data/xdg", Path.Combine("/data/xdg", "CannonClash") },
        { "linux", null, null, "relative/xdg", Path.Combine("/home/ann", ".local", "share", "CannonClash") },
        { "linux", "", null, "", Path.Combine("/home/ann", ".local", "share", "CannonClash") },
        { "linux", "/ci/data", null, "/data/xdg", "/ci/data" },
        { "windows", null, @"C:\Users\ann\AppData\Roaming", null, Path.Combine(@"C:\Users\ann\AppData\Roaming", "CannonClash") },
        { "windows", null, null, null, Path.Combine("/home/ann", "AppData", "Roaming", "CannonClash") },
        { "osx", null, null, "/data/xdg", Path.Combine("/home/ann", "Library", "Application Support", "CannonClash") },
        { "osx", "/ci/data", null, null, "/ci/data" },
    };

    [Theory]
    // home folder, XDG_DATA_HOME, CANNONCLASH_DATA_DIR: the folder, or null when none can be absolute
    [InlineData("", null, null, null)]
    [InlineData("relative/home", null, null, null)]
    [InlineData("", "/data/xdg", null, "/data/xdg/CannonClash")]
    [InlineData("", null, "/ci/data", "/ci/data")]
    public void WithoutAnAbsoluteHomeThereIsNoDefaultFolder(string home, string? xdg, string? overrideDir, string? expected)
    {
        if (OperatingSystem.IsWindows()) return; // the expected paths are Unix ones
        // A variable left out here, such as APPDATA, reads as null just like one listed with a
        // null value.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["CANNONCLASH_DATA_DIR"] = overrideDir };
        Assert.Equal(expected, DataFolders.Default(k => env.GetValueOrDefault(k), OSPlatform.Linux, home));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachPlatformHasItsConventionAndTheOverrideWins(string platform, string? overrideDir, string? appData, string? xdg, string? expected)
    {
        var env = new Dictionary<string, string?>
        {
            ["CANNONCLASH_DATA_DIR"] = overrideDir,
            ["APPDATA"] = appData,
            ["XDG_DATA_HOME"] = xdg,
        };
        // Any name but "windows" and "osx" means Linux, so a misspelt platform in a new row would
        // run as Linux without complaint.
        var os = platform switch { "windows" => OSPlatform.Windows, "osx" => OSPlatform.OSX, _ => OSPlatform.Linux };
        Assert.Equal(expected, DataFolders.Default(k => env.GetValueOrDefault(k), os, "/home/ann"));
    }

    [Fact]
    public void TheMachineDefaultEndsInTheGamesFolderOrIsTheOverride()
    {
        var path = DataFolders.Default();
        var overridden = Environment.GetEnvironmentVariable(DataFolders.OverrideVariable);
        // The machine running the tests may set the override itself; a relative one is then
        // expected back as a full path.
        if (string.IsNullOrWhiteSpace(overridden)) Assert.Equal("CannonClash", Path.GetFileName(path));
        else Assert.Equal(Path.GetFullPath(overridden), path);
        Assert.True(Path.IsPathRooted(path));
    }
}
