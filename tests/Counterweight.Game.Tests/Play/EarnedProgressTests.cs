using System.Text.Json;
using Counterweight.Engine;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Play;

/// <summary>
/// What the player earned is on disk the moment it is earned: a won stage before Next is pressed, a clamped
/// record never over the good backup, and a player told once when saves fail or saved progress was lost.
/// </summary>
public class EarnedProgressTests : LevelFixture
{
    private string PrefsDir => Path.Combine(AssetsDir, "prefs");
    private string MainFile => Path.Combine(PrefsDir, "prefs.json");

    private static string RecordJson(int levelId, GameType type) =>
        $$"""{"LevelId":{{levelId}},"AudioSetting":1,"GameType":{{(int)type}},"IsNewPalyer":0,"IsDifficultNewPalyer":0}""";

    private static void SaveRecord(int levelId, GameType type)
    {
        PlayerPrefs.SetString("PlayerKey", RecordJson(levelId, type));
        Assert.True(PlayerPrefs.Save());
    }

    /// <summary>The record in the file on disk, read as the next run would (nothing of this run's memory).</summary>
    private (int Level, GameType Type) RecordOnDisk()
    {
        Assert.True(PreferenceFileRead(MainFile, out var text), "no record on disk");
        using var doc = JsonDocument.Parse(text);
        return (doc.RootElement.GetProperty("LevelId").GetInt32(), (GameType)doc.RootElement.GetProperty("GameType").GetInt32());
    }

    private static bool PreferenceFileRead(string file, out string record)
    {
        record = "";
        if (!File.Exists(file)) return false;
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        if (!doc.RootElement.GetProperty("strings").TryGetProperty("PlayerKey", out var value)) return false;
        record = value.GetString()!;
        return true;
    }

    private void StartAndPlay(int level, GameType stage)
    {
        if (stage == GameType.Combine) StartCombineAndWaitForPlay(level);
        else
        {
            StartLevel(level);
            Assert.True(Host.RunUntil(() => !Mgr.StarGameCutDowning, 5));
        }
        Assert.Equal((GameState.Ing, stage), (Mgr.GameState, Mgr.GameType));
    }

