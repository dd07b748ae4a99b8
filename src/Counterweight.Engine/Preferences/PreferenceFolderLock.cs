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
            // FileShare.None is an exclusive advisory lock (flock) on Unix, a sharing lock on Windows.
            return new PreferenceFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            refusal = $"another Counterweight is already running with the save folder {directory} (it holds {path}); " +
                      "close that game first, or start this one with --prefs-dir and another folder";
            return null;
        }
        // A folder that takes no file at all (read-only, full of inodes) is not "in use by another game": it
        // simply saves nothing, which the game says on its own.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    // Every open of the file by .NET takes a lock (shared or exclusive), so "is it held?" cannot be asked by opening
    // it another way: the error is the answer. EWOULDBLOCK is 11 on Linux and 35 on macOS; Windows reports a
    // sharing violation (32).
    private static bool HeldElsewhere(IOException e)
    {
        int code = e.HResult;
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) == 32;
        return code == (OperatingSystem.IsMacOS() ? 35 : 11);
    }

    public void Dispose() => m_Held.Dispose();
}
