namespace Counterweight.Engine;

/// <summary>The language a run starts in (the game maps it onto its own language values).</summary>
public enum RunLanguage { EN = 0, SC = 1 }

/// <summary>
/// What a run reads and writes outside its world: the assets folder, the data folder with its preferences and
/// log, the language it starts in and the length of a frame on a fixed clock. Each run has its own, so two runs in
/// one process (a test's, the analyser's) never share a preference, a log line or a cached asset. The static
/// facades (<see cref="PlayerPrefs"/>, <see cref="Log"/>, <see cref="Resources"/>) address the current world's.
/// </summary>
public sealed class RunContext
{
    private readonly Dictionary<Type, object> m_Caches = new();

    /// <summary>The assets folder: next to the program unless set.</summary>
    public string AssetRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The folder of preferences and log (the preferences' folder once opened).</summary>
    public string DataDirectory => Preferences.Directory;

    public PreferenceStore Preferences { get; } = new();
    public LogSink Log { get; } = new();

    /// <summary>The language the run starts in (Simplified Chinese unless the start chose English).</summary>
    public RunLanguage Language { get; set; } = RunLanguage.SC;

    /// <summary>Seconds of one frame of a fixed clock (headless runs); the window's clock measures its own.</summary>
    public double FrameTime { get; set; } = HostDefaults.FrameTime;

    /// <summary>
    /// The run's cache of type T (loaded text, fonts, clips, materials), made on first use. Loads may come from
    /// more than one thread of the run (a warm-up), so the caches are made under a lock.
    /// </summary>
    public T Cache<T>() where T : class, new()
    {
        lock (m_Caches)
        {
            if (m_Caches.TryGetValue(typeof(T), out var c)) return (T)c;
            var made = new T();
            m_Caches[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The context of the run this thread plays.</summary>
    public static RunContext Current => World.Current.Context;
}
