/*
 * Carries a level from its table row to a running play and back to the menu. InitEntityData drops
 * what the last play left behind and makes the new m_CurStructureEntity; StartGame, called
 * directly or by a task half a second later, places the model, gathers the tagged cargo, ropes and
 * models, and sets them up by GameType. It then schedules OnStartGameCutDowm, whose last tick
 * opens play. The gathered arrays are what the judging and failure code later works on, so they
 * must be filled after the model is loaded.
 */
using Counterweight.Engine;
using Counterweight.Game.Audio;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Levels;
using Counterweight.Game.Physics;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

// Selecting, building, starting, reloading and leaving a level; sounds by table id.
public partial class GameMgr
{
    /// <summary>
    /// Only readies the level, without starting it; the notice goes out last, so its listeners
    /// already find the new m_CurStructureEntity.
    /// </summary>
    public void SelectScene(WiringTableTable table)
    {
        InitEntityData(table, false);
        MyTools.Notify(OnSelectSceneTableChangeNotify, table);
    }

    public void InitEntityData(WiringTableTable table, bool autoStart)
    {
        // A new record (a reload, the next stage, another level): the last play's timers go with it.
        CancelLevelTasks();
        // Cancelling the tasks does not reset the judging clock, hide the HUD's check or stop its
        // sound; this does.
        ResetCheckingResult();
        // Has to run while m_CurStructureEntity is still the previous one, since it unsubscribes
        // from that entity and disposes its model by id.
        ResetCurStructureEntityEvents();
        // Explorer stays Explorer. Otherwise the saved level takes its saved stage, the level
        // already current keeps its stage, and a different one begins at Cut. With level 5 saved
        // at Combine, picking 5 gives Combine and picking 3 from the menu gives Cut.
        if (GameType != GameType.Explorer)
        {
            if (m_PlayerInfo != null && table.Id == m_PlayerInfo.LevelId) GameType = m_PlayerInfo.GameType;
            else if (m_CurStructureEntity == null || m_CurStructureEntity.Id != table.Id) GameType = GameType.Cut;
        }

        m_CurStructureEntity = new StructureEntity(table);
        // The model document is read and built now, while the player is still choosing (or the panel before the
        // next stage is shown): the start then only places a copy of it, and the frame that shows the level does less.
        NewLoader.Instance?.Prepare(table.Id);
        m_CurStructureEntity.OnFreezeChangeNotify += FreezeRotation;
        m_CurStructureEntity.OnCurConnectedCountChangeNotify += OnCurConnectedCountChange;
        MyTools.Notify(OnCurStructureEntityChangeNotify, m_CurStructureEntity);

        if (autoStart)
        {
            AddLevelTask(0.5f, false, StartGame, false);
            ArmTape(Scripting.TapeStart.Scheduled);
        }
    }

    public void ResetCurStructureEntityEvents()
    {
        if (m_CurStructureEntity == null) return;
        m_CurStructureEntity.OnFreezeChangeNotify -= FreezeRotation;
        m_CurStructureEntity.OnCurConnectedCountChangeNotify -= OnCurConnectedCountChange;
        NewLoader.Instance?.Dispose(m_CurStructureEntity.Id);
    }

    /// <summary>
    /// Uses the first row of the list that fits the type; with an empty list the current entity
    /// stays as it is.
    /// </summary>
    public void InitData()
    {
        var list = GameType == GameType.Explorer ? m_ExplorerWirings : m_NormalWirings;
        if (list.Count > 0 && list[0] != null) InitEntityData(list[0], false);
    }

    public void StartGame()
    {
        // Started by its start task, the play's tape began when the level was asked for.
        if (!Time.InFixedStep) ArmTape(Scripting.TapeStart.Direct);
        // Also drops a start task or countdown still pending, so a direct start cannot be followed
        // by a second one.
        CancelLevelTasks();
        GameState = GameState.Ing;
        PlayUi.Current?.Tippanel?.Open();
        var entity = m_CurStructureEntity;
        if (entity != null) NewLoader.Instance?.Load(entity.Id);

        if (CameraFocus != null)
        {
            var p = CameraFocus.Position;
            // Only the height follows the level; without an entity the focus stays where it is.
            CameraFocus.Position = new System.Numerics.Vector3(p.X, entity?.CameraFocusY ?? p.Y, p.Z);
            if (CameraCtrl != null)
            {
                CameraCtrl.Init();
                CameraCtrl.CameraMoveAll(false);
            }
        }

        m_Axes.Reset();
        packageItems = null;
        ropes = null;
        models = null;
        ForgetFailureReason();

        CollectByTag(GlobalGameData.PackageItemTag, ref packageItems);
        SubscribeCargo();
        CollectByTag(GlobalGameData.RopeTag, ref ropes);
        CollectByTag(GlobalGameData.ModelTag, ref models);

        bool cut = GameType == GameType.Cut;
        // CollectByTag has just assigned the array, so it is not null here, but an entry can be,
        // hence the check on each rope.
        foreach (var rope in ropes!)
            if (EngineObject.Alive(rope)) rope!.InitRope(cut);
        RopeLinkWarmUp.Prepare(Link, ropes, GameType);
        ContactMark.Preload();

        switch (GameType)
        {
            case GameType.Explorer:
                if (entity != null) entity.CurConnectedCount = 0;
                foreach (var model in models!)
                {
                    if (!EngineObject.Alive(model)) continue;
                    // Models are held still while the player builds; ExplorerResult lets them go
                    // on confirm.
                    model!.IsKinematic = true;
                    // In Explorer a model's own collision takes the same failure path as a cargo
                    // contact.
                    model.OnModelCollisionNotify += OnTouchTerrainNotify;
                    model.OnForeignCollisionNotify += OnModelContact;
                    if (model.CanSelect && entity != null) SetLocalHeight(model, entity.DefaultHight);
                }
                break;
            case GameType.Combine:
                if (entity != null) entity.CurConnectedCount = 0;
                foreach (var model in models!)
                {
                    if (!EngineObject.Alive(model)) continue;
                    model!.IsKinematic = true;
                    if (model.CanSelect && entity != null)
                    {
                        SetLocalHeight(model, entity.DefaultHight);
                        var e = model.Transform.LocalEulerAngles;
                        model.Transform.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, entity.DefaultAngle);
                    }
                }
                break;
            case GameType.Cut:
                // Cut begins with every rope counted as connected. With FalselineNum 3 and
                // ReallineNum 4 the count starts at 7, and OnCurConnectedCountChange starts the
                // judging when it reaches 4.
                if (entity != null) entity.CurConnectedCount = entity.FalselineNum + entity.ReallineNum;
                break;
        }

