using CannonClash.Desktop.Crash;
using CannonClash.Desktop.Replays;
using CannonClash.Platform;
using CannonClash.Platform.Raylib;

namespace CannonClash.Desktop;

/// <summary>Plays a run its start-up steps have made: in the window until it closes, or headless frame by frame; then saves, reports and closes the replay.</summary>
internal static class GameRun
{
    /// <summary>Plays <paramref name="run"/>; returns the process exit code.</summary>
    public static int Play(GameStartup run)
    {
        var engine = run.Engine;
        var replays = run.Replays;
        var recorder = run.Recorder;
        var options = run.Options;
        int code = 0;
        try
        {
            if (run.StartFailure is { } failed) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed);
            if (!run.EngineStarted) engine.Start(0);
            StartupTimes.Mark("engine start");
            if (run.Window is { } window) code = window.Run(engine);
            else RunHeadless(engine, replays, recorder, options.Matches, run.Stop.Token);
        }
#pragma warning disable CA1031 // any failure of the game ends in the crash report
        catch (Exception ex)
#pragma warning restore CA1031
        {
            run.Guard.Report(ex);
            code = CrashGuard.ExitCode;
        }
        finally
        {
            run.Analytics.Flush();
            // a worker thread that failed just as the run ended: its report stands, nothing is saved over it
            if (run.Guard.AwaitAnotherThreadsReport(TimeSpan.FromSeconds(5)) != null) code = CrashGuard.ExitCode;
            if (run.Guard.Outcome == null)
            {
                using (engine.Enter()) engine.Store.Save();
                if (options.Report != null && !WriteReport(options.Report, engine, recorder) && code == 0) code = 1;
                if (code == DesktopHost.NoDisplayExitCode) replays.Abandon();
                code = replays.Finish(() => RunReport.ToJson(engine, recorder, sounds: false), code, engine.GetService<QuitRequest>() is { Requested: true });
            }
            // Sound goes last: everything the player has is written before the device is touched.
            run.Audio?.Dispose();
            StartupTimes.Mark("run over");
        }
        return code;
    }

    private static bool WriteReport(string path, Engine engine, MatchRecorder recorder)
    {
        try
        {
            if (InputFile.NotRegular(path) is { } why) throw new IOException(why);
            RunReport.Write(path, engine, recorder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Could not write the report to '{path}': {ex.Message.TrimEnd('.')}.");
            return false;
        }
    }

    private static void RunHeadless(Engine engine, ReplaySession replays, MatchRecorder matches, int? stopAfterMatches, CancellationToken stop)
    {
        int limit = replays.FrameLimit ?? int.MaxValue;
        int endFrame = int.MaxValue;
        for (int i = 0; i < limit && i < endFrame && !stop.IsCancellationRequested; i++)
        {
            if (engine.GetService<QuitRequest>() is { Requested: true }) break;
            replays.StepHeadless(engine);
            engine.Tick();
            if (i == 0) StartupTimes.Mark("first frame");
            if (endFrame == int.MaxValue && matches.Matches.Count >= stopAfterMatches) endFrame = i + 1 + 30;
        }
    }
}
