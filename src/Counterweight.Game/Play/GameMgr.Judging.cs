using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Physics;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

// Starting the judging, counting the judge time, reacting to a cargo contact and showing the result.
public partial class GameMgr
{
    /// <summary>In Cut the judging starts by itself once only the needed ropes remain.</summary>
    public void OnCurConnectedCountChange(int count)
    {
        if (GameType != GameType.Cut) return;
        m_WaitGameResulting = m_CurStructureEntity != null && count == m_CurStructureEntity.ReallineNum;
        if (m_WaitGameResulting) Ending();
    }

    /// <summary>Lets every rope's links swing once the record is frozen (end of the countdown in Cut).</summary>
    public void FreezeRotation(bool freeze)
    {
        if (!freeze || ropes == null) return;
        foreach (var rope in ropes)
            if (EngineObject.Alive(rope)) rope!.FreezeRotaion();
    }

    /// <summary>Confirm outside Explorer: the models move under physics, held only by the ropes.</summary>
    public void JudgeResultByCombineType()
    {
        if (m_StarGameCutDowning) return;
        FreezeAllRopePosition(ropes);
        ChangeItemBlocksPhysics(true, true);
        m_WaitGameResulting = true;
        if (GameType == GameType.Combine) ReleaseLinkRotation(ropes);
        Ending();
    }

    /// <summary>Confirm in Explorer: every rope in the scene, the player's included, and every model go free.</summary>
    public void ExplorerResult()
    {
        if (m_StarGameCutDowning) return;
        CollectByTag(GlobalGameData.RopeTag, ref explorerRopes);
        FreezeAllRopePosition(explorerRopes);
        if (models != null)
            foreach (var model in models)
                if (EngineObject.Alive(model)) model!.IsKinematic = false;
        m_WaitGameResulting = true;
        if (GameType == GameType.Explorer) ReleaseLinkRotation(ropes);
        Ending();
    }

    private static void ReleaseLinkRotation(Rope?[]? ropeArray)
    {
        if (ropeArray == null) return;
        foreach (var rope in ropeArray)
        {
            if (!EngineObject.Alive(rope)) continue;
            foreach (var r in rope!.GameObject.GetComponents<Rope>())
                if (r.Enabled) r.FreezeRotaion();
        }
    }

    public void FreezeAllRopePosition(Rope?[]? ropeArray)
    {
        if (ropeArray == null) return;
        foreach (var rope in ropeArray)
        {
            if (!EngineObject.Alive(rope)) continue;
            foreach (var r in rope!.GameObject.GetComponents<Rope>())
                if (r.Enabled) r.FreezePosition();
        }
    }

    public void ChangeItemBlocksPhysics(bool usePhysics, bool useTrigger)
    {
        if (packageItems == null) return;
        foreach (var item in packageItems)
            if (EngineObject.Alive(item)) item!.UsePhysics(usePhysics, useTrigger);
    }

    /// <summary>Starts the judging; a play is judged once, however often it is confirmed.</summary>
    public void Ending()
    {
        if (m_JudgingStarted) return;
        m_JudgingStarted = true;
        AddLevelTask(JudgingClock.Step, true, CheckingResult, false);
        PlayAudioTable(GlobalGameData.CheckResltId, 0.8f);
    }

    /// <summary>One judging step; on the step that reaches the judge time an intact structure wins.</summary>
    public void CheckingResult()
    {
        bool reached = m_JudgingClock.Advance(GlobalGameData.JudgeTime);
        PlayUi.Current?.GamePanel?.ShowCheck(m_JudgingClock.ShareOf(GlobalGameData.JudgeTime));
        if (reached)
        {
            ResetCheckingResult();
            if (m_WaitGameResulting) GameSuccess();
        }
    }

    public void ResetCheckingResult()
    {
        PlayUi.Current?.GamePanel?.HideCheck();
        m_JudgingClock.Reset();
        TimeMgr.Instance?.RemoveTask(CheckingResult);
        StopAudioTable(GlobalGameData.CheckResltId);
    }

    /// <summary>A cargo piece touched something foreign (or an Explorer model collided): everything falls, failure in 3 s.</summary>
    public void OnTouchTerrainNotify()
    {
        PlayAudioTable(GlobalGameData.ModelBrokeId, 1f);
        if (packageItems != null)
            foreach (var item in packageItems)
                if (EngineObject.Alive(item)) item!.InitPhysics();
        DestroyRopeObjects(ropes);
        DestroyRopeObjects(explorerRopes);
        m_WaitGameResulting = false;
        AddLevelTask(3f, false, GameFail, false);
    }

    private static void DestroyRopeObjects(Rope?[]? ropeArray)
    {
        if (ropeArray == null) return;
        foreach (var rope in ropeArray)
            if (EngineObject.Alive(rope)) EngineObject.Destroy(rope!.GameObject);
    }

    public void GameFail()
    {
        ClearCoordinateAxis();
        if (GameState == GameState.Ing)
        {
            SettleFailureLine();
            CountFailure();
            EndJudgeSpeed();
            PlayAudioTable(GlobalGameData.FailedId, 1f);
            var ui = PlayUi.Current;
            if (ui != null)
            {
                if (GameType == GameType.Combine) ui.DifficultyFailedPanel?.Open();
                else ui.EasyFailedPanel?.Open();
                ui.GamePanel?.Close();
            }
            GameState = GameState.Failed;
            // The play is over: nothing it scheduled (judging, another pending failure, take-downs) may run on.
            CancelLevelTasks();
        }
        m_WaitGameResulting = false;
        ResetCheckingResult();
        ClearSeparateObjects();
    }

    public void GameSuccess()
    {
        ClearCoordinateAxis();
        m_WaitGameResulting = false;
        if (GameState != GameState.Ing) return;
        EarnStars();
        EndJudgeSpeed();
        PlayAudioTable(GlobalGameData.SuccessId, 1f);
        var ui = PlayUi.Current;
        if (ui != null)
        {
            ui.VictoryPanel?.Open();
            ui.GamePanel?.Close();
        }
        GameState = GameState.Success;
        KeepEarnedProgress();
    }

    /// <summary>Destroys the loose cargo pieces collected under the separate root.</summary>
    public void ClearSeparateObjects()
    {
        if (separateRoot == null) return;
        for (int i = separateRoot.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(separateRoot.GetChild(i).GameObject);
    }
}
