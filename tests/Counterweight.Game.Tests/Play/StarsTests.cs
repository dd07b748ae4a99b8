using System.Text.Json;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Play;
using Counterweight.Game.Tests.Content;
using Counterweight.Game.Ui;
using Counterweight.Tooling.Scripting;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Play;

/// <summary>
/// Stars as a player earns them: scripts (Scripts/Stars) win at the first try, after a failure, after each hint step; the
/// stars the win earned are what the script expects, the best of each stage is on disk the frame the victory shows
/// (before any quit could save it), and a later run of the game reads them back. A damaged stars record gives way
/// to the backup's, as the progress record does, and never touches the progress record.
/// </summary>
public sealed class StarsTests : ContentTestBase
{
    private static string StarsDir => Path.Combine(AppContext.BaseDirectory, "Scripts", "Stars");
    private readonly List<string> m_Warnings = new();

    public StarsTests() => Log.Written += OnWarning;

    private void OnWarning(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) lock (m_Warnings) m_Warnings.Add(message);
    }

    public override void Dispose()
    {
        Log.Written -= OnWarning;
        base.Dispose();
    }

    private static string PrefsFile => Path.Combine(PlayerPrefs.Directory, "prefs.json");

    /// <summary>The stars record as the preferences file on disk holds it now.</summary>
    private static string? StarsOnDisk()
    {
        if (!File.Exists(PrefsFile)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsFile));
        return doc.RootElement.GetProperty("strings").TryGetProperty(StarsRecord.Key, out var v) ? v.GetString() : null;
    }

    public static TheoryData<string, string?, string> Plays() => new()
    {
        { "3-first-try.json", null, """{"1001-Cut":3}""" },
        { "2-after-a-failure.json", null, """{"1001-Cut":2}""" },
        // A worse win never lowers the best.
        { "2-after-a-failure.json", """{"1001-Cut":3}""", """{"1001-Cut":3}""" },
        { "2-after-a-failure.json", """{"1001-Cut":1,"2001-Explorer":2}""", """{"1001-Cut":2,"2001-Explorer":2}""" },
        { "3-then-2-on-the-next-stage.json", null, """{"1001-Combine":2,"1001-Cut":3}""" },
        { "2-after-the-words.json", null, """{"1001-Cut":2}""" },
        { "1-after-a-lit-rope.json", null, """{"1001-Cut":1}""" },
        { "1-after-a-solution-lit.json", null, """{"1001-Cut":1}""" },
        { "1-hint-remembered-after-a-failure.json", null, """{"1001-Cut":1}""" },
        { "1-after-a-solution-lit.json", """{"1001-Cut":3}""", """{"1001-Cut":3}""" },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_win_earns_the_scripts_stars_keeps_the_best_on_disk_at_once_and_a_new_run_reads_them(string file, string? before, string after)
    {
        if (before != null)
        {
            PlayerPrefs.SetString(StarsRecord.Key, before);
            Assert.True(PlayerPrefs.Save());
        }
        var script = InputScript.Load(Path.Combine(StarsDir, file), out var error);
        Assert.True(script != null, error);
        var onDiskAtWin = new List<string?>();
        var shownLit = new List<(int Earned, int Lit, int Unlit)>();
        GameMgr? mgr = null;
        var was = GameState.None;
        int framesWon = 0;
        var result = HeadlessPlay.Run(script!, script!.Level!.Value, script.Type!.Value, install: w => w.FrameEnded += () =>
        {
            mgr ??= EngineObject.FindObjectOfType<GameMgr>();
            if (mgr == null) return;
            // The first frame of each victory: what is on disk then was saved as the stars were earned.
            if (mgr.GameState == GameState.Success && was != GameState.Success) { onDiskAtWin.Add(StarsOnDisk()); framesWon = 0; }
            // What the victory panel shows once it has been drawn: its stars in the lit colour or faded.
            if (mgr.GameState == GameState.Success && ++framesWon == 2 && EngineObject.FindObjectOfType<VictoryStars>() is { } stars)
                shownLit.Add((mgr.LastStars, stars.Stars.Count(i => i.Color == StarColours.Lit), stars.Stars.Count(i => i.Color == StarColours.Unlit)));
            was = mgr.GameState;
        });
        Assert.True(result.Passed, result.Failure);
        Assert.True(onDiskAtWin.Count > 0, "no victory was seen");
        Assert.Equal(after, onDiskAtWin[^1]);
        Assert.Equal(onDiskAtWin.Count, shownLit.Count);
        foreach (var (earned, lit, unlit) in shownLit) Assert.Equal((earned, StarRule.Most - earned), (lit, unlit));

        // The next run of the game: the preferences read again from disk, the best of each stage as saved.
        PlayerPrefs.Open(PlayerPrefs.Directory);
        var read = StarsRecord.Load();
        Assert.Equal(after, read.ToJson());
        Assert.Empty(m_Warnings);
        Assert.Empty(Errors);
    }

    private const string Progress = """{"LevelId":1002,"AudioSetting":1,"GameType":1,"IsNewPalyer":0,"IsDifficultNewPalyer":0}""";
    private const string Good = """{"1001-Combine":2,"1001-Cut":3}""";

    public static TheoryData<string> DamagedRecords => new()
    {
        """{"1001-Cut":3,"10""",
        """{"1001-Cut":7}""",
        """{"Level-Cut":3}""",
        """[3, 2]""",
        new string('[', 10_000) + new string(']', 10_000),
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_stars_record_is_reported_and_the_backups_record_is_used(string damaged)
    {
        PlayerPrefs.SetString(GlobalGameData.PlayerKey, Progress);
        PlayerPrefs.SetString(StarsRecord.Key, Good);
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.SetString(StarsRecord.Key, damaged);
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.Open(PlayerPrefs.Directory);
        var backupBefore = File.ReadAllBytes(PrefsFile + ".bak");

        var stars = StarsRecord.Load();
        Assert.Equal(Good, stars.ToJson());
        var warning = Assert.Single(m_Warnings);
        Assert.Contains(PrefsFile, warning);
        Assert.Contains("stars record", warning);
        Assert.Contains("backup", warning);
        var aside = Assert.Single(Directory.GetFiles(PlayerPrefs.Directory, "prefs.json.corrupt-*"));
        using (var doc = JsonDocument.Parse(File.ReadAllText(aside)))
            Assert.Equal(damaged, doc.RootElement.GetProperty("strings").GetProperty(StarsRecord.Key).GetString());

        // Stars earned next are saved over the damage; the good backup stays, the progress record is as it was.
        Assert.True(stars.Offer(1002, GameType.Cut, 3));
        Assert.Equal(backupBefore, File.ReadAllBytes(PrefsFile + ".bak"));
        PlayerPrefs.Open(PlayerPrefs.Directory);
        Assert.Equal("""{"1001-Combine":2,"1001-Cut":3,"1002-Cut":3}""", StarsRecord.Load().ToJson());
        Assert.Equal(Progress, PlayerPrefs.GetString(GlobalGameData.PlayerKey));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_damaged_stars_record_without_a_good_backup_starts_over_with_a_warning_and_leaves_the_progress()
    {
        PlayerPrefs.SetString(GlobalGameData.PlayerKey, Progress);
        PlayerPrefs.SetString(StarsRecord.Key, """{"1001-Cut":""");
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.Open(PlayerPrefs.Directory);

        Assert.Equal("{}", StarsRecord.Load().ToJson());
        Assert.Contains("start over", Assert.Single(m_Warnings));
        Assert.Equal(Progress, PlayerPrefs.GetString(GlobalGameData.PlayerKey));
        Assert.Empty(Errors);
    }
}
