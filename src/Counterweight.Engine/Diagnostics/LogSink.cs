using System.Text;

namespace Counterweight.Engine;

/// <summary>
/// One run's log: standard error plus an optional log file, and the listeners of its lines. Tests subscribe to
/// <see cref="Written"/> to check what their run reported.
/// </summary>
public sealed class LogSink
{
    private readonly object Gate = new();
    private FileStream? m_File;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogLevel, string>? Written;

    /// <summary>When false, nothing goes to standard error (tests keep their output quiet).</summary>
    public bool WriteToConsole { get; set; } = true;


    /// <summary>A log file over this size is moved to NAME.1 (replacing the older one) when opened or while writing.</summary>
    public long MaxFileBytes { get; set; } = 1024 * 1024;

    private string? m_FilePath;

    /// <summary>When true, the game's own diagnostics (<see cref="Debug"/>) are written too (--debug-log).</summary>
    public bool GameDiagnostics { get; set; }

    /// <summary>Opens (appending) a log file; a failure to open is reported once and ignored.</summary>
    public void OpenFile(string path)
    {
        lock (Gate)
        {
            DropFile();
            try
            {
                path = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                m_FilePath = path;
                RotateIfLarge(path);
                m_File = OpenStream(path);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                DropFile();
                TryConsole($"[warn] cannot open log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Opens the log file in the data folder (preferences folder).</summary>
    public void OpenFileIn(string directory) => OpenFile(Path.Combine(directory, Log.FileName));

    /// <summary>The open log file, or null.</summary>
    public string? FilePath { get { lock (Gate) return m_File == null ? null : m_FilePath; } }

    public void CloseFile()
    {
        lock (Gate) { DropFile(); }
    }

    // Unbuffered: a line either reaches the file in one write or fails there. A buffered writer keeps the bytes of
    // a failed write and throws them at the disk again when it is closed, which is how a full disk once turned a
    // warning into a crash.
    private FileStream OpenStream(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    private void RotateIfLarge(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length <= MaxFileBytes) return;
        File.Move(path, path + ".1", overwrite: true);
    }

    private void WriteToFile(string line)
    {
        if (m_File == null) return;
        try
        {
            m_File.Write(Encoding.UTF8.GetBytes(line + "\n"));
            if (m_File.Length > MaxFileBytes && m_FilePath != null)
            {
                m_File.Dispose();
                m_File = null;
                RotateIfLarge(m_FilePath);
                m_File = OpenStream(m_FilePath);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A full or vanished disk must not stop the game: the file is given up for this run, the console
            // still has the line (and says once why the file stops here).
            string? path = m_FilePath;
            DropFile();
            TryConsole($"[warn] log file {path} given up: {e.Message}");
        }
    }

    /// <summary>Closes the file without letting anything it still holds throw.</summary>
    private void DropFile()
    {
        var file = m_File;
        m_File = null;
        m_FilePath = null;
        try { file?.Dispose(); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    private void TryConsole(string line)
    {
        if (!WriteToConsole) return;
        // Standard error may be a closed pipe or a full disk too.
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    public void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Error => "error", LogLevel.Warning => "warn", _ => "info" };
        lock (Gate)
        {
            TryConsole($"[{tag}] {message}");
            if (m_File != null) WriteToFile($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {message}");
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
