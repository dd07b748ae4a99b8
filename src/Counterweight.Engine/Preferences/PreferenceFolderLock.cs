namespace Counterweight.Engine;

/// <summary>
/// One game per preference folder: a lock file in the folder, held open with an exclusive lock for the run. The
/// system lets go of it when the process ends however it ends (kill -9 included), so a dead game never keeps
/// the folder; the file itself stays, empty and harmless.
/// </summary>
internal sealed class PreferenceFolderLock : IDisposable
{
    public const string FileName = "prefs.lock";

    private readonly FileStream m_Held;

    private PreferenceFolderLock(FileStream held) => m_Held = held;

    /// <summary>The lock, or null: with the refusal when another process holds it, without one when the folder cannot hold a lock file.</summary>
    public static PreferenceFolderLock? TryTake(string directory, out string? refusal)
    {
        refusal = null;
        string path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            // Opened once without locking first: a folder that takes no file at all (read-only, full of inodes)
            // is not "in use by another game", it simply saves nothing.
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix, a sharing lock on Windows.
            return new PreferenceFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = $"another Counterweight is already running with the save folder {directory} (it holds {path}); " +
                      "close that game first, or start this one with --prefs-dir and another folder";
            return null;
        }
    }

    public void Dispose() => m_Held.Dispose();
}
