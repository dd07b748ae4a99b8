using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Play.Scripting;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

// The last hint's "Solution": the stage's own winning play (the stored script the analyser proves wins, a declared
// solution played as a player plays it) played out in the level, the way "Watch It Again" plays a tape: the level is
// built again, the player's input is set aside, nothing counts. Then the stage starts again for the player with the
// whole solution lit, as the third hint left it.
public partial class GameMgr
{
    [NonSerialized] private ScriptRunner? m_SolutionRunner;
    [NonSerialized] private bool m_RelightSolution;

    /// <summary>The stored winning play of a stage, by the name the authoring loop gives it.</summary>
    public static string SolutionScriptName(int level, GameType stage) => $"L{level}-{GameTypeNames.Key(stage)}-win";

    /// <summary>The solution can be watched: the third hint is shown in this play and the stage has its winning play.</summary>
    public bool CanWatchSolution => HintStep >= HintPlan.Steps && GameState == GameState.Ing && !Deciding && !Replaying
                                    && m_CurStructureEntity != null && SolutionScript() != null;

    /// <summary>A solution is being played out.</summary>
    public bool SolutionPlaying => m_SolutionRunner != null;

    // Looked up once per stage: the HUD asks every frame.
    [NonSerialized] private (int Level, GameType Stage) m_SolutionFor = (-1, GameType.Test);
    [NonSerialized] private string? m_SolutionFile;

    private string? SolutionScript()
    {
        if (m_CurStructureEntity == null) return null;
        var stage = (m_CurStructureEntity.Id, GameType);
        if (m_SolutionFor != stage)
        {
            m_SolutionFor = stage;
            m_SolutionFile = Resources.FindFile("Scripts/" + SolutionScriptName(stage.Id, stage.GameType), ".json");
        }
        return m_SolutionFile;
    }

    /// <summary>The hint HUD's "Solution": the stage's winning play, played out in its level.</summary>
    public bool WatchSolution()
    {
        if (!CanWatchSolution || m_TapeWorld == null || SolutionScript() is not { } file || PlayUi.Current is not { } ui) return false;
        var script = InputScript.Load(file, out var error);
        if (script == null) { Engine.Log.Warning($"The solution of level {m_CurStructureEntity!.Id} {GameType} does not read: {error}"); return false; }
        m_Tape.Level = m_CurStructureEntity!.Id;
        m_Tape.Type = GameType;
        m_Tape.Start = TapeStart.Direct;
        m_Tape.Result = null;
        m_TapeRecording = false;
        m_SolutionRunner = new ScriptRunner(script, new ScriptedInputSource(), ui.NewScriptProbe(), ui.NewScriptScreen());
        m_ReplaySkip = false;
        m_RealButtonWasDown = true;
        m_RealSource = m_TapeWorld.Input.Source;
        m_ReplayPhase = ReplayPhase.Dispose;
        return true;
    }

    /// <summary>The level is built again: the stage's winning play drives the input from here.</summary>
    private void StartSolutionRunner(World world)
    {
        var runner = m_SolutionRunner!;
        world.Input.Source = runner.Input;
        // Drawn and paced as any play: the solution is shown at its own speed.
        world.Time.Mode = FrameMode.Play;
        runner.Attach(world);
        m_ReplayPhase = ReplayPhase.Solution;
        PlayUi.Current?.Tippanel?.ShowTip(SolutionTip);
    }

    public const string SolutionTip = "A solution played out · Esc or a click skips it";

    /// <summary>Once a frame while the solution plays: it ends with its result, its last step or a skip.</summary>
    private void SolutionFrameEnded(World world)
    {
        var runner = m_SolutionRunner;
        bool ended = GameState is GameState.Success or GameState.Failed;
        if (runner != null && !runner.Done && !ended && !m_ReplaySkip) return;
        if (runner != null && runner.Done && runner.Status != ScriptStatus.Passed) Engine.Log.Warning($"The solution did not play out: {runner.Failure}");
        runner?.Detach();
        m_SolutionRunner = null;
        EndReplay();
        // The player's turn again: the stage from its start, the solution lit as the third hint lit it.
        PlayUi.Current?.CloseAll();
        GameState = GameState.None;
        m_RelightSolution = true;
        ResetCurLevel();
    }

    /// <summary>Play opens: after a solution was watched, the whole solution is lit again at once.</summary>
    private void RelightSolution()
    {
        if (!m_RelightSolution || Replaying) return;
        m_RelightSolution = true;
        NextHint();
    }
}
