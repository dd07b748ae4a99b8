namespace Counterweight.Engine;

/// <summary>What a run is asked to be: its data folder, its language and its screen and clock.</summary>
public sealed record RunSettings
{
    /// <summary>The folder of preferences and log; null: <see cref="PlayerPrefs.DefaultDirectory"/>.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>When true, the game's own diagnostics are logged too.</summary>
    public bool DebugLog { get; init; }
    /// <summary>The language the run starts in, chosen once the preferences are open (a saved choice may decide).</summary>
    public Func<RunContext, RunLanguage>? Language { get; init; }
    public double FrameTime { get; init; } = HostDefaults.FrameTime;
    public int Width { get; init; } = HostDefaults.ScreenWidth;
    public int Height { get; init; } = HostDefaults.ScreenHeight;
}

/// <summary>
/// Builds a run the one way every mode does (window, headless, level, script, monkey, analyser, benches, tests):
/// the run context is configured (data folder taken, log opened, language resolved), a host is made on it, the
/// world is bootstrapped (the engine's services, then the caller's), and when the run ends its preferences are
/// written and its log closed. The folder is taken before anything in it is read or written: another game with the
/// same folder refuses this run (<see cref="Refusal"/>) and nothing was opened.
/// </summary>
public sealed class RunBuilder : IDisposable
{
    private readonly RunContext m_ContextBefore;
    private bool m_Ended;

    private RunBuilder(RunSettings settings, RunContext context)
    {
        Settings = settings;
        Context = context;
        m_ContextBefore = World.Current.Context;
    }

    public RunSettings Settings { get; }
    public RunContext Context { get; }

    /// <summary>Why the data folder could not be taken (another game runs with it), or null once the run is configured.</summary>
    public string? Refusal { get; private set; }

    /// <summary>
    /// Configures <paramref name="context"/> (by default the run context of this thread, whose asset root and log
    /// listeners a caller may have set up) and makes it this thread's run.
    /// </summary>
    public static RunBuilder Configure(RunSettings settings, RunContext? context = null)
    {
        var run = new RunBuilder(settings, context ?? World.Current.Context);
        var ctx = run.Context;
        if (!ReferenceEquals(ctx, World.Current.Context)) World.Current = new World(ctx);
        string dir = Path.GetFullPath(string.IsNullOrWhiteSpace(settings.DataDirectory) ? PlayerPrefs.DefaultDirectory() : settings.DataDirectory);
        ctx.Log.GameDiagnostics = settings.DebugLog;
        ctx.FrameTime = settings.FrameTime;
        // The folder is taken before anything in it is read or written: the log too is the other game's.
        if (ctx.Preferences.OpenExclusive(dir) is { } refusal) { run.Refusal = refusal; return run; }
        ctx.Log.OpenFileIn(dir);
        ctx.Preferences.CheckWritable(); // one warning now rather than a failure at every save
        // The preferences are open now, so the player's own choice can win over the locale.
        if (settings.Language != null) ctx.Language = settings.Language(ctx);
        return run;
    }

    /// <summary>A headless host of this run: the fixed clock of the settings, scripted input, no drawing.</summary>
    public HeadlessHost Headless() => new(Settings.FrameTime, Settings.Width, Settings.Height, Context);

    /// <summary>The engine's services on the world, then the caller's (compliance, reports); false when one refused.</summary>
    public static bool Bootstrap(World world, Func<World, bool>? install = null)
    {
        EngineBootstrap.Install(world);
        return install == null || install(world);
    }

    /// <summary>Bootstraps the world and opens its first scene; false when either fails.</summary>
    public static bool Open(World world, string scene, Func<World, bool>? install = null) =>
        Bootstrap(world, install) && world.LoadScene(scene);

    /// <summary>Ends the run however it ended: quitting handlers, then the preferences are written and the log closed.</summary>
    public void Dispose()
    {
        if (m_Ended) return;
        m_Ended = true;
        var previous = World.Current;
        if (!ReferenceEquals(previous.Context, Context)) World.Current = new World(Context);
        Application.ReportQuitting();
        Context.Preferences.Save();
        Context.Preferences.ReleaseLock();
        Context.Log.CloseFile();
        if (!ReferenceEquals(Context, m_ContextBefore)) World.Current = new World(m_ContextBefore);
        else if (!ReferenceEquals(previous, World.Current)) World.Current = previous;
    }
}
