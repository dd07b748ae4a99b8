using System.Text.Json;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Play;

public class ProgressionTests : LevelFixture
{
    private const string NewPlayerJson = """{"LevelId":1001,"AudioSetting":1,"GameType":0,"IsNewPalyer":1,"IsDifficultNewPalyer":1}""";

    private void SaveRecord(int levelId, GameType type) =>
        PlayerPrefs.SetString("PlayerKey", $$"""{"LevelId":{{levelId}},"AudioSetting":1,"GameType":{{(int)type}},"IsNewPalyer":1,"IsDifficultNewPalyer":1}""");

    private (int Level, GameType Type) Record => (Mgr.PlayerInfo!.LevelId, Mgr.PlayerInfo.GameType);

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
    public void Winning_the_last_normal_level_goes_back_to_the_menu_with_the_record_unchanged()
    {
        SaveRecord(1003, GameType.Cut);
        BuildMainScene();
        StartLevel(LastLevel);
        Assert.Equal(-1, Mgr.GetNextLevelId());
        Win();
        Assert.Null(Mgr.CurStructureEntity);
        Assert.Equal(GameState.None, Mgr.GameState);
        Assert.True(Ui.SelectScenePanel!.IsOpen);
        Assert.Equal((1003, GameType.Cut), Record);
    }

    [Fact]
    public void Explorer_levels_have_no_next_level()
    {
        BuildMainScene(GameType.Explorer);
        StartLevel(ExplorerLevel);
        Assert.Equal(-1, Mgr.GetNextLevelId());
    }

    [Fact]
    public void Any_change_of_the_record_sets_the_game_type_to_the_saved_stage()
    {
        BuildMainScene();
        StartLevel(CutLevel);
        Mgr.GameType = GameType.Combine;
        Mgr.PlayerInfo!.SetAudio(false);
        Assert.Equal(GameType.Cut, Mgr.GameType);
        Assert.False(Mgr.PlayerInfo.AudioSetting);
    }

    [Fact]
    public void A_new_player_gets_the_default_record_and_unreadable_text_counts_as_none()
    {
        PlayerPrefs.SetString("PlayerKey", "{not json");
        var info = PlayerInfo.GetSaveData();
        Assert.Equal(NewPlayerJson, info.ToJson());
        Assert.True(info.IsNewPalyer);
        Assert.True(info.IsDifficultNewPalyer);
        info.ChangePlayer(1);
        Assert.False(info.IsNewPalyer);
        info.ChangePlayer(2);
        Assert.False(info.IsDifficultNewPalyer);
    }

    [Fact]
    public void The_record_is_saved_when_the_application_loses_focus()
    {
        BuildMainScene();
        Mgr.PlayerInfo!.SetLevelId(1002);
        Application.ReportFocus(true);
        Assert.False(PlayerPrefs.HasKey("PlayerKey"));
        Application.ReportFocus(false);
        AssertSavedOnDisk(1002);
    }

    [Fact]
    public void The_record_is_saved_when_the_application_quits_without_losing_focus()
    {
        BuildMainScene();
        Mgr.PlayerInfo!.SetLevelId(1003);
        Mgr.PlayerInfo.SetGameType(GameType.Combine);
        Assert.False(PlayerPrefs.HasKey("PlayerKey"));
        Application.ReportQuitting();
        AssertSavedOnDisk(1003, GameType.Combine);
    }

    /// <summary>Reads the preference file back from disk, as the next run would.</summary>
    private void AssertSavedOnDisk(int levelId, GameType type = GameType.Cut)
    {
        PlayerPrefs.Open(Path.Combine(AssetsDir, "prefs-elsewhere"));
        Assert.False(PlayerPrefs.HasKey("PlayerKey"));
        PlayerPrefs.Open(Path.Combine(AssetsDir, "prefs"));
        var text = PlayerPrefs.GetString("PlayerKey");
        var saved = JsonSerializer.Deserialize<JsonElement>(text);
        Assert.Equal(levelId, saved.GetProperty("LevelId").GetInt32());
        Assert.Equal((int)type, saved.GetProperty("GameType").GetInt32());
        Assert.Equal(new[] { "LevelId", "AudioSetting", "GameType", "IsNewPalyer", "IsDifficultNewPalyer" },
            saved.EnumerateObject().Select(p => p.Name));
        var restored = PlayerInfo.GetSaveData();
        Assert.Equal(levelId, restored.LevelId);
    }
}