    [Theory]
    [InlineData(1001, GameType.Cut, 1001, GameType.Cut, 1001, GameType.Combine)]      // the furthest Cut won: its Combine opens
    [InlineData(1001, GameType.Combine, 1001, GameType.Combine, 1002, GameType.Cut)]  // the furthest Combine won: the next level opens
    [InlineData(1003, GameType.Cut, 1001, GameType.Cut, 1003, GameType.Cut)]          // an older level: the record stays
    [InlineData(1003, GameType.Cut, 1003, GameType.Cut, 1003, GameType.Combine)]      // the last level's Cut won: its Combine opens too
    [InlineData(1003, GameType.Combine, 1003, GameType.Combine, 1003, GameType.Combine)] // the last level's Combine won: the record stays
    public void A_won_stage_is_on_disk_before_the_player_moves_on(int savedLevel, GameType savedStage, int level, GameType stage,
        int wantLevel, GameType wantStage)
    {
        SaveRecord(savedLevel, savedStage);
        BuildMainScene();
        StartAndPlay(level, stage);

        Mgr.GameSuccess(); // the last step of the judging

        // A kill now, on the victory panel, keeps what the win earned.
        Assert.Equal((wantLevel, wantStage), RecordOnDisk());
        Assert.Equal((wantLevel, wantStage), (Mgr.PlayerInfo!.LevelId, Mgr.PlayerInfo.GameType));
        Assert.Equal(stage, Mgr.GameType); // the stage on screen is still the one won
        Assert.True(Ui.VictoryPanel!.IsOpen);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void After_the_win_was_kept_next_moves_on_as_before()
    {
        SaveRecord(1001, GameType.Cut);
        BuildMainScene();
        StartAndPlay(1001, GameType.Cut);
        Mgr.GameSuccess();
        Ui.VictoryPanel!.NextLevel();
        Assert.Equal((1001, GameType.Combine), (Mgr.CurStructureEntity!.Id, Mgr.GameType));
        Assert.True(Host.RunUntil(() => Mgr.GameState == GameState.Ing && !Mgr.StarGameCutDowning, 5));

        Mgr.GameSuccess();
        Assert.Equal((1002, GameType.Cut), RecordOnDisk());
        Ui.VictoryPanel!.NextLevel();
        Assert.Equal((1002, GameType.Cut), (Mgr.CurStructureEntity!.Id, Mgr.GameType));
        Assert.Equal((1002, GameType.Cut), RecordOnDisk());
    }

    [Theory]
    [InlineData(int.MaxValue, 0, 1003, GameType.Cut)]
    [InlineData(1002, 7, 1002, GameType.Cut)]
    public void A_clamped_record_is_kept_aside_and_never_becomes_the_backup(int level, int stage, int wantLevel, GameType wantStage)
    {
        SaveRecord(1002, GameType.Combine);
        PlayerPrefs.SetString("PlayerKey", $$"""{"LevelId":{{level}},"AudioSetting":1,"GameType":{{stage}},"IsNewPalyer":0,"IsDifficultNewPalyer":0}""");
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.Open(PrefsDir); // a new run
        var backupBefore = File.ReadAllBytes(MainFile + ".bak");

        BuildMainScene();
        var warning = Assert.Single(Warnings);
        Assert.Contains(MainFile, warning);
        Assert.Contains("prefs.json.corrupt-", warning);
        Application.ReportQuitting(); // the quit writes the clamped record

        Assert.Equal(backupBefore, File.ReadAllBytes(MainFile + ".bak"));
        var aside = Assert.Single(Directory.GetFiles(PrefsDir, "prefs.json.corrupt-*"));
        Assert.Contains($"\\u0022LevelId\\u0022:{level}", File.ReadAllText(aside).Replace("\\\"", "\\u0022"));
        Assert.Equal((wantLevel, wantStage), RecordOnDisk());
        // And the next run: the clamped record reads cleanly, and only now may it become the backup.
        PlayerPrefs.Open(PrefsDir);
        Mgr.PlayerInfo!.SetAudio(false);
        Assert.Equal((wantLevel, wantStage), RecordOnDisk());
    }

    private int Tips(string tip) => Ui.Tippanel!.ShownTips.Count(t => t == tip);

    [Fact]
    public void A_save_that_fails_in_play_gives_one_notice_whichever_save_it_was_and_play_goes_on()
    {
        BuildMainScene();
        Host.RunSeconds(GameMgr.SaveNoticeDelay + 0.1);
        Assert.Equal(0, Tips(GameMgr.SaveFailedTip));

        // The save's temporary file cannot be made any more (a full disk refuses it the same way).
        Directory.CreateDirectory(MainFile + ".tmp");
        PlayerPrefs.SetInt("identifyResult", 1); // a save that is not the record's
        Assert.False(PlayerPrefs.Save());
        Host.Frame();
        Assert.Equal(1, Tips(GameMgr.SaveFailedTip));

        Ui.SettingPanel!.Open();
        Ui.SettingPanel.AudioBtnClick(); // the record's saves fail too: nothing more is said
        Ui.SettingPanel.AudioBtnClick();
        Host.Frames(5);
        Assert.Equal(1, Tips(GameMgr.SaveFailedTip));

        Directory.Delete(MainFile + ".tmp");
        Ui.SettingPanel.AudioBtnClick(); // saves work again: silently
        Host.Frames(5);
        Assert.Equal(1, Tips(GameMgr.SaveFailedTip));
        Assert.False(Mgr.PlayerInfo!.AudioSetting);
        Assert.True(PreferenceFileRead(MainFile, out var text) && text.Contains("\"AudioSetting\":0"));
        Assert.Single(Warnings); // one kind of failure, one line
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_full_disk_under_the_log_and_the_saves_never_reaches_the_sound_button()
    {
        if (!File.Exists("/dev/full")) return; // nothing to simulate a full disk with here
        BuildMainScene();
        Host.RunSeconds(GameMgr.SaveNoticeDelay + 0.1);
        // The disk fills: the log's file answers "no space left on device", and so does every save.
        Log.OpenFile("/dev/full");
        Directory.CreateDirectory(MainFile + ".tmp");
        try
        {
            Ui.SettingPanel!.Open();
            Ui.SettingPanel.AudioBtnClick(); // its save's warning went to the log, whose error path threw (exit 134)
            Ui.SettingPanel.AudioBtnClick();
            Host.Frames(5);
        }
        finally { Log.CloseFile(); }
        Assert.Equal(1, Tips(GameMgr.SaveFailedTip));
        Assert.True(Mgr.PlayerInfo!.AudioSetting);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Saved_progress_lost_beyond_repair_is_told_once()
    {
        SaveRecord(1002, GameType.Cut);
        SaveRecord(1003, GameType.Cut);
        File.Delete(MainFile);
        File.WriteAllText(MainFile + ".bak", "{\"strings\": {\"PlayerKey\": \"{\\\"LevelId\\\":10");
        PlayerPrefs.Open(PrefsDir);

        BuildMainScene();
        Assert.Equal(1001, Mgr.PlayerInfo!.LevelId);
        Host.Frame();
        Assert.Equal(0, Tips(GameMgr.ProgressLostTip)); // not before the first panel is up
        Host.RunSeconds(GameMgr.SaveNoticeDelay + 0.1);
        Assert.Equal(1, Tips(GameMgr.ProgressLostTip));
        Host.RunSeconds(2);
        Assert.Equal(1, Tips(GameMgr.ProgressLostTip));
        Assert.Contains(MainFile + ".bak", Assert.Single(Warnings));
    }

    [Fact]
    public void A_record_damaged_with_no_good_backup_is_told_too()
    {
        PlayerPrefs.SetString("PlayerKey", """{"LevelId":""");
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.Open(PrefsDir);
        BuildMainScene();
        Host.RunSeconds(GameMgr.SaveNoticeDelay + 0.1);
        Assert.Equal(1, Tips(GameMgr.ProgressLostTip));
    }

    [Fact]
    public void Intact_progress_says_nothing()
    {
        SaveRecord(1002, GameType.Cut);
        SaveRecord(1003, GameType.Cut);
        PlayerPrefs.Open(PrefsDir);
        BuildMainScene();
        Host.RunSeconds(GameMgr.SaveNoticeDelay + 1);
        Assert.Empty(Ui.Tippanel!.ShownTips);
        Assert.Empty(Warnings);
    }
}
