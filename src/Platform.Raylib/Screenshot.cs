using Raylib_cs;

namespace CannonClash.Platform.Raylib;

/// <summary>Saves the current picture to a file (PNG by extension), with the directory part kept.</summary>
public static class Screenshot
{
    /// <summary>
    /// Writes what has been drawn so far in this frame to <paramref name="path"/>, creating its folder. Call after
    /// drawing and before the frame is presented. Returns whether the file was written.
    /// </summary>
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            return Raylib_cs.Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
