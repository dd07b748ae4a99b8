/*
 * Checks that log lines reach a file, that the file is rotated by size, and that debug lines are
 * dropped until diagnostics are switched on. Log is static, so Dispose closes its file, restores
 * the size limit and switches diagnostics off before the folder is deleted. Each test closes the
 * log before it reads the file back.
 */
namespace Counterweight.Engine.Tests.Preferences;

public sealed class LogFileTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "cw-log-" + Guid.NewGuid().ToString("N"));
    private readonly long m_OldLimit = Log.MaxFileBytes;

    public LogFileTests() => Log.WriteToConsole = false;

    public void Dispose()
    {
        Log.CloseFile();
        Log.MaxFileBytes = m_OldLimit;
        Log.GameDiagnostics = false;
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Lines_go_to_the_file_and_a_large_file_is_rotated()
    {
        Log.MaxFileBytes = 2000;
        Log.OpenFileIn(m_Dir);
        var file = Path.Combine(m_Dir, Log.FileName);
        Assert.Equal(file, Log.FilePath);
        // A hundred lines of at least 47 characters pass the limit of 2000, so a rotation has to
        // happen.
        for (int i = 0; i < 100; i++) Log.Info($"line {i} " + new string('x', 40));
        Log.CloseFile();

        Assert.True(File.Exists(file + ".1"));
        Assert.True(new FileInfo(file).Length <= 2000 + 200);
        Assert.Contains("line 99", File.ReadAllText(file));
    }

    [Fact]
    public void Game_diagnostics_are_written_only_when_switched_on()
    {
        Log.OpenFileIn(m_Dir);
        Log.Debug("hidden detail");
        Log.GameDiagnostics = true;
        Log.Debug("shown detail");
        Log.CloseFile();
        var text = File.ReadAllText(Path.Combine(m_Dir, Log.FileName));
        Assert.DoesNotContain("hidden detail", text);
        Assert.Contains("shown detail", text);
    }
}
