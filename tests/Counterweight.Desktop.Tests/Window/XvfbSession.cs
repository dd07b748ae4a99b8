using System.Diagnostics;
using System.Text;

namespace Counterweight.Desktop.Tests.Window;

/// <summary>A private X server for one test, on a display number nobody else uses; stopped on dispose.</summary>
public sealed class XvfbSession : IDisposable
{
    private readonly Process m_Server;
    public string Display { get; }

    public XvfbSession(int width = 1280, int height = 720)
    {
        int n = 90 + Environment.ProcessId % 200;
        while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        Display = $":{n}";
        m_Server = Process.Start(new ProcessStartInfo(FindTool("Xvfb")!, $"{Display} -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        m_Server.BeginErrorReadLine(); m_Server.BeginOutputReadLine();
        var sw = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{n}"))
        {
            if (m_Server.HasExited) throw new InvalidOperationException($"Xvfb {Display} exited with {m_Server.ExitCode}");
            if (sw.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException($"Xvfb {Display} did not start");
            Thread.Sleep(50);
        }
    }

    public static string? FindTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>Runs xdotool on this display and returns its output.</summary>
    public string XDoTool(string args)
    {
        var psi = new ProcessStartInfo(FindTool("xdotool")!, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException($"xdotool {args}"); }
        return output.Trim();
    }

    public void Dispose()
    {
        if (!m_Server.HasExited) { m_Server.Kill(); m_Server.WaitForExit(5000); }
        m_Server.Dispose();
    }
}

/// <summary>The game program running as a child process on a given display, its output collected line by line.</summary>
public sealed class ProgramRun : IDisposable
{
    private readonly Process m_Process;
    private readonly StringBuilder m_Out = new();
    private readonly StringBuilder m_Err = new();
    // Each run keeps its preferences and log apart, so tests never touch the player's own progress.
    private readonly string m_DataDir = Directory.CreateTempSubdirectory("cw-window").FullName;

    public ProgramRun(string display, params string[] args) : this(AppContext.BaseDirectory, display, args) { }

    /// <summary>The program as installed in another folder (a broken install a test made).</summary>
    public static ProgramRun From(string folder, string display, params string[] args) => new(folder, display, args);

    private ProgramRun(string folder, string display, string[] args)
    {
        var dll = Path.Combine(folder, "Counterweight.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8, StandardErrorEncoding = Encoding.UTF8 };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["COUNTERWEIGHT_PREFS_DIR"] = m_DataDir;
        m_Process = Process.Start(psi)!;
        m_Process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (m_Out) m_Out.AppendLine(e.Data); };
        m_Process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (m_Err) m_Err.AppendLine(e.Data); };
        m_Process.BeginOutputReadLine(); m_Process.BeginErrorReadLine();
    }

    public string Output { get { lock (m_Out) return m_Out.ToString(); } }
    public string Errors { get { lock (m_Err) return m_Err.ToString(); } }

    /// <summary>Waits for the program to end; its exit code, or null if it was still running after the limit.</summary>
    public int? WaitForExit(TimeSpan limit)
    {
        if (!m_Process.WaitForExit(limit)) return null;
        m_Process.WaitForExit();
        return m_Process.ExitCode;
    }

    /// <summary>Waits until the output has a line containing the text.</summary>
    public bool WaitForOutput(string text, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit)
        {
            if (Output.Contains(text)) return true;
            if (m_Process.HasExited) { m_Process.WaitForExit(); return Output.Contains(text); }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Waits until the error output has a line containing the text.</summary>
    public bool WaitForErrorOutput(string text, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit)
        {
            if (Errors.Contains(text)) return true;
            if (m_Process.HasExited) { m_Process.WaitForExit(); return Errors.Contains(text); }
            Thread.Sleep(50);
        }
        return false;
    }

    public bool HasExited => m_Process.HasExited;

    public void Dispose()
    {
        if (!m_Process.HasExited) { m_Process.Kill(); m_Process.WaitForExit(5000); }
        m_Process.Dispose();
        try { Directory.Delete(m_DataDir, recursive: true); } catch (IOException) { }
    }
}
