using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Play.Scripting;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

// Watching a play again. Every play is taped from its start (the input of each frame and the frame's lengths); the
// replay builds the level again the way the play was started and feeds the tape back frame by frame, so the physics
// meets the same input between the same steps and plays out the same, contact and result included. The part before
// the last seconds is played without being drawn; the rest is drawn at half speed by showing each played frame
// again (a frame that runs nothing), never by a longer step or fewer steps in a played frame. Nothing the replay
// does counts: no failure, hint, star or progress is recorded, and the result panel it ends on is the play's own.
public partial class GameMgr
{
    /// <summary>Seconds of play shown before the first foreign contact.</summary>
    public const double ReplayLeadSeconds = 2.0;
    /// <summary>Seconds shown at the end of a won play (it has no contact to lead up to).</summary>
    public const double ReplayWinTailSeconds = 3.0;
    /// <summary>While hurrying to the part shown, one frame in this many is drawn, so the window keeps showing life.</summary>
    public const int ReplayHurryDrawEvery = 15;
    /// <summary>Played frames between two showings of the replay's notice, so that it stands for the whole replay.</summary>
    public const int ReplayTipEvery = 90;
    /// <summary>Frames a replay may run past its tape waiting for the result before it gives the play back.</summary>
    public const int ReplaySettleFrames = 30;
    public const string ReplayTip = "Replay at half speed · Esc or a click skips to the end";

    private enum ReplayPhase { None, Dispose, Drain, Start, Frames, Settle, Solution }

    [NonSerialized] private readonly PlayTape m_Tape = new();
    [NonSerialized] private readonly TapeInput m_TapeInput = new();
    [NonSerialized] private readonly InputFrame m_RealInput = new();
    [NonSerialized] private IInputSource? m_RealSource;
    [NonSerialized] private World? m_TapeWorld;
    [NonSerialized] private bool m_TapeRecording;
    [NonSerialized] private bool m_TapeCarryPending;
    // The taped play's level is built and playing (a play asked for waits half a second for its start task).
    [NonSerialized] private bool m_TapeLive;
    [NonSerialized] private ReplayPhase m_ReplayPhase;
    [NonSerialized] private int m_ReplayNext;
    [NonSerialized] private int m_ReplayShowFrom;
    [NonSerialized] private int m_ReplayHolds;
    [NonSerialized] private int m_ReplaySettled;
    [NonSerialized] private bool m_ReplaySkip;
    [NonSerialized] private bool m_RealButtonWasDown = true;

    /// <summary>A replay is playing: the game is driven by the tape, not the player.</summary>
    public bool Replaying => m_ReplayPhase != ReplayPhase.None;

    /// <summary>The tape of the last play (or the one being played).</summary>
    public PlayTape Tape => m_Tape;

    /// <summary>Raised when a replay has built the level again, just before its first taped frame.</summary>
    public Action? OnReplayStartNotify;
    /// <summary>Raised when a replay has given the game back (on its result panel).</summary>
    public Action? OnReplayEndNotify;

    /// <summary>The last play has a whole tape and its result is on screen: it can be watched again.</summary>
    public bool CanWatchAgain => (!Replaying || ReplayReachedResult) && m_Tape.Count > 0 && (GameState is GameState.Success or GameState.Failed) && (m_Tape.Result ?? (m_TapeRecording ? GameState : null)) == GameState
                                 && m_CurStructureEntity != null && m_Tape.Level == m_CurStructureEntity.Id;

    // The replay gives the game back at the end of the frame its result came in; the panel it opened is usable already.
    private bool ReplayReachedResult => m_ReplayPhase is ReplayPhase.Frames or ReplayPhase.Settle && GameState is GameState.Success or GameState.Failed;

    private void HookTape()
    {
        m_TapeWorld = World.Current;
        m_TapeWorld.FrameEnded += OnTapeFrame;
    }

    private void UnhookTape()
    {
        if (m_TapeWorld != null) m_TapeWorld.FrameEnded -= OnTapeFrame;
        if (Replaying) EndReplay();
        m_SolutionRunner?.Detach();
        m_SolutionRunner = null;
        m_TapeWorld = null;
    }

