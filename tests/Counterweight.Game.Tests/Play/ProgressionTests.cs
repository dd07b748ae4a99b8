/*
 * Checks how a player's progress record moves through the game's stages and survives on disk. The
 * stage tests seed the record through PlayerPrefs, build the main scene, start a level and fake
 * wins, then compare the manager's live stage with its record. The storage tests write good, odd
 * or damaged text under "PlayerKey" and look at what PlayerInfo.GetSaveData makes of it, including
 * the fallback to the backup file. PlayerPrefs is static state shared by both groups, so the order
 * matters: the text goes in before the scene is built, and the preferences are reopened wherever a
 * test must see the disk and not memory.
 */
using System.Text.Json;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Play;

public class ProgressionTests : LevelFixture
{
    /// <summary>
    /// Compared as exact text, so property order and the 0/1 form of the flags count too. GameType
    /// 0 is Cut.
    /// </summary>
    private const string NewPlayerJson = """{"LevelId":1001,"AudioSetting":1,"GameType":0,"IsNewPalyer":1,"IsDifficultNewPalyer":1}""";

    /// <summary>
    /// Sets the text in PlayerPrefs without calling Save. Call it before BuildMainScene, because
    /// the manager has its record once the scene is built. In the $$ raw string single braces are
    /// literal JSON and double braces insert values.
    /// </summary>
    private void SaveRecord(int levelId, GameType type) =>
        PlayerPrefs.SetString("PlayerKey", $$"""{"LevelId":{{levelId}},"AudioSetting":1,"GameType":{{(int)type}},"IsNewPalyer":1,"IsDifficultNewPalyer":1}""");

    /// <summary>
    /// The manager's record in memory, not the stored text; PlayerInfo must exist, so build the
    /// scene first.
    /// </summary>
    private (int Level, GameType Type) Record => (Mgr.PlayerInfo!.LevelId, Mgr.PlayerInfo.GameType);

    /// <summary>
    /// Forces the success state instead of playing the level out, then asks for the next stage as
    /// after a real win.
    /// </summary>
    private void Win()
    {
        Mgr.GameState = GameState.Success;
        Mgr.NextLevel();
    }

    [Fact]
    public void Progress_walks_cut_then_combine_then_the_next_levels_cut()
    {
        BuildMainScene();
        StartLevel(CutLevel);
        Assert.Equal((1001, GameType.Cut), Record);

        Win();
        Assert.Equal((1001, GameType.Combine), Record);
        Assert.Equal(GameType.Combine, Mgr.GameType);
        Assert.Equal(1001, Mgr.CurStructureEntity!.Id);
        // NextLevel switches type and level at once, but play begins only after a delay. Running
        // 0.52 seconds gets past it, which would expose a late start that fell back to another
        // stage.
        Host.RunSeconds(0.52);
        Assert.Equal(GameState.Ing, Mgr.GameState); // the delayed start ran in the Combine stage
        Assert.Equal(GameType.Combine, Mgr.GameType);

        Win();
        Assert.Equal((1002, GameType.Cut), Record);
        Assert.Equal(GameType.Cut, Mgr.GameType);
        Assert.Equal(1002, Mgr.CurStructureEntity!.Id);
        Host.RunSeconds(0.52);
        Assert.Equal(GameState.Ing, Mgr.GameState);
    }

    [Fact]
    public void Replaying_an_older_level_walks_both_stages_without_touching_the_record()
    {
        // The record is ahead of the level played, so winning 1001 in Cut and Combine moves play
        // on to 1002 while the record stays at 1003.
        SaveRecord(1003, GameType.Cut);
        BuildMainScene();
        StartLevel(CutLevel);
        Win();
        Assert.Equal(GameType.Combine, Mgr.GameType);
        Assert.Equal(1001, Mgr.CurStructureEntity!.Id);
        Win();
        Assert.Equal(GameType.Cut, Mgr.GameType);
        Assert.Equal(1002, Mgr.CurStructureEntity!.Id);
        Assert.Equal((1003, GameType.Cut), Record);
    }

    [Fact]
    public void The_last_normal_level_walks_both_stages_and_its_combine_win_leads_back_to_the_menu()
    {
        SaveRecord(LastLevel, GameType.Cut);
        BuildMainScene();
        StartLevel(LastLevel);
        // No next level exists, yet the Cut win below must still lead to Combine: the -1 matters
        // only once the Combine stage is won.
        Assert.Equal(-1, Mgr.GetNextLevelId());
        Win();
        Assert.Equal((LastLevel, GameType.Combine), Record);
        Assert.Equal(GameType.Combine, Mgr.GameType);
        Host.RunSeconds(0.52);
        Assert.Equal(GameState.Ing, Mgr.GameState);

        Win();
        Assert.Null(Mgr.CurStructureEntity);
        Assert.Equal(GameState.None, Mgr.GameState);
        Assert.True(Ui.SelectScenePanel!.IsOpen);
        // With nowhere to go on to, the record rests at the last level's Combine stage and does
        // not wrap round to the first level.
        Assert.Equal((LastLevel, GameType.Combine), Record);
    }

