/*
 * Points PlayerPrefs at a path where no folder can exist and counts how often the save-failed tip
 * is shown. One test does so before the main scene is built, the other only after an earlier save
 * has gone through. Both provoke saves by reporting lost focus, and expect one tip however many
 * refusals follow.
 */
using Counterweight.Engine;
using Counterweight.Game.Play;

namespace Counterweight.Game.Tests.Play;

/// <summary>A preference folder that refuses saves: the player is told once, and the game plays on.</summary>
public class SaveNoticeTests : LevelFixture
{
    private void OpenUnwritablePrefs()
    {
        // A plain file sits where the parent directory would have to be, so "prefs" cannot be
        // created beneath it.
        var blocker = Path.Combine(AssetsDir, "not-a-folder");
        File.WriteAllText(blocker, "");
        PlayerPrefs.Open(Path.Combine(blocker, "prefs"));
    }

    private int Notices => Ui.Tippanel!.ShownTips.Count(t => t == GameMgr.SaveFailedTip);

    [Fact]
    public void A_folder_found_unwritable_at_start_up_gives_one_notice_and_play_goes_on()
    {
        OpenUnwritablePrefs();
        Assert.NotNull(PlayerPrefs.CheckWritable());
        BuildMainScene();
        Host.Frame();
        Assert.Equal(0, Notices); // not before the UI has opened its first panel
        Host.RunSeconds(GameMgr.SaveNoticeDelay + 0.1);
        Assert.Equal(1, Notices);

        Application.ReportFocus(false); // a save attempt
        Application.ReportFocus(true);
        Application.ReportFocus(false);
        Assert.Equal(1, Notices);
        Assert.Empty(Errors);

        StartLevel(CutLevel);
        Assert.True(Host.RunUntil(() => !Mgr.StarGameCutDowning, 5));
        Assert.Equal(Counterweight.Game.Data.GlobalEnum.GameState.Ing, Mgr.GameState);
    }

    [Fact]
    public void A_save_refused_later_gives_the_notice_then_and_a_writable_folder_none()
    {
        BuildMainScene();
        Host.Frame();
        Application.ReportFocus(false);
        Assert.Equal(0, Notices);

        OpenUnwritablePrefs();
        // Focus was already lost above, so it is given back first to make the next loss a real
        // change.
        Application.ReportFocus(true);
        Application.ReportFocus(false);
        Assert.Equal(1, Notices);
        Application.ReportFocus(true);
        Application.ReportFocus(false);
        Assert.Equal(1, Notices);
    }
}