    /// <summary>A play is being started: its tape begins with the next frame.</summary>
    private void ArmTape(TapeStart start)
    {
        if (Replaying || m_TapeWorld == null) return;
        m_Tape.Start = start;
        m_Tape.Level = m_CurStructureEntity?.Id ?? 0;
        m_Tape.Type = GameType;
        m_TapeRecording = true;
        m_TapeLive = false;
        // Started inside a frame, the tape's start is where that frame ends; between frames, it is now.
        m_TapeCarryPending = m_TapeWorld.InFrame;
        if (!m_TapeCarryPending) m_Tape.Begin(m_TapeWorld);
    }

    private void OnTapeFrame()
    {
        var world = m_TapeWorld;
        if (world == null) return;
        if (Replaying) { ReplayFrameEnded(world); return; }
        if (!m_TapeRecording) return;
        if (m_TapeCarryPending)
        {
            m_TapeCarryPending = false;
            m_Tape.Begin(world);
            return;
        }
        m_Tape.Add(world);
        if (!m_TapeLive) return;
        if (m_Tape.ContactFrame < 0 && m_FailureReason != null) m_Tape.ContactFrame = m_Tape.Count - 1;
        if (GameState is GameState.Success or GameState.Failed)
        {
            m_Tape.Result = GameState;
            m_TapeRecording = false;
        }
        else if (GameState != GameState.Ing) m_TapeRecording = false;
    }

    /// <summary>The result panels' "Watch it again": the last play from its start, its last seconds at half speed.</summary>
    public bool WatchAgain()
    {
        if (!CanWatchAgain || m_TapeWorld == null) return false;
        if (Replaying) EndReplay();
        double end = m_Tape.ContactFrame >= 0 ? m_Tape.TimeAt(m_Tape.ContactFrame) - ReplayLeadSeconds
                                              : m_Tape.TimeAt(m_Tape.Count - 1) - ReplayWinTailSeconds;
        m_ReplayShowFrom = Math.Max(0, m_Tape.FrameAt(end));
        m_ReplayNext = 0;
        m_ReplayHolds = 0;
        m_ReplaySettled = 0;
        m_ReplaySkip = false;
        // The click on the button itself is still held or being let go: only a press after it skips.
        m_RealButtonWasDown = true;
        m_RealSource = m_TapeWorld.Input.Source;
        m_ReplayPhase = ReplayPhase.Dispose;
        PlayUi.Current?.CloseAll();
        return true;
    }

