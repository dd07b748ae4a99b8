namespace Counterweight.Engine;

/// <summary>
/// Runs a world with a deterministic clock, no window, no audio device and scripted input.
/// Every frame lasts <see cref="FrameTime"/> seconds of both game and real time.
/// </summary>
public sealed class HeadlessHost : IDisposable, IApplicationServices
{
    public HeadlessHost(double frameTime = HostDefaults.FrameTime, int width = HostDefaults.ScreenWidth, int height = HostDefaults.ScreenHeight)
    {
        FrameTime = frameTime;
        World = new World { ScreenWidth = width, ScreenHeight = height };
        World.Current = World; // a new world starts with its own application state
        World.Input.Source = Input;
        Application.Services = this;
    }

    public World World { get; }
    public ScriptedInputSource Input { get; } = new();
    public double FrameTime { get; set; }
    // Written from a signal handler's thread as well as the game's.
    private volatile bool m_QuitRequested;

    /// <summary>The game quit, or the program was asked to end (<see cref="QuitSignal"/>).</summary>
    public bool QuitRequested => m_QuitRequested || QuitSignal.Received != null;

    public void Frame() => World.RunFrame(FrameTime);

    public void Frames(int count)
    {
        for (int i = 0; i < count && !QuitRequested; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        int n = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        Frames(n);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds)
    {
        double t = 0;
        while (!condition())
        {
            if (t >= timeoutSeconds || QuitRequested) return false;
            Frame();
            t += FrameTime;
        }
        return true;
    }

    public void Quit() => m_QuitRequested = true;

    public void Dispose()
    {
        // The quit is this run's, whichever world is current at the moment.
        var previous = World.Current;
        World.Current = World;
        Application.ReportQuitting();
        // The physics world holds native memory; a host that ends must give it back.
        (World.Physics as IDisposable)?.Dispose();
        World.Physics = null;
        World.Current = previous == World ? new World() : previous;
    }
}
