using System.Runtime.CompilerServices;

namespace CannonClash.Platform.Tests.Content;

/// <summary>Where the fixture content folders are, and libraries over them that know the fixture components.</summary>
internal static class ContentFixtures
{
    /// <summary>The folder of clean fixture content.</summary>
    public static string Good => Folder("good");

    /// <summary>The folder of broken fixture files, one fault each.</summary>
    public static string Broken => Folder("broken");

    /// <summary>A library over <paramref name="folder"/> that knows the fixture components of this assembly.</summary>
    public static ContentLibrary Library(string folder) => new(folder, typeof(ContentFixtures).Assembly);

    /// <summary>The fixture folder <paramref name="name"/>, found next to this source file (so no copy step is needed).</summary>
    private static string Folder(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);
}