    [Fact]
    public void Replaying_the_last_level_behind_the_record_plays_its_combine_stage_and_leaves_the_record()
    {
        // Here the record (1002, Combine) trails the level being played. A win in a stage other
        // than the recorded one moves play along but must not pull the record forward.
        SaveRecord(1002, GameType.Combine);
        BuildMainScene();
        StartLevel(LastLevel);
        Win();
        Assert.Equal(GameType.Combine, Mgr.GameType);
        Assert.Equal(LastLevel, Mgr.CurStructureEntity!.Id);
        Assert.Equal((1002, GameType.Combine), Record);
    }

    [Fact]
    public void Explorer_levels_have_no_next_level()
    {
        BuildMainScene(GameType.Explorer);
        StartLevel(ExplorerLevel);
        Assert.Equal(-1, Mgr.GetNextLevelId());
    }

    /// <summary>
    /// SetAudio raises the same change notification as the other setters. If the manager answered
    /// it by copying the record's type, the first row would drop from Combine back to Cut, and the
    /// second from Explorer to Cut.
    /// </summary>
    [Theory]
    [InlineData(CutLevel, GameType.Cut, LastLevel)]         // an older level won in Cut, now in Combine; the record at Cut
    [InlineData(ExplorerLevel, GameType.Explorer, CutLevel)] // an Explorer level; the record at a Cut stage
    public void Toggling_the_sound_leaves_the_type_of_the_stage_being_played(int level, GameType start, int recordLevel)
    {
        SaveRecord(recordLevel, GameType.Cut);
        BuildMainScene(start);
        StartLevel(level);
        var playing = GameType.Explorer;
        if (start == GameType.Cut)
        {
            Win();
            Host.RunSeconds(0.52);
            playing = GameType.Combine;
        }
        Assert.Equal(playing, Mgr.GameType);
        // Subscribed only after the stage is reached, so the type change caused by Win is not
        // counted.
        var raised = new List<GameType>();
        Mgr.OnGameTypeChangeNotify += raised.Add;

        Mgr.PlayerInfo!.SetAudio(false);
        Mgr.PlayerInfo.SetAudio(true);
        Assert.Equal(playing, Mgr.GameType);
        Assert.Empty(raised);
        Assert.Equal((recordLevel, GameType.Cut), Record);
    }

    [Fact]
    public void A_new_player_gets_the_default_record_and_unreadable_text_counts_as_none()
    {
        PlayerPrefs.SetString("PlayerKey", "{not json");
        var info = PlayerInfo.GetSaveData();
        Assert.Equal(NewPlayerJson, info.ToJson());
        Assert.True(info.IsNewPalyer);
        Assert.True(info.IsDifficultNewPalyer);
        // Argument 1 clears the first help flag and 2 the second; each leaves the record otherwise
        // usable.
        info.ChangePlayer(1);
        Assert.False(info.IsNewPalyer);
        info.ChangePlayer(2);
        Assert.False(info.IsDifficultNewPalyer);
    }

    [Fact]
    public void The_record_is_on_disk_the_moment_it_changes_and_a_loss_of_focus_saves_it_again()
    {
        BuildMainScene();
        Mgr.PlayerInfo!.SetLevelId(1002);
        Mgr.PlayerInfo.ChangePlayer(1); // the Cut help was opened
        // Saved at once: a game killed now (no loss of focus, no quit) keeps both changes.
        AssertSavedOnDisk(1002);
        // AssertSavedOnDisk has just reopened the preferences from disk, so this reads the stored
        // flag and not a value left in memory.
        Assert.False(PlayerInfo.GetSaveData().IsNewPalyer);
        Application.ReportFocus(true);
        Application.ReportFocus(false);
        AssertSavedOnDisk(1002);
        Assert.False(PlayerInfo.GetSaveData().IsNewPalyer);
        Assert.True(PlayerInfo.GetSaveData().IsDifficultNewPalyer);
    }

