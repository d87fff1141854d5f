using Raylib_cs;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// The window's last screen after the game failed: a few lines of text (what happened, where the report is) drawn
/// with the window library's built-in font, so that it shows even when the game's own drawing is what broke.
/// </summary>
internal static class FailureScreen
{
    private const int TitleSize = 26;
    private const int TextSize = 18;
    private const int Margin = 24;

    /// <summary>
    /// Shows <paramref name="lines"/> (the first as the title) until a key or button is pressed, the window is
    /// closed or <paramref name="options"/>' stop token is cancelled. A scripted run (a screenshot or a frame limit
    /// asked for) shows it for <see cref="ScriptedFrames"/> frames, saving the screenshot there when it was not taken
    /// yet. Returns the screenshot written, or null.
    /// </summary>
    public static string? Show(IReadOnlyList<string> lines, DesktopHostOptions options, bool screenshotTaken)
    {
        // the failed frame may have left its drawing open
        Raylib_cs.Raylib.EndDrawing();
        Raylib_cs.Raylib.SetTargetFPS(30);
        bool scripted = options.ScreenshotPath != null || options.MaxFrames > 0;
        string? written = null;
        for (int frame = 1; !Raylib_cs.Raylib.WindowShouldClose() && !options.StopRequested.IsCancellationRequested; frame++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Draw(lines);
            Raylib_cs.Raylib.EndDrawing();
            if (scripted && frame == ScriptedFrames)
            {
                if (options.ScreenshotPath != null && !screenshotTaken && Screenshot.Save(options.ScreenshotPath)) written = Path.GetFullPath(options.ScreenshotPath);
                break;
            }
            if (!scripted && frame > 1 && (Raylib_cs.Raylib.GetKeyPressed() != 0 || Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
        }
        return written;
    }

    /// <summary>Frames a scripted run shows the screen for.</summary>
    public const int ScriptedFrames = 20;

    private static void Draw(IReadOnlyList<string> lines)
    {
        int width = Raylib_cs.Raylib.GetScreenWidth();
        int height = Raylib_cs.Raylib.GetScreenHeight();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(24, 32, 48, 255));
        var wrapped = new List<(string Text, int Size)>();
        for (int i = 0; i < lines.Count; i++)
        {
            int size = i == 0 ? TitleSize : TextSize;
            foreach (var part in Wrap(lines[i], size, width - 2 * Margin)) wrapped.Add((part, size));
        }
        int total = wrapped.Sum(w => w.Size + 10);
        int y = Math.Max(Margin, (height - total) / 2);
        foreach (var (text, size) in wrapped)
        {
            var color = size == TitleSize ? new Raylib_cs.Color(255, 210, 80, 255) : new Raylib_cs.Color(230, 236, 245, 255);
            Raylib_cs.Raylib.DrawText(text, Margin, y, size, color);
            y += size + 10;
        }
    }

    /// <summary>Breaks <paramref name="text"/> at spaces (or anywhere, for a long path) into lines that fit <paramref name="width"/>.</summary>
    private static IEnumerable<string> Wrap(string text, int size, int width)
    {
        if (text.Length == 0)
        {
            yield return "";
            yield break;
        }
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (Raylib_cs.Raylib.MeasureText(next, size) <= width)
            {
                line = next;
                continue;
            }
            if (line.Length > 0) yield return line;
            line = word;
            while (line.Length > 1 && Raylib_cs.Raylib.MeasureText(line, size) > width)
            {
                int cut = line.Length - 1;
                while (cut > 1 && Raylib_cs.Raylib.MeasureText(line[..cut], size) > width) cut--;
                yield return line[..cut];
                line = line[cut..];
            }
        }
        if (line.Length > 0) yield return line;
    }
}