    private void ReplayFrameEnded(World world)
    {
        ReadRealInput();
        var time = world.Time;
        switch (m_ReplayPhase)
        {
            case ReplayPhase.Dispose:
                // The level of the play goes first; a frame later its bodies have left the physics, and only then
                // is it built again, as it was built for the play.
                CancelLevelTasks();
                ResetCheckingResult();
                ClearSeparateObjects();
                ClearCoordinateAxis();
                ResetCurStructureEntityEvents();
                ForgetFailureReason();
                GameState = GameState.None;
                m_TapeInput.Set(m_Tape, m_Tape.Before);
                world.Input.Source = m_TapeInput;
                time.Mode = FrameMode.PlayUndrawn;
                m_ReplayPhase = ReplayPhase.Drain;
                return;
            case ReplayPhase.Drain:
                m_ReplayPhase = ReplayPhase.Start;
                return;
            case ReplayPhase.Solution:
                SolutionFrameEnded(world);
                return;
            case ReplayPhase.Start:
                if (!RestartTapedPlay()) { EndReplay(); return; }
                if (m_SolutionRunner != null) { StartSolutionRunner(world); return; }
                time.StepCarry = m_Tape.StepCarry;
                m_ReplayPhase = ReplayPhase.Frames;
                MyTools.Notify(OnReplayStartNotify);
                break;
        }

        bool ended = GameState is GameState.Success or GameState.Failed;
        if (m_ReplayPhase == ReplayPhase.Frames && m_ReplayNext > 0 && ended) { EndReplay(); return; }
        if (m_ReplayHolds > 0 && !m_ReplaySkip)
        {
            m_ReplayHolds--;
            time.Mode = FrameMode.ShowOnly;
            return;
        }
        if (m_ReplayPhase == ReplayPhase.Frames && m_ReplayNext < m_Tape.Count)
        {
            int i = m_ReplayNext++;
            var frame = m_Tape.Frames[i];
            m_TapeInput.Set(m_Tape, frame);
            time.PlayNextAs(frame.Length, frame.RealLength);
            bool shown = i >= m_ReplayShowFrom && !m_ReplaySkip;
            // The HUD looks as it did in the play: the notice says whose play it is, and how to leave it.
            if (!m_ReplaySkip && (i == m_ReplayShowFrom || i % ReplayTipEvery == 0)) PlayUi.Current?.Tippanel?.ShowTip(ReplayTip);
            time.Mode = shown || i % ReplayHurryDrawEvery == 0 ? FrameMode.Play : FrameMode.PlayUndrawn;
            // Half speed: each frame shown twice as long as it played, its steps at the rate the play ran them.
            if (shown) m_ReplayHolds = 2 * Math.Max(1, time.StepRate) - 1;
            return;
        }
        // The tape is done: the result comes within a step or two; a play that goes otherwise is given back as it stands.
        m_ReplayPhase = ReplayPhase.Settle;
        time.Mode = FrameMode.Play;
        if (ended || ++m_ReplaySettled > ReplaySettleFrames)
        {
            if (!ended) Engine.Log.Warning($"The replay of level {m_Tape.Level} {m_Tape.Type} did not end as the play did");
            EndReplay();
        }
    }

    /// <summary>The level built again the way the taped play was started.</summary>
    private bool RestartTapedPlay()
    {
        var row = TableManager.Instance?.GetTableById<WiringTableTable>(m_Tape.Level);
        if (row == null) return false;
        if (m_Tape.Type == GameType.Explorer) GameType = GameType.Explorer;
        if (m_Tape.Start == TapeStart.Scheduled)
        {
            InitEntityData(row, true);
            GameType = m_Tape.Type;
        }
        else
        {
            InitEntityData(row, false);
            GameType = m_Tape.Type;
            StartGame();
        }
        return true;
    }

    /// <summary>
    /// The player's own input is read beside the tape, never fed to the game: Escape or a click during a replay plays
    /// the rest without drawing it (the result, and its panel, still come). Read every frame, so that nothing the
    /// player did meanwhile waits in the window's queue for the play that follows.
    /// </summary>
    private void ReadRealInput()
    {
        if (m_RealSource == null) return;
        m_RealInput.Edges.Clear();
        m_RealInput.Typed.Clear();
        m_RealInput.Wheel = 0;
        m_RealSource.Poll(m_RealInput);
        if (m_RealInput.KeysHeld.Contains(KeyCode.Escape)) m_ReplaySkip = true;
        bool down = m_RealInput.ButtonsHeld[0];
        foreach (var edge in m_RealInput.Edges)
        {
            if (edge.Kind == InputControlKind.Key && edge.Code == (int)KeyCode.Escape && edge.Down) m_ReplaySkip = true;
            if (edge.Kind == InputControlKind.Button && edge.Code == 0 && edge.Down && !m_RealButtonWasDown) m_ReplaySkip = true;
            if (edge.Kind == InputControlKind.Button && edge.Code == 0) m_RealButtonWasDown = edge.Down;
        }
        if (down && !m_RealButtonWasDown) m_ReplaySkip = true;
        m_RealButtonWasDown = down;
    }

    private void EndReplay()
    {
        var world = m_TapeWorld;
        m_ReplayPhase = ReplayPhase.None;
        m_ReplayHolds = 0;
        if (world != null)
        {
            world.Time.Mode = FrameMode.Play;
            // Whatever drove the replay (the tape, a solution's script), the player's own input drives the game again.
            if (m_RealSource != null) world.Input.Source = m_RealSource;
        }
        m_RealSource = null;
        MyTools.Notify(OnReplayEndNotify);
    }
}
