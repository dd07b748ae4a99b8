/*
 * Gives content tests the shipped assets as resource root and a temporary preference folder, and
 * collects logged errors in Errors. Dispose detaches the handler and restores the previous root,
 * because both are global state.
 */
using Counterweight.Engine;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Tests.Content;

/// <summary>The shipped assets (copied next to the tests), preferences in a temporary folder, errors recorded.</summary>
public abstract class ContentTestBase : IDisposable
{
    public static readonly string ShippedAssets = Path.Combine(AppContext.BaseDirectory, "assets");
    protected readonly List<string> Errors = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still holds the earlier root.
    /// </summary>
    private readonly string m_Root = Resources.Root;
    private readonly string m_Prefs = Directory.CreateTempSubdirectory("cw-content-").FullName;

    protected ContentTestBase()
    {
        Log.WriteToConsole = false;
        Resources.Root = ShippedAssets;
        PlayerPrefs.Open(m_Prefs);
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string message)
    {
        // The lock keeps the list intact if messages arrive from several threads.
        if (level == LogLevel.Error) lock (Errors) Errors.Add(message);
    }

    public virtual void Dispose()
    {
        Log.Written -= OnLog;
        Resources.Root = m_Root;
        try { Directory.Delete(m_Prefs, true); } catch (IOException) { }
    }
}
