using System.Diagnostics;
using System.Text;

namespace Counterweight.Desktop.Tests.Window;

/// <summary>
/// The game program running as a child process on a given display, its output collected line by line. Every wait
/// here is for something the program does (a line it prints, its exit); the limits only stop a hung run.
/// </summary>
public sealed class ProgramRun : IDisposable
{
    private readonly Process m_Process;
    private readonly StringBuilder m_Out = new();
    private readonly StringBuilder m_Err = new();
    private bool m_OutClosed;
    private bool m_ErrClosed;
    // Each run keeps its preferences and log apart, so tests never touch the player's own progress.
    private readonly string m_DataDir = Directory.CreateTempSubdirectory("cw-window").FullName;

    public ProgramRun(string display, params string[] args) : this(display, new Dictionary<string, string?>(), args) { }

    /// <summary>The program as installed in another folder (a broken install a test made).</summary>
    public static ProgramRun From(string folder, string display, params string[] args) => new(display, new Dictionary<string, string?>(), args, folder: folder);

    /// <summary>The program with more environment variables (a null value removes one), started through
    /// <paramref name="launcher"/> when given (a command that ends by running the command line it is handed).</summary>
    public ProgramRun(string display, IReadOnlyDictionary<string, string?> environment, string[] args, IReadOnlyList<string>? launcher = null,
        string? folder = null)
    {
        var dll = Path.Combine(folder ?? AppContext.BaseDirectory, "Counterweight.dll");
        var command = new List<string>(launcher ?? []) { "dotnet", dll };
        command.AddRange(args);
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8, StandardErrorEncoding = Encoding.UTF8 };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["COUNTERWEIGHT_PREFS_DIR"] = m_DataDir;
        foreach (var (name, value) in environment)
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        m_Process = Process.Start(psi)!;
        m_Process.OutputDataReceived += (_, e) =>
        {
            lock (m_Out)
            {
                if (e.Data != null) m_Out.AppendLine(e.Data);
                else m_OutClosed = true;
                Monitor.PulseAll(m_Out);
            }
        };
        m_Process.ErrorDataReceived += (_, e) =>
        {
            lock (m_Err)
            {
                if (e.Data != null) m_Err.AppendLine(e.Data);
                else m_ErrClosed = true;
                Monitor.PulseAll(m_Err);
            }
        };
        m_Process.BeginOutputReadLine(); m_Process.BeginErrorReadLine();
    }

    public int Id => m_Process.Id;
    public string Output { get { lock (m_Out) return m_Out.ToString(); } }
    public string Errors { get { lock (m_Err) return m_Err.ToString(); } }

    /// <summary>Waits for the program to end; its exit code, or null if it was still running after the limit.</summary>
    public int? WaitForExit(TimeSpan? limit = null)
    {
        if (!m_Process.WaitForExit(limit ?? WindowLimits.Hang)) return null;
        m_Process.WaitForExit(); // the rest of the output
        return m_Process.ExitCode;
    }

    /// <summary>Waits until the output has the text (false when the program ended without it, or hung).</summary>
    public bool WaitForOutput(string text, TimeSpan? limit = null) => WaitForOutput(o => o.Contains(text, StringComparison.Ordinal), limit);

    /// <summary>Waits until the output so far satisfies the test, woken by each line the program prints.</summary>
    public bool WaitForOutput(Func<string, bool> test, TimeSpan? limit = null)
    {
        var end = DateTime.UtcNow + (limit ?? WindowLimits.Hang);
        lock (m_Out)
        {
            while (true)
            {
                if (test(m_Out.ToString())) return true;
                var left = end - DateTime.UtcNow;
                if (m_OutClosed || left <= TimeSpan.Zero) return false;
                Monitor.Wait(m_Out, left);
            }
        }
    }

    /// <summary>Waits until standard error has the text, woken by each line (false when the program ended without it, or hung).</summary>
    public bool WaitForErrorOutput(string text, TimeSpan? limit = null)
    {
        var end = DateTime.UtcNow + (limit ?? WindowLimits.Hang);
        lock (m_Err)
        {
            while (true)
            {
                if (m_Err.ToString().Contains(text, StringComparison.Ordinal)) return true;
                var left = end - DateTime.UtcNow;
                if (m_ErrClosed || left <= TimeSpan.Zero) return false;
                Monitor.Wait(m_Err, left);
            }
        }
    }

    public bool HasExited => m_Process.HasExited;

    public void Dispose()
    {
        if (!m_Process.HasExited) { m_Process.Kill(); m_Process.WaitForExit(); }
        m_Process.Dispose();
        try { Directory.Delete(m_DataDir, recursive: true); } catch (IOException) { }
    }
}
