using System.Diagnostics;
using System.Text;

namespace Counterweight.Desktop.Tests;

/// <summary>
/// The game program as a child process (headless, or on a display), its output collected, and signals sent to it
/// as a shutdown, Ctrl+C or kill -9 would.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process m_Process;
    private readonly StringBuilder m_Out = new();
    private readonly StringBuilder m_Err = new();

    public GameProcess(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8, StandardErrorEncoding = Encoding.UTF8 };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Counterweight.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // Never the player's own folder, whatever the arguments say.
        psi.Environment.Remove("COUNTERWEIGHT_PREFS_DIR");
        m_Process = Process.Start(psi)!;
        m_Process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (m_Out) m_Out.AppendLine(e.Data); };
        m_Process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (m_Err) m_Err.AppendLine(e.Data); };
        m_Process.BeginOutputReadLine();
        m_Process.BeginErrorReadLine();
    }

    public string Output { get { lock (m_Out) return m_Out.ToString(); } }
    public string Errors { get { lock (m_Err) return m_Err.ToString(); } }
    public bool HasExited => m_Process.HasExited;

    /// <summary>Sends a signal by name (TERM, INT, KILL) with the system's kill.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, m_Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
    }

    /// <summary>The exit code, or null when the program still ran after the limit (a safety net, not a wait).</summary>
    public int? WaitForExit(TimeSpan limit)
    {
        if (!m_Process.WaitForExit(limit)) return null;
        m_Process.WaitForExit();
        return m_Process.ExitCode;
    }

    /// <summary>Polls until the condition holds (what the game wrote, what it printed) or the program ended; false then.</summary>
    public bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit)
        {
            if (condition()) return true;
            if (m_Process.HasExited) return condition();
            Thread.Sleep(20);
        }
        return false;
    }

    public void Dispose()
    {
        if (!m_Process.HasExited) { m_Process.Kill(); m_Process.WaitForExit(5000); }
        m_Process.Dispose();
    }
}
