namespace Counterweight.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's error and information log. Each run has its own (<see cref="RunContext.Log"/>): these calls write
/// to the log of the run this thread plays, so two runs in one process keep their lines and files apart.
/// </summary>
public static class Log
{
    /// <summary>The log file beside the preferences.</summary>
    public const string FileName = "counterweight.log";

    /// <summary>This thread's run's log; a thread without a run (a physics worker) writes to a log of its own.</summary>
    public static LogSink Sink => World.Current.Context.Log;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Written { add => Sink.Written += value; remove => Sink.Written -= value; }

    /// <summary>When false, nothing goes to standard error (tests keep their output quiet).</summary>
    public static bool WriteToConsole { get => Sink.WriteToConsole; set => Sink.WriteToConsole = value; }

    /// <summary>A log file over this size is moved to NAME.1 (replacing the older one) when opened or while writing.</summary>
    public static long MaxFileBytes { get => Sink.MaxFileBytes; set => Sink.MaxFileBytes = value; }

    /// <summary>When true, the game's own diagnostics (<see cref="Debug"/>) are written too (--debug-log).</summary>
    public static bool GameDiagnostics { get => Sink.GameDiagnostics; set => Sink.GameDiagnostics = value; }

    /// <summary>A diagnostic line of the game, written only when <see cref="GameDiagnostics"/> is on.</summary>
    public static void Debug(string message)
    {
        var sink = Sink;
        if (sink.GameDiagnostics) sink.Write(LogLevel.Info, "debug: " + message);
    }

    public static void Info(string message) => Sink.Write(LogLevel.Info, message);
    public static void Warning(string message) => Sink.Write(LogLevel.Warning, message);
    public static void Error(string message) => Sink.Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) =>
        Sink.Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Opens (appending) a log file; a failure to open is reported once and ignored.</summary>
    public static void OpenFile(string path) => Sink.OpenFile(path);

    /// <summary>Opens the log file in the data folder (preferences folder).</summary>
    public static void OpenFileIn(string directory) => Sink.OpenFileIn(directory);

    /// <summary>The open log file, or null.</summary>
    public static string? FilePath => Sink.FilePath;

    public static void CloseFile() => Sink.CloseFile();
}
