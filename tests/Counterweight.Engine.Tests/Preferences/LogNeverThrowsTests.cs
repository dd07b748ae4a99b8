namespace Counterweight.Engine.Tests.Preferences;

/// <summary>Whatever the disk or a listener does, a line logged never throws back into the game.</summary>
public sealed class LogNeverThrowsTests : IDisposable
{
    private readonly LogCapture m_Log = new();

    public void Dispose()
    {
        Log.CloseFile();
        m_Log.Dispose();
    }

    [FullDeviceFact]
    public void A_log_file_on_a_full_disk_is_given_up_and_every_line_still_reaches_the_game()
    {
        Log.OpenFile("/dev/full");
        Assert.Equal("/dev/full", Log.FilePath);

        // Before, the failed write's bytes stayed in the writer's buffer and closing it threw them at the disk again.
        Log.Warning("Preferences could not be saved: one");
        Log.Warning("Preferences could not be saved: two");
        Log.Error("three");

        Assert.Null(Log.FilePath);
        Assert.Equal(["Preferences could not be saved: one", "Preferences could not be saved: two", "three"], m_Log.Lines.Select(l => l.Message));
        Log.CloseFile();
    }

    [Fact]
    public void A_listener_that_throws_does_not_reach_the_caller_nor_stop_the_others()
    {
        void Throwing(LogLevel level, string message) => throw new InvalidOperationException("listener broke");
        Log.Written += Throwing;
        using var after = new LogCapture();
        try { Log.Warning("still said"); }
        finally { Log.Written -= Throwing; }
        Assert.Contains("still said", after.Lines.Select(l => l.Message));
        Assert.Contains("still said", m_Log.Lines.Select(l => l.Message));
    }
}

/// <summary>A test that writes to /dev/full, which answers every write with "no space left on device" as a full disk does.</summary>
public sealed class FullDeviceFactAttribute : FactAttribute
{
    public FullDeviceFactAttribute()
    {
        if (!File.Exists("/dev/full")) Skip = "no /dev/full on this system";
    }
}
