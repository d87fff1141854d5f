using System.CommandLine;
using CannonClash.Desktop;
using System.Globalization;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Tools;

/// <summary>The <c>sounds</c> command: writes every cue and the music loop as WAV files to audition them.</summary>
public static class SoundsCommand
{
    /// <summary>The command, ready to add to the root.</summary>
    public static Command Create()
    {
        var export = Usage.PathValue("--export", "DIR", "Folder to write every cue and the music loop to, as WAV files.");
        export.Required = true;
        var command = new Command("sounds", "Write the game's sounds (every cue and the music loop) as WAV files, with their levels.");
        command.Options.Add(export);
        command.SetAction(parse => Export(Path.GetFullPath(parse.GetValue(export)!)));
        return command;
    }

    /// <summary>Writes the WAV files to <paramref name="folder"/> and prints each one's length, peak and RMS; 0 on success.</summary>
    public static int Export(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var clips = SoundBank.All.Select(c => c.Clip).Append(SoundBank.Music);
            Console.WriteLine($"{"file",-12} {"seconds",8} {"peak dB",8} {"RMS dB",8}");
            foreach (var clip in clips)
            {
                string file = clip.Name + ".wav";
                WavFile.Write(Path.Combine(folder, file), clip);
                var level = Loudness.Of(clip);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{file,-12} {clip.Duration,8:F2} {level.PeakDb,8:F1} {level.RmsDb,8:F1}"));
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the sounds to '{folder}': {e.Message.TrimEnd('.')}.");
            return 1;
        }
    }
}
