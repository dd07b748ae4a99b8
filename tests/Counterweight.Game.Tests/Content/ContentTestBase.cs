using Counterweight.Engine;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// A test that owns its run: a run context of its own on this thread (the shipped assets, copied next to the tests,
/// preferences in a temporary folder, a quiet log whose errors are recorded), so whatever language or preference the
/// test sets ends with it. Hosts the test makes play in this run.
/// </summary>
public abstract class ContentTestBase : IDisposable
{
    public static readonly string ShippedAssets = Path.Combine(AppContext.BaseDirectory, "assets");
    protected readonly List<string> Errors = new();
    private readonly World m_Before = World.Current;
    private readonly string m_Prefs = Directory.CreateTempSubdirectory("cw-content-").FullName;

    /// <summary>This test's run.</summary>
    protected readonly RunContext OwnRun = new() { AssetRoot = ShippedAssets };

    protected ContentTestBase()
    {
        OwnRun.Log.WriteToConsole = false;
        OwnRun.Preferences.Open(m_Prefs);
        World.Current = new World(OwnRun);
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string message)
    {
        // The lock keeps the list intact if messages arrive from several threads.
        if (level == LogLevel.Error) lock (Errors) Errors.Add(message);
    }

    public virtual void Dispose()
    {
        OwnRun.Log.Written -= OnLog;
        World.Current = m_Before;
        try { Directory.Delete(m_Prefs, true); } catch (IOException) { }
    }
}
