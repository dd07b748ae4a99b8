using System.Runtime.InteropServices;

namespace Counterweight.Engine;

/// <summary>
/// SIGTERM (a shutdown, a service manager, kill), SIGINT (Ctrl+C) and SIGHUP (the terminal went away) end the
/// game the way closing its window does: the host's loop stops after the frame it is in, quitting handlers run
/// and the preferences and log are closed. A second signal is not caught, so a game that no longer reaches the end
/// of a frame still goes. The signal is the process's, so is this latch; only the program's entry installs it
/// (a test host never does), and the hosts read it between frames.
/// </summary>
public static class QuitSignal
{
    private static volatile int s_Received;

    /// <summary>The signal that asked the program to end, or null.</summary>
    public static PosixSignal? Received => s_Received == 0 ? null : (PosixSignal)s_Received;

    /// <summary>Catches the three signals until the result is disposed.</summary>
    public static IDisposable Install()
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
        return new Registrations(registrations);
    }

    private static void OnSignal(PosixSignalContext context)
    {
        // Only the first: a second signal takes its usual course and ends the process at once.
        if (Interlocked.CompareExchange(ref s_Received, (int)context.Signal, 0) == 0) context.Cancel = true;
    }

    private sealed class Registrations(List<PosixSignalRegistration> list) : IDisposable
    {
        public void Dispose() { foreach (var r in list) r.Dispose(); }
    }
}