    [Fact]
    public void The_record_is_on_disk_the_moment_it_changes_and_a_quit_without_losing_focus_saves_it_again()
    {
        BuildMainScene();
        Mgr.PlayerInfo!.SetLevelId(1003);
        Mgr.PlayerInfo.SetGameType(GameType.Combine);
        AssertSavedOnDisk(1003, GameType.Combine);
        Application.ReportQuitting();
        AssertSavedOnDisk(1003, GameType.Combine);
    }

    /// <summary>Reads the preference file back from disk, as the next run would.</summary>
    private void AssertSavedOnDisk(int levelId, GameType type = GameType.Cut)
    {
        // Opening another directory first drops the loaded values, and the missing key proves it.
        // What is read after reopening the real directory must then come from the file.
        PlayerPrefs.Open(Path.Combine(AssetsDir, "prefs-elsewhere"));
        Assert.False(PlayerPrefs.HasKey("PlayerKey"));
        PlayerPrefs.Open(Path.Combine(AssetsDir, "prefs"));
        var text = PlayerPrefs.GetString("PlayerKey");
        var saved = JsonSerializer.Deserialize<JsonElement>(text);
        Assert.Equal(levelId, saved.GetProperty("LevelId").GetInt32());
        Assert.Equal((int)type, saved.GetProperty("GameType").GetInt32());
        // Pins the names and their order, so renaming or reordering a property of the record
        // breaks this check.
        Assert.Equal(new[] { "LevelId", "AudioSetting", "GameType", "IsNewPalyer", "IsDifficultNewPalyer" },
            saved.EnumerateObject().Select(p => p.Name));
        var restored = PlayerInfo.GetSaveData();
        Assert.Equal(levelId, restored.LevelId);
    }

    /// <summary>
    /// Covers blank text, valid JSON that is not an object, and an object whose level has the wrong
    /// type. All count as no record, and none may log an error.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("{\"LevelId\":\"abc\"}")]
    public void Text_that_does_not_read_as_a_record_gives_a_new_players_record_without_an_error(string stored)
    {
        PlayerPrefs.SetString("PlayerKey", stored);
        Assert.Equal(NewPlayerJson, PlayerInfo.GetSaveData().ToJson());
        Assert.Empty(Errors);
    }

    /// <summary>A good record saved, then a damaged one saved over it: the good one now sits in the backup.</summary>
    private void SaveGoodThenDamaged(string damaged)
    {
        // The order builds the state: the second Save pushes the first file into the backup, and
        // the reopening makes PlayerPrefs load the damaged file as a new run would.
        SaveRecord(1002, GameType.Combine);
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.SetString("PlayerKey", damaged);
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.Open(PrefsDir);
    }

    private string PrefsDir => Path.Combine(AssetsDir, "prefs");

