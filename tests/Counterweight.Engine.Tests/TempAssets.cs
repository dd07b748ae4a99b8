/*
 * Redirects static engine state while a test runs and undoes it on Dispose. TempAssets points the
 * resource root at a new temporary folder, which the test fills through its write methods.
 * LogCapture subscribes to the log event and collects each message with its level. Both must be
 * disposed, or later tests would inherit the root or the subscription.
 */
namespace Counterweight.Engine.Tests;

/// <summary>A throw-away assets folder that <see cref="Resources.Root"/> points at while a test runs.</summary>
public sealed class TempAssets : IDisposable
{
    /// <summary>
    /// Read before the constructor body changes the root. Nested instances must be disposed in
    /// reverse order to get back to the first root.
    /// </summary>
    private readonly string m_PreviousRoot = Resources.Root;

    public TempAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "cw-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Resources.Root = Root;
    }

    public string Root { get; }

    /// <summary>Writes a file under the folder (path with extension, slashes allowed).</summary>
    public string Write(string path, string text)
    {
        var file = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    public void WriteBytes(string path, byte[] bytes)
    {
        var file = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public void Dispose()
    {
        Resources.Root = m_PreviousRoot;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Collects what the engine logs during a test.</summary>
public sealed class LogCapture : IDisposable
{
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public LogCapture()
    {
        Log.WriteToConsole = false;
        Log.Written += OnWritten;
    }

    /// <summary>
    /// Evaluated anew on each enumeration, so a query kept by a test also sees messages logged
    /// later.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>
    /// The lock lets several threads log at once without damaging the list.
    /// </summary>
    private void OnWritten(LogLevel level, string message) { lock (Lines) Lines.Add((level, message)); }

    public void Dispose() => Log.Written -= OnWritten;
}
