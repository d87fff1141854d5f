namespace CannonClash.Platform;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>The real-time clock; a manual clock unless given.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Where input comes from; none unless given.</summary>
    public IInputSource? Input { get; init; }

    /// <summary>Seed of the random source.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>The folder for the store, the log file and other per-user files; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Also write log lines to standard output (errors to standard error).</summary>
    public bool LogToConsole { get; init; }

    /// <summary>The lowest level of line written to the console when <see cref="LogToConsole"/> is set (the log file gets every line).</summary>
    public LogLevel ConsoleMinimumLevel { get; init; } = LogLevel.Info;

    /// <summary>How many earlier runs' log files are kept beside the fresh one ("game.1.log" the newest).</summary>
    public int LogGenerations { get; init; } = 3;
}
