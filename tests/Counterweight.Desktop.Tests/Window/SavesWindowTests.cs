/*
 * Hands each scenario to a helper shared with the tests outside the window, giving it the display
 * of a fresh X session; the checks are made in those helpers.
 */
namespace Counterweight.Desktop.Tests.Window;

/// <summary>The window's side of <see cref="SavesOnDiskTests"/> and <see cref="FullDiskTests"/>: the same plays in a real window.</summary>
public sealed class SavesWindowTests
{
    /// <summary>
    /// A process can handle TERM but not KILL, so in the second case nothing can be saved after the
    /// signal.
    /// </summary>
    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("KILL")]
    public void A_stage_won_in_the_window_then_a_shutdown_or_a_kill_keeps_the_next_stage_open(string signal)
    {
        using var x = new XvfbSession();
        var dir = Directory.CreateTempSubdirectory("cw-saves-window-").FullName;
        try { SavesOnDiskTests.WinThenEnd(x.Display, Path.Combine(dir, "prefs"), signal); }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [TinyDiskWindowFact]
    public void A_first_run_on_a_full_disk_in_the_window_tells_the_player_plays_and_exits_cleanly()
    {
        using var x = new XvfbSession();
        FullDiskTests.PlayOnAFullDisk(x.Display, returning: false);
    }
}
