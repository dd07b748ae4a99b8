using System.Text.Json;
using Counterweight.Desktop.Tests.Window;
using Counterweight.Engine;

namespace Counterweight.Desktop.Tests;

/// <summary>
/// The game as a player ends it without a clean exit: a stage won and then a shutdown (SIGTERM), Ctrl+C or a
/// kill -9 on the victory panel; the next start offers the next stage. And a second game on the same save folder,
/// refused before it touches anything. Headless here; the window's side is in <see cref="SavesWindowTests"/>.
/// </summary>
public sealed class SavesOnDiskTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly string m_Dir = Directory.CreateTempSubdirectory("cw-saves-").FullName;

    private string Prefs => Path.Combine(m_Dir, "prefs");

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    internal static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "Scripts", "Saves", name);

    /// <summary>A returning player at the first level's Cut stage who has seen the help.</summary>
    internal static void SeedPlayer(string prefs)
    {
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, "prefs.json"), """
            {"ints": {}, "floats": {}, "strings": {"PlayerKey": "{\"LevelId\":1001,\"AudioSetting\":1,\"GameType\":0,\"IsNewPalyer\":0,\"IsDifficultNewPalyer\":0}"}}
            """);
    }

    /// <summary>The stage of the saved record on disk, read the way the next run reads it (-1 while there is none).</summary>
    internal static int SavedStage(string prefs)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(prefs, "prefs.json")));
            var record = doc.RootElement.GetProperty("strings").GetProperty("PlayerKey").GetString()!;
            using var r = JsonDocument.Parse(record);
            return r.RootElement.GetProperty("GameType").GetInt32();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException) { return -1; }
    }

    /// <summary>
    /// Wins the Cut stage, waits until the game has written the win to disk, ends the game with the signal, and
    /// starts it again: the level starts in its Combine stage.
    /// </summary>
    internal static void WinThenEnd(string? display, string prefs, string signal)
    {
        SeedPlayer(prefs);
        // A headless run plays its frames as fast as the machine goes, so a script's wait passes in a moment of real
        // time: the run is given frames for the script's whole wait (minutes of real time), so the game is still on
        // the victory panel when the signal comes, however busy the machine is.
        string[] Args(string script) => display == null
            ? ["--headless", "--frames", "25000000", "--lang", "en", "--prefs-dir", prefs, "--play", Script(script)]
            : ["--lang", "en", "--prefs-dir", prefs, "--play", Script(script)];
        using (var game = new GameProcess(display, Args("WinThenStay.json")))
        {
            Assert.True(game.WaitFor(() => SavedStage(prefs) == 1, Limit), $"the win never reached the disk\n{game.Output}\n{game.Errors}");
            Assert.False(game.HasExited, $"the game ended by itself\n{game.Output}\n{game.Errors}");
            game.Signal(signal);
            var exit = game.WaitForExit(Limit);
            Assert.NotNull(exit);
            if (signal != "KILL")
            {
                // Quit as a closed window quits (the script was cut short, so it did not pass), not killed by the signal.
                Assert.Contains($"SIG{signal} received: the game quit", game.Errors);
                Assert.NotEqual(128 + (signal == "TERM" ? 15 : 2), exit);
            }
        }
        Assert.Equal(1, SavedStage(prefs));
        Assert.Single(Directory.GetFiles(prefs, "prefs.json"));
        Assert.Empty(Directory.GetFiles(prefs, "*.corrupt-*"));
        // The lock file stays behind (a killed game could not remove it anyway); the lock held on it ended with
        // the process, so the next start gets the folder all the same.
        Assert.True(File.Exists(Path.Combine(prefs, "prefs.lock")));

        using var again = new GameProcess(display, Args("StageKept.json"));
        var second = again.WaitForExit(Limit);
        Assert.True(second != Startup.FolderInUseExit, $"the dead game's lock kept the next start out\n{again.Errors}");
        Assert.True(second == 0, $"the next start did not offer the Combine stage\n{again.Output}\n{again.Errors}");
        Assert.Contains("StageKept: passed", again.Output);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("KILL")]
    public void A_stage_won_then_a_shutdown_or_a_kill_keeps_the_next_stage_open(string signal) => WinThenEnd(null, Prefs, signal);

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_and_touches_nothing()
    {
        SeedPlayer(Prefs);
        // This process stands for the first game: it holds the folder as a running game does.
        Assert.Null(PlayerPrefs.OpenExclusive(Prefs));
        File.WriteAllText(Path.Combine(Prefs, "prefs.json.tmp"), "the first game's save, half written");
        var before = File.ReadAllBytes(Path.Combine(Prefs, "prefs.json"));
        try
        {
            using var second = new GameProcess(null, "--headless", "--frames", "30", "--lang", "en", "--prefs-dir", Prefs);
            Assert.Equal(Startup.FolderInUseExit, second.WaitForExit(Limit));
            Assert.Contains("another Counterweight is already running with the save folder " + Prefs, second.Errors);
            Assert.True(File.Exists(Path.Combine(Prefs, "prefs.json.tmp")));
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(Prefs, "prefs.json")));
            Assert.False(File.Exists(Path.Combine(Prefs, Log.FileName)));
        }
        finally { PlayerPrefs.ReleaseLock(); }

        // The first game is gone: the folder is free again.
        using var next = new GameProcess(null, "--headless", "--frames", "30", "--lang", "en", "--prefs-dir", Prefs);
        Assert.Equal(0, next.WaitForExit(Limit));
    }
}
