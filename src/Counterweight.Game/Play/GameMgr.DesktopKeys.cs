using Counterweight.Engine;
using Counterweight.Game.Physics;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

// What a desktop player's keys do to the play: restart the stage, take back the last rope or rope point, and put
// the camera back where the stage started it. The keys themselves are read by the UI (DesktopKeys), which calls
// these only when the HUD is the panel in front.
public partial class GameMgr
{
    [NonSerialized] private readonly BuildHistory m_Built = new();

    /// <summary>The ropes and rope points the player made in this stage, for undo.</summary>
    public BuildHistory Built => m_Built;

    /// <summary>
    /// Restarts the stage being played the way the result panels' "Try Again" does, from any point of the play:
    /// the countdown, the judging and a pending failure stop with the old play, the record is made anew and the
    /// stage starts again with its countdown. False when no level is on screen.
    /// </summary>
    public bool RestartStage()
    {
        if (!LevelBeingPlayed) return false;
        ResetSelectTarget();
        m_RopeOutline.Clear();
        m_WaitGameResulting = false;
        ClearSeparateObjects();
        var ui = PlayUi.Current;
        ui?.VictoryPanel?.Close();
        ui?.EasyFailedPanel?.Close();
        ui?.DifficultyFailedPanel?.Close();
        ui?.LeaveLevelPanel?.Close();
        // Restarting takes the stage from the saved progress, as retrying does; R restarts the one being played.
        var type = GameType;
        ResetCurLevel();
        if (GameType != type) GameType = type;
        // The half second before the stage starts again counts as its countdown: the old model is gone, so no tap
        // may reach the empty scene and confirm waits, as during the countdown that follows.
        m_StarGameCutDowning = true;
        return true;
    }

    /// <summary>Removes the newest rope or rope point made in this stage, before it is judged; false when nothing was.</summary>
    public bool UndoLastBuilt()
    {
        var entity = m_CurStructureEntity;
        if (entity == null || GameState != GameState.Ing || m_StarGameCutDowning || m_WaitGameResulting) return false;
        return m_Built.UndoLast(this, entity);
    }

    /// <summary>Puts the camera back to the pose and zoom the stage started with; false when no level is running.</summary>
    public bool FrameCamera()
    {
        if (GameState != GameState.Ing || CameraCtrl == null) return false;
        CameraCtrl.Frame();
        return true;
    }

    /// <summary>Drops the selection when it is this anchor (it is about to be deleted).</summary>
    internal void ForgetSelection(Anchor anchor)
    {
        if (m_Selection.Current == anchor) ResetSelectTarget();
    }

    /// <summary>Forgets the rope outline when it is on this rope (its links are about to go).</summary>
    internal void ForgetRopeOutline(Rope rope) => m_RopeOutline.Forget(rope);
}
