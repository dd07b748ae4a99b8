using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Frame.Scripting;
using Counterweight.Game.Play;
using Counterweight.Game.Ui;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Ui;

/// <summary>The main scene's stand-in status line: what it shows while the panels lead the player through a level.</summary>
public sealed class StandInHudTests : IDisposable
{
    private readonly string m_Prefs = Directory.CreateTempSubdirectory("cw-hud").FullName;
    private readonly HeadlessHost m_Host;

    public StandInHudTests()
    {
        HeadlessPlay.BeginNewRun();
        m_Host = new HeadlessHost(0.02);
        PlayerPrefs.Open(m_Prefs);
        EngineBootstrap.Install(m_Host.World);
        Assert.True(m_Host.World.LoadScene(HeadlessPlay.MainScene));
        m_Host.Frame();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Directory.Delete(m_Prefs, recursive: true);
    }

    private string Status => GameObject.Find("HudStandIn/Status")!.GetComponent<Label>()!.Text;

    private void PressEnter() => Press(KeyCode.Return);

    private void Press(KeyCode key)
    {
        m_Host.Input.Keys.Add(key);
        m_Host.Frame();
        m_Host.Input.Keys.Remove(key);
        m_Host.Frame();
    }

    [Fact]
    public void The_status_line_follows_a_level_started_from_the_panels_and_leaves_the_result_to_them()
    {
        var mgr = GameMgr.Instance!;
        var ui = UIManager.Instance!;
        Assert.Equal("", Status);

        // Enter is the focused panel's main button now: the title's play, then the selection's start.
        ui.BeginPanel!.Open();
        m_Host.Frame();
        PressEnter();
        Assert.True(ui.SelectScenePanel!.IsOpen);
        PressEnter();
        Assert.Equal(GameState.Ing, mgr.GameState);
        Assert.Equal(mgr.PlayerInfo!.LevelId, mgr.CurStructureEntity!.Id);
        // A new player gets the help first; Escape closes it.
        Assert.True(ui.GuidePanel!.IsOpen);
        Press(KeyCode.Escape);
        Assert.False(ui.GuidePanel.IsOpen);
        m_Host.Frames(5);
        Assert.Contains("Starting in", Status);

        mgr.GameFail();
        m_Host.Frame();
        Assert.DoesNotContain("Enter", Status);
        Assert.True(ui.EasyFailedPanel!.IsOpen);
        PressEnter();
        m_Host.RunSeconds(1);
        Assert.Equal(GameState.Ing, mgr.GameState);
        Assert.Equal(GameType.Cut, mgr.GameType);
    }
}
