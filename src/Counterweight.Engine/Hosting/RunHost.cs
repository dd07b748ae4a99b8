namespace Counterweight.Engine;

/// <summary>
/// What every host of a run shares, the window's and the headless one: the run's world on its run context, the
/// quit request (the game's, or the program's signal) and the end of the run. A host differs from another only in
/// its clock, its input and its drawing.
/// </summary>
public abstract class RunHost : IApplicationServices, IDisposable
{
    private readonly RunContext m_ContextBefore;
    // Written from a signal handler's thread as well as the game's.
    private volatile bool m_QuitRequested;
    private bool m_Ended;

    /// <param name="context">The run's folders, preferences, log and language; by default those of the run this
    /// thread plays already (a play started inside a tool's run shares the tool's folders).</param>
    protected RunHost(RunContext? context, int width, int height)
    {
        m_ContextBefore = World.Current.Context;
        World = new World(context ?? m_ContextBefore) { ScreenWidth = width, ScreenHeight = height };
    }

    public World World { get; }

    /// <summary>The run's folders, preferences, log and language.</summary>
    public RunContext Context => World.Context;

    /// <summary>The game quit, or the program was asked to end (<see cref="QuitSignal"/>).</summary>
    public bool QuitRequested => m_QuitRequested || QuitSignal.Received != null;

    public void Quit() => m_QuitRequested = true;

    /// <summary>Makes the run's world this thread's current one, with this host answering its quit requests.</summary>
    protected void MakeCurrent()
    {
        World.Current = World; // a new world starts with its own application state
        Application.Services = this;
    }

    /// <summary>
    /// Ends the run once: its quitting handlers, then the physics' native memory is given back. The thread goes back
    /// to the run context it had before this host (its owner closes that log and saves), with a fresh world: a run
    /// that brought its own context leaves nothing of it on the thread.
    /// </summary>
    protected void EndRun()
    {
        if (m_Ended) return;
        m_Ended = true;
        // The quit is this run's, whichever world is current at the moment.
        var previous = World.Current;
        World.Current = World;
        Application.ReportQuitting();
        (World.Physics as IDisposable)?.Dispose();
        World.Physics = null;
        World.Current = previous == World ? new World(m_ContextBefore) : previous;
    }

    public virtual void Dispose() => EndRun();
}
