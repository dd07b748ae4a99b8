using System.Text;

namespace Counterweight.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's error and information log: standard error plus an optional log file.
/// Tests subscribe to <see cref="Written"/> to check what was reported.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static FileStream? s_file;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>When false, nothing goes to standard error (tests keep their output quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>The log file beside the preferences.</summary>
    public const string FileName = "counterweight.log";

    /// <summary>A log file over this size is moved to NAME.1 (replacing the older one) when opened or while writing.</summary>
    public static long MaxFileBytes { get; set; } = 1024 * 1024;

    private static string? s_filePath;

    /// <summary>When true, the game's own diagnostics (<see cref="Debug"/>) are written too (--debug-log).</summary>
    public static bool GameDiagnostics { get; set; }

    /// <summary>A diagnostic line of the game, written only when <see cref="GameDiagnostics"/> is on.</summary>
    public static void Debug(string message)
    {
        if (GameDiagnostics) Write(LogLevel.Info, "debug: " + message);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) =>
        Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Opens (appending) a log file; a failure to open is reported once and ignored.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            DropFile();
            try
            {
                path = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                s_filePath = path;
                RotateIfLarge(path);
                s_file = OpenStream(path);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                DropFile();
                TryConsole($"[warn] cannot open log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Opens the log file in the data folder (preferences folder).</summary>
    public static void OpenFileIn(string directory) => OpenFile(Path.Combine(directory, FileName));

    /// <summary>The open log file, or null.</summary>
    public static string? FilePath { get { lock (Gate) return s_file == null ? null : s_filePath; } }

    public static void CloseFile()
    {
        lock (Gate) { DropFile(); }
    }

    // Unbuffered: a line either reaches the file in one write or fails there. A buffered writer keeps the bytes of
    // a failed write and throws them at the disk again when it is closed, which is how a full disk once turned a
    // warning into a crash.
    private static FileStream OpenStream(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    private static void RotateIfLarge(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length <= MaxFileBytes) return;
        File.Move(path, path + ".1", overwrite: true);
    }

    private static void WriteToFile(string line)
    {
        if (s_file == null) return;
        try
        {
            s_file.Write(Encoding.UTF8.GetBytes(line + "\n"));
            if (s_file.Length > MaxFileBytes && s_filePath != null)
            {
                s_file.Dispose();
                s_file = null;
                RotateIfLarge(s_filePath);
                s_file = OpenStream(s_filePath);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A full or vanished disk must not stop the game: the file is given up for this run, the console
            // still has the line (and says once why the file stops here).
            string? path = s_filePath;
            DropFile();
            TryConsole($"[warn] log file {path} given up: {e.Message}");
        }
    }

    /// <summary>Closes the file without letting anything it still holds throw.</summary>
    private static void DropFile()
    {
        var file = s_file;
        s_file = null;
        s_filePath = null;
        try { file?.Dispose(); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    private static void TryConsole(string line)
    {
        if (!WriteToConsole) return;
        // Standard error may be a closed pipe or a full disk too.
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    private static void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Error => "error", LogLevel.Warning => "warn", _ => "info" };
        lock (Gate)
        {
            TryConsole($"[{tag}] {message}");
            if (s_file != null) WriteToFile($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {message}");
        }
        var handlers = Written;
        if (handlers == null) return;
        // A listener that throws is its own fault; the line was logged and the caller goes on.
        foreach (Action<LogLevel, string> h in handlers.GetInvocationList())
        {
            try { h(level, message); }
            catch (Exception e) when (e is not OutOfMemoryException) { TryConsole($"[warn] a log listener failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