    /// <summary>
    /// In turn: text cut short, a wrong value type, an array in place of an object, and balanced
    /// brackets nested 10,000 deep, far past the 64 levels System.Text.Json reads by default.
    /// </summary>
    public static TheoryData<string> DamagedRecords => new()
    {
        """{"LevelId":1002,"AudioSetting":1,"Ga""",
        """{"LevelId":"abc"}""",
        """[1, 2]""",
        new string('[', 10_000) + new string(']', 10_000),
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_gives_way_to_the_backups_record_and_never_overwrites_the_backup(string damaged)
    {
        SaveGoodThenDamaged(damaged);
        // Taken before the load, so a later byte comparison shows whether loading or saving
        // touched the backup.
        var backupBefore = File.ReadAllBytes(Path.Combine(PrefsDir, "prefs.json.bak"));

        var info = PlayerInfo.GetSaveData();
        Assert.Equal((1002, GameType.Combine), (info.LevelId, info.GameType));
        var warning = Assert.Single(Warnings);
        Assert.Contains(Path.Combine(PrefsDir, "prefs.json"), warning);
        Assert.Contains("backup", warning);
        // The damaged text is kept aside with the file it came in.
        var aside = Assert.Single(Directory.GetFiles(PrefsDir, "prefs.json.corrupt-*"));
        // The record is a string inside the preferences file, so the file itself still parses
        // although the record in it does not.
        using (var doc = JsonDocument.Parse(File.ReadAllText(aside)))
            Assert.Equal(damaged, doc.RootElement.GetProperty("strings").GetProperty("PlayerKey").GetString());

        info.SaveData(); // a quit: the record in use is written, the backup stays the good copy
        Assert.Equal(backupBefore, File.ReadAllBytes(Path.Combine(PrefsDir, "prefs.json.bak")));
        PlayerPrefs.Open(PrefsDir);
        Assert.Equal(1002, PlayerInfo.GetSaveData().LevelId);
    }

    [Fact]
    public void A_damaged_record_without_a_good_backup_starts_a_new_record_with_a_warning()
    {
        // Saved only once, so no earlier good copy stands behind the damaged text.
        PlayerPrefs.SetString("PlayerKey", """{"LevelId":""");
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.Open(PrefsDir);

        Assert.Equal(NewPlayerJson, PlayerInfo.GetSaveData().ToJson());
        Assert.Contains("new record", Assert.Single(Warnings));
    }

    /// <summary>
    /// Level and stage are corrected separately. Level -5 rises to 1001; 1500 and 99999 both fall
    /// to 1003, the last normal level, keeping stage 1 (Combine). Stages 7 and 2 become Cut while
    /// level 1002 is kept.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, 1001, GameType.Cut)]
    [InlineData(99999, 1, 1003, GameType.Combine)]
    [InlineData(1500, 1, 1003, GameType.Combine)]
    [InlineData(1002, 7, 1002, GameType.Cut)]
    [InlineData(1002, 2, 1002, GameType.Cut)]
    public void Progress_out_of_range_is_clamped_to_the_levels_that_exist_with_a_warning(int level, int stage, int wantLevel, GameType wantType)
    {
        PlayerPrefs.SetString("PlayerKey", $$"""{"LevelId":{{level}},"AudioSetting":1,"GameType":{{stage}},"IsNewPalyer":1,"IsDifficultNewPalyer":1}""");
        BuildMainScene();
        Assert.Equal((wantLevel, wantType), Record);
        Assert.Contains("Progress record", Assert.Single(Warnings));
    }

    [Fact]
    public void Progress_within_range_is_taken_as_it_is_without_a_word()
    {
        // The highest level and stage the clamp allows, so this guards the upper edge against
        // being cut by one.
        SaveRecord(1003, GameType.Combine);
        BuildMainScene();
        Assert.Equal((1003, GameType.Combine), Record);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Each_setter_notifies_once_and_marking_the_help_as_seen_does_not()
    {
        var info = new PlayerInfo(new PlayerInfoData());
        int calls = 0;
        info.OnPlayerInfoChangeNotify += () => calls++;
        // 1004 lies past the last normal level, yet the setter takes it as given; the clamping is
        // seen when the scene is built, not here.
        info.SetLevelId(1004);
        info.SetAudio(false);
        info.SetGameType(GameType.Combine);
        Assert.Equal(3, calls);
        info.ChangePlayer(1);
        info.ChangePlayer(2);
        // An argument that matches neither flag changes nothing and raises nothing.
        info.ChangePlayer(3);
        Assert.Equal(3, calls);
        Assert.Equal("""{"LevelId":1004,"AudioSetting":0,"GameType":1,"IsNewPalyer":0,"IsDifficultNewPalyer":0}""", info.ToJson());
    }

    [Fact]
    public void Saving_hands_the_stored_text_to_the_games_diagnostics_in_green()
    {
        var lines = new List<string>();
        void OnLog(LogLevel level, string message) => lines.Add(message);
        Log.Written += OnLog;
        // The switch and the log event are static, so both are put back in the finally block;
        // otherwise a failure here would leak into other tests.
        bool was = MyTools.DiagnosticsEnabled;
        MyTools.DiagnosticsEnabled = true;
        try { new PlayerInfo(new PlayerInfoData()).SaveData(); }
        finally
        {
            MyTools.DiagnosticsEnabled = was;
            Log.Written -= OnLog;
        }
        Assert.Contains(lines, l => l.Contains("Green", StringComparison.Ordinal) && l.EndsWith("数据已经存储：" + NewPlayerJson, StringComparison.Ordinal));
        Assert.Equal(NewPlayerJson, PlayerPrefs.GetString("PlayerKey"));
    }

    [Theory]
    [InlineData(1001, 1002)]
    [InlineData(1002, 1003)]
    [InlineData(1003, -1)]   // the last normal level
    [InlineData(2001, -1)]   // an explorer level
    [InlineData(5555, 1001)] // a level missing from the normal list leads to the first one
    [InlineData(0, -1)]      // no current level
    public void The_next_level_is_the_following_row_of_the_normal_list(int current, int expected)
    {
        BuildMainScene();
        // Zero gives no level at all. An id the table lacks, such as 5555, gets a bare row
        // carrying only that id, while 2001 is a real row outside the normal list. That is why
        // 5555 leads to 1001 but 2001 gives -1.
        var row = current == 0 ? null
            : TableManager.Instance!.GetTableById<WiringTableTable>(current) ?? new WiringTableTable { Id = current };
        Mgr.CurStructureEntity = row == null ? null : new StructureEntity(row);
        Assert.Equal(expected, Mgr.GetNextLevelId());
    }
}
