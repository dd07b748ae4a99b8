/*
 * Drives the main scene's status line with the Enter key and checks both its text and the game
 * state behind it. The constructor loads the scene with its own preference folder, and Dispose
 * releases the host before deleting that folder.
 */
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Frame.Scripting;
using Counterweight.Game.Play;
using Counterweight.Game.Ui;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Ui;

/// <summary>The main scene's stand-in status line: what it shows, and Enter to play, go on or retry.</summary>
public sealed class StandInHudTests : IDisposable
{
    private readonly string m_Prefs = Directory.CreateTempSubdirectory("cw-hud").FullName;
    private readonly HeadlessHost m_Host;

    public StandInHudTests()
    {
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

    /// <summary>
    /// The label is looked up at each read, so the text is always the current one.
    /// </summary>
    private string Status => GameObject.Find("HudStandIn/Status")!.GetComponent<Label>()!.Text;

    private void PressEnter()
    {
        // The key is down for one frame and up for the next, so a later call counts as a new
        // press.
        m_Host.Input.Keys.Add(KeyCode.Return);
        m_Host.Frame();
        m_Host.Input.Keys.Remove(KeyCode.Return);
        m_Host.Frame();
    }

    [Fact]
    public void Enter_plays_the_saved_level_then_retries_a_failure()
    {
        var mgr = GameMgr.Instance!;
        Assert.Contains("Enter: play", Status);

        PressEnter();
        Assert.Equal(GameState.Ing, mgr.GameState);
        Assert.Equal(mgr.PlayerInfo!.LevelId, mgr.CurStructureEntity!.Id);
        // Five frames of 0.02 s are 0.1 s, early enough for the countdown to be showing.
        m_Host.Frames(5);
        Assert.Contains("Starting in", Status);

        // The failure is set directly, so no level has to be lost by play.
        mgr.GameState = GameState.Failed;
        m_Host.Frame();
        Assert.Contains("Failed · Enter: retry", Status);
        PressEnter();
        m_Host.RunSeconds(1);
        Assert.Equal(GameState.Ing, mgr.GameState);
        Assert.Equal(GameType.Cut, mgr.GameType);
    }
}
