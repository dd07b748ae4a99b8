using System.Diagnostics;
using System.Text;

namespace Counterweight.Desktop.Tests.Window;

/// <summary>How long a window test waits for anything at most: a guard against a hang, never the condition waited for.</summary>
public static class WindowLimits
{
    /// <summary>A program run, or one thing it reports. A machine at three times its cores stretches a run of a
    /// minute to a few; only a program that never gets there takes this long.</summary>
    public static readonly TimeSpan Hang = TimeSpan.FromMinutes(10);
}

/// <summary>A private X server for one test, on a display number nobody else uses; stopped on dispose.</summary>
public sealed class XvfbSession : IDisposable
{
    private readonly Process m_Server;
    private readonly StringBuilder m_Errors = new();
    public string Display { get; }

    public XvfbSession(int width = 1280, int height = 720)
    {
        // -displayfd: the server picks the display number itself, claiming it by its lock file so that two test
        // processes starting at once never share one, and writes it to the descriptor only once it takes clients.
        // -noreset: what a test set up on the server (a keyboard map) stays when its last client leaves.
        var psi = new ProcessStartInfo(FindTool("Xvfb")!) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-noreset", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        m_Server = Process.Start(psi)!;
        m_Server.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (m_Errors) m_Errors.AppendLine(e.Data); };
        m_Server.BeginErrorReadLine();
        var line = m_Server.StandardOutput.ReadLineAsync();
        if (!line.Wait(WindowLimits.Hang) || !int.TryParse(line.Result, out int n))
        {
            Stop();
            string errors;
            lock (m_Errors) errors = m_Errors.ToString();
            throw new InvalidOperationException($"Xvfb did not start (its output: '{(line.IsCompleted ? line.Result : "nothing")}'): {errors}");
        }
        Display = $":{n}";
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
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(WindowLimits.Hang)) { p.Kill(); throw new TimeoutException($"xdotool {args} never ended"); }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {args} failed ({p.ExitCode}): {errors.Result}");
        return output.Result.Trim();
    }

    /// <summary>The program's window, or null while it has none yet (xdotool's search then finds nothing).</summary>
    public string? FindWindow()
    {
        try { return XDoTool("search --name Counterweight").Split('\n')[0]; }
        catch (InvalidOperationException) { return null; }
    }

    private void Stop()
    {
        if (!m_Server.HasExited) { m_Server.Kill(); m_Server.WaitForExit(); }
    }

    public void Dispose()
    {
        Stop();
        m_Server.Dispose();
    }
}
