using Counterweight.Engine;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

// Watching the judging faster or holding it: F held runs it at 2× (with Shift at 4×), the HUD's speed button picks
// 1×, 2× or 4× until the result, P holds it and lets it go on. Each changes only how many fixed steps a frame
// runs (the world's step rate), never the step's length, so the outcome and every pose are those of 1×.
public partial class GameMgr
{
    public const KeyCode FastKey = KeyCode.F;
    public const KeyCode PauseKey = KeyCode.P;
    /// <summary>The speeds of the HUD's button, in the order a click goes through them.</summary>
    public static readonly int[] JudgeSpeeds = { 1, 2, 4 };

    [NonSerialized] private int m_ChosenSpeed = 1;
    [NonSerialized] private bool m_JudgePaused;

    /// <summary>The outcome is being decided: judging runs, or a contact has happened and the failure is coming.</summary>
    public bool Deciding => GameState == GameState.Ing && (m_JudgingStarted || m_FailureReason != null);

    /// <summary>The speed the judging runs at now: 0 while held, else 1, 2 or 4.</summary>
    public int JudgeSpeed => Time.StepRate;

    public bool JudgePaused => m_JudgePaused;

    /// <summary>The HUD's speed button: the next speed of <see cref="JudgeSpeeds"/>; a held judging goes on.</summary>
    public void CycleJudgeSpeed()
    {
        if (!Deciding) return;
        int i = Array.IndexOf(JudgeSpeeds, m_ChosenSpeed);
        m_ChosenSpeed = JudgeSpeeds[(i + 1) % JudgeSpeeds.Length];
        m_JudgePaused = false;
        ApplyJudgeSpeed();
    }

    /// <summary>Once a frame: the keys decide the next frame's step rate; outside the judging it is always 1.</summary>
    private void UpdateJudgeSpeed()
    {
        if (!Deciding)
        {
            if (Time.StepRate != 1 || m_ChosenSpeed != 1 || m_JudgePaused) EndJudgeSpeed();
            return;
        }
        if (Input.GetKeyDown(PauseKey)) m_JudgePaused = !m_JudgePaused;
        ApplyJudgeSpeed();
    }

    /// <summary>The play has its result: the rest of this frame, and every frame after, runs at 1×.</summary>
    private void EndJudgeSpeed()
    {
        m_ChosenSpeed = 1;
        m_JudgePaused = false;
        Time.StepRate = 1;
    }

    private void ApplyJudgeSpeed()
    {
        int held = !Input.GetKey(FastKey) ? 1 : Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? 4 : 2;
        Time.StepRate = m_JudgePaused ? 0 : Math.Max(m_ChosenSpeed, held);
    }
}
