using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Ui.Scripting;
using Counterweight.Game.Play;
using Counterweight.Tooling.Scripting;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Play;

/// <summary>
/// The shipped main scene and levels, played headless: once play has settled, a frame allocates nothing (the
/// status line, contacts, judging, the camera, the rope pieces and a script waiting for the result included).
/// </summary>
public sealed class SteadyPlayAllocationTests : IDisposable
{
    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 100;

    private readonly string m_Prefs = Directory.CreateTempSubdirectory("cw-steady").FullName;
    private readonly HeadlessHost m_Host;
    private readonly GameMgr m_Mgr;

    public SteadyPlayAllocationTests()
    {
        m_Host = new HeadlessHost();
        PlayerPrefs.Open(m_Prefs);
        EngineBootstrap.Install(m_Host.World);
        Assert.True(m_Host.World.LoadScene(HeadlessPlay.MainScene));
        m_Host.Frame();
        m_Mgr = GameMgr.Instance!;
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Directory.Delete(m_Prefs, recursive: true);
    }

    private long AllocatedPerSteadyFrame()
    {
        m_Host.Frames(WarmUpFrames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        m_Host.Frames(MeasuredFrames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / MeasuredFrames;
    }

    /// <summary>Plays a level's script up to a moment, then leaves the input alone (or lets the script go on waiting).</summary>
    private void PlayUntil(string script, Func<bool> moment, bool keepScript = false)
    {
        var s = InputScript.Load(Path.Combine(Resources.Root, "Scripts", script), out var error);
        Assert.True(s != null, error);
        Assert.True(LevelStarter.Start(s!.Level!.Value, s.Type!.Value));
        var runner = new ScriptRunner(s, m_Host.Input, new GameProbe(), new CameraScreen());
        runner.Attach(m_Host.World);
        Assert.True(m_Host.RunUntil(moment, 60), $"{script}: the moment never came");
        if (!keepScript) runner.Detach();
    }

    [Fact]
    public void Idle_cut_play_after_the_countdown_allocates_nothing()
    {
        Assert.True(LevelStarter.Start(1001, GameType.Cut));
        Assert.True(m_Host.RunUntil(() => !m_Mgr.StarGameCutDowning, 10));
        Assert.Equal(0, AllocatedPerSteadyFrame());
        Assert.Equal(GameState.Ing, m_Mgr.GameState);
    }

    [Fact]
    public void An_unfocused_window_saves_once_then_allocates_nothing()
    {
        Assert.True(LevelStarter.Start(1001, GameType.Cut));
        Assert.True(m_Host.RunUntil(() => !m_Mgr.StarGameCutDowning, 10));
        Application.ReportFocus(false);
        try
        {
            Assert.False(Application.IsFocused);
            Assert.Equal(0, AllocatedPerSteadyFrame());
        }
        finally { Application.ReportFocus(true); }
    }

    [Fact]
    public void Combine_play_with_a_rope_built_allocates_nothing()
    {
        PlayUntil("L1001-combine-win.json", () => m_Mgr.CurStructureEntity?.CurConnectedCount >= 1);
        Assert.Equal(0, AllocatedPerSteadyFrame());
        Assert.True(m_Mgr.CurStructureEntity!.CurConnectedCount >= 1);
    }

    [Fact]
    public void Judged_frames_of_the_largest_cut_level_allocate_nothing()
    {
        // The script stays on, asking every frame whether the level has ended (as a window run with --play does).
        PlayUntil("L1002-cut-win.json", () => m_Mgr.WaitGameResulting, keepScript: true);
        Assert.Equal(0, AllocatedPerSteadyFrame());
        // Still judging: the measured frames were judged frames, the status line counting up every tenth.
        Assert.Equal(GameState.Ing, m_Mgr.GameState);
        Assert.True(m_Mgr.JudgePassedTime > 1f && m_Mgr.JudgePassedTime < GlobalGameData.JudgeTime, $"{m_Mgr.JudgePassedTime}");
    }

    // Whole plays, events included (cuts, ropes built, countdown, judging, the result panel, a failure breaking
    // the structure apart): most frames allocate nothing, and the events together stay small per frame. The
    // bounds are generous (today's plays measure about 35 to 530 B per frame on average); `bench alloc` prints
    // the figures and their sources.
    [Theory]
    [InlineData("L1001-cut-win.json", 256)]
    [InlineData("L1002-cut-lose.json", 1024)]
    [InlineData("L1010-combine-lose.json", 2048)]
    public void A_whole_scripted_play_allocates_little_per_frame(string script, int meanBound)
    {
        var s = InputScript.Load(Path.Combine(Resources.Root, "Scripts", script), out var error);
        Assert.True(s != null, error);
        Assert.True(LevelStarter.Start(s!.Level!.Value, s.Type!.Value));
        var runner = new ScriptRunner(s, m_Host.Input, new GameProbe(), new CameraScreen());
        runner.Attach(m_Host.World);
        m_Host.Frames(30);
        var bytes = new List<long>(2048);
        for (int frame = 0; !runner.Done && frame < 60 * 120; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            m_Host.Frame();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        runner.Detach();
        Assert.Equal(ScriptStatus.Passed, runner.Status);
        bytes.Sort();
        Assert.Equal(0, bytes[bytes.Count / 2]);
        double mean = bytes.Average();
        Assert.True(mean < meanBound, $"{script}: {mean:F0} B per frame on average over {bytes.Count} frames (largest {bytes[^1]} B)");
    }
}
