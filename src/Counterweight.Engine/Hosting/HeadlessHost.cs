namespace Counterweight.Engine;

/// <summary>
/// Runs a world with a deterministic clock, no window, no audio device and scripted input.
/// Every frame lasts <see cref="FrameTime"/> seconds of both game and real time.
/// </summary>
public sealed class HeadlessHost : RunHost
{
    /// <param name="context">The run's folders, preferences, log and language; by default those of the run this
    /// thread plays already.</param>
    public HeadlessHost(double frameTime = HostDefaults.FrameTime, int width = HostDefaults.ScreenWidth, int height = HostDefaults.ScreenHeight,
        RunContext? context = null) : base(context, width, height)
    {
        FrameTime = frameTime;
        Context.FrameTime = frameTime;
        MakeCurrent();
        World.Input.Source = Input;
    }

    public ScriptedInputSource Input { get; } = new();
    public double FrameTime { get; set; }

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
}