        m_StartGameCutDownTimePassed = 0;
        AddLevelTask(1f, true, OnStartGameCutDowm, true);
        if (!Replaying)
        {
            // Taken again because callers such as NextLevel set GameType after LoadLevelModel has
            // already armed the tape.
            m_Tape.Type = GameType;
            // Until this is set OnTapeFrame ignores GameState, which during the half second before
            // a scheduled start can still hold the last play's result and would end the recording.
            m_TapeLive = true;
        }
    }

    private static void SetLocalHeight(Model model, float y)
    {
        var p = model.Transform.LocalPosition;
        model.Transform.LocalPosition = new System.Numerics.Vector3(p.X, y, p.Z);
    }

    private void SubscribeCargo()
    {
        if (packageItems == null) return;
        foreach (var item in packageItems)
            if (item != null) item.TouchTerrainNotify += OnTouchTerrainNotify;
        SubscribeContactReports();
    }

    /// <summary>One tick of the start countdown; at zero play opens (and in Cut the links may swing).</summary>
    public void OnStartGameCutDowm()
    {
        PlayUi.Current?.GamePanel?.Open();
        // While this is set, JudgeResultByCombineType and ExplorerResult return at once, so a
        // confirm during the countdown does nothing.
        m_StarGameCutDowning = true;
        // With StartPhysicTime 3 the ticks give 3, 2, 1 and 0, so play opens on the fourth;
        // without an entity it opens on the first.
        int left = (m_CurStructureEntity?.StartPhysicTime ?? 0) - m_StartGameCutDownTimePassed;
        MyTools.Notify(OnCutDownChangeNotify, left);
        m_StartGameCutDownTimePassed++;
        PlayAudioTable(GlobalGameData.CutDownId, 1f);
        if (left > 0) return;

        // The task repeats, so it must take itself out or the countdown would go on below zero.
        TimeMgr.Instance?.RemoveTask(OnStartGameCutDowm);
        m_StartGameCutDownTimePassed = 0;
        if (GameType == GameType.Cut && m_CurStructureEntity != null) m_CurStructureEntity.Freezed = true;
        m_StarGameCutDowning = false;
        RelightSolution();
    }

    /// <summary>
    /// The start comes half a second after this returns, which leaves the caller time to set
    /// GameType. An id without a row leaves the current play untouched.
    /// </summary>
    public void LoadLevelModel(int id)
    {
        var row = TableManager.Instance?.GetTableById<WiringTableTable>(id);
        if (row != null) InitEntityData(row, true);
    }

    public void ResetCurLevel()
    {
        if (m_CurStructureEntity != null) LoadLevelModel(m_CurStructureEntity.Id);
        GameType = GameType;
    }

    public void ClearCurLevel()
    {
        if (m_CurStructureEntity != null) LoadLevelModel(m_CurStructureEntity.Id);
        // Set after the load, because InitEntityData may have chosen the saved stage or kept
        // Explorer.
        GameType = GameType.Cut;
    }

    public void ComeToMainMenu()
    {
        m_WaitGameResulting = false;
        CancelLevelTasks();
        ResetCheckingResult();
        ClearSeparateObjects();
        ResetCurStructureEntityEvents();
        // Cleared only after its events are released above; LevelBeingPlayed is false from here
        // on.
        m_CurStructureEntity = null;
        var ui = PlayUi.Current;
        if (ui != null)
        {
            ui.CloseAll();
            ui.SelectScenePanel?.Open();
        }
        GameState = GameState.None;
        var cam = MainCamera();
        if (cam != null)
        {
            cam.Transform.Position = m_CameraDefalutPos;
            cam.Transform.EulerAngles = m_CameraDefalutAngle;
        }
    }

    public void PlayAudioTable(int tableId, float volume)
    {
        var row = TableManager.Instance?.GetTableById<AudioTable>(tableId);
        if (row == null) return;
        AudioMgr.Instance?.Play(row.Path, row.Loop > 0, volume, null);
    }

    /// <summary>
    /// Stops by the row's path, the same one PlayAudioTable started; an id without a row is
    /// ignored.
    /// </summary>
    public void StopAudioTable(int tableId)
    {
        var row = TableManager.Instance?.GetTableById<AudioTable>(tableId);
        if (row == null) return;
        AudioMgr.Instance?.Stop(row.Path);
    }

    /// <summary>Replaces the array by the T of every active object with the tag (none where an object has no T).</summary>
    public void CollectByTag<T>(string tag, ref T?[]? target) where T : class
    {
        var objects = GameObject.FindGameObjectsWithTag(tag);
        // Sized by the objects found, so with no match the target becomes an empty array, not
        // null.
        var found = new T?[objects.Length];
        for (int i = 0; i < objects.Length; i++) found[i] = objects[i].GetComponent<T>();
        target = found;
    }
}
