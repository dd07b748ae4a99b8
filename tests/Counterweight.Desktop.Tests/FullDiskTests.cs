namespace Counterweight.Desktop.Tests;

/// <summary>
/// A game whose preference disk is full: it starts (a first run with nothing saved yet, or a returning player whose
/// saves are on the disk), tells the player once that progress cannot be saved, plays and wins a level, and exits 0,
/// headless and in the window.
/// </summary>
public sealed class FullDiskTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    internal static void PlayOnAFullDisk(string? display, bool returning)
    {
        using var disk = new TinyDisk();
        if (returning) SavesOnDiskTests.SeedPlayer(disk.Directory);
        byte[] saved = returning ? File.ReadAllBytes(Path.Combine(disk.Directory, "prefs.json")) : [];
        disk.Fill();
        string name = returning ? "FullDiskReturning" : "FullDisk";
        string script = SavesOnDiskTests.Script(name + ".json");
        string[] args = display == null
            ? ["--headless", "--lang", "en", "--prefs-dir", disk.Directory, "--play", script]
            : ["--lang", "en", "--prefs-dir", disk.Directory, "--play", script];
        using var game = new GameProcess(display, args);
        var exit = game.WaitForExit(Limit);
        Assert.True(exit == 0, $"exit {exit}\n{game.Output}\n{game.Errors}");
        Assert.Contains($"{name}: passed", game.Output);
        Assert.DoesNotContain("Unhandled exception", game.Errors);
        // Said once in the log (standard error here: the log file itself has no room), not once per save.
        Assert.Equal(1, Count(game.Errors, "cannot be written"));
        Assert.True(Count(game.Errors, "could not be saved") <= 1, game.Errors);
        // The disk stays as full as it was: nothing half-written is left behind, and what was saved before the
        // disk filled is still there as it was.
        Assert.Empty(Directory.GetFiles(disk.Directory, "*.tmp"));
        if (returning) Assert.Equal(saved, File.ReadAllBytes(Path.Combine(disk.Directory, "prefs.json")));
    }

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    [TinyDiskTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_on_a_full_disk_starts_tells_the_player_plays_and_exits_cleanly(bool returning) => PlayOnAFullDisk(null, returning);
}
