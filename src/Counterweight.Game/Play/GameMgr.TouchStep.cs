using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Interaction;
using Counterweight.Game.Physics;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

// The per-frame touch step: the ray into the scene and what a tap does there, rope cutting by double tap. How a
// release is classified (short or long, first or second tap) is TapClassifier's; the outlined rope is RopeOutline's.
public partial class GameMgr
{
    // A press that began on a button (confirm, home, ...) is the UI's: that press and its release never reach the
    // scene, so a click on the confirm button over a rope neither outlines nor cuts it.
    private bool m_PressOnUi;
    private readonly PegHover m_PegHover = new();

    protected override void Update()
    {
        UpdateJudgeSpeed();
        PlaceHintHud();
        // Reloading works at any point of a level, even during the countdown or the judging; in the menus the
        // selected level is not being played, and there is nothing to reload.
        if (Input.GetKeyDown(ReloadKey) && LevelBeingPlayed) { ReloadCurLevel(); return; }
        if (Input.GetMouseButtonDown(0)) m_PressOnUi = Interaction.UiPress.IsOnUi(Input.MousePosition);
        if (m_PressOnUi)
        {
            if (!Input.GetMouseButton(0)) m_PressOnUi = false;
            return;
        }
        if (m_StarGameCutDowning || m_WaitGameResulting) { m_PegHover.Clear(); return; }
        if (GameType == GameType.Explorer) m_PegHover.Update(Input.MousePosition);
        if (Input.GetMouseButton(0)) m_Taps.Hold(Time.DeltaTime);
        if (GameType == GameType.Explorer) m_Taps.UseExplorerLimit();

        bool released = Input.GetMouseButtonUp(0);
        if (released)
        {
            if (Input.TouchCount != 1) return;
            if (!HandleRelease()) return;
        }

        if (m_Selection.Live is { CanSelect: true } selected) DrawCoordinateAxis(selected, false);

        if (released)
        {
            if (m_Taps.LastWasShortTap && m_Selection.DropOnRelease) ResetSelectTarget();
            m_Taps.ReleaseDone();
        }
    }

    /// <summary>Acts on a release; false when the rest of the frame is to be skipped (a second tap, a deletion).</summary>
    private bool HandleRelease()
    {
        bool shortTap = m_Taps.ClassifyRelease();
        var hit = PickAt(Input.MousePosition);
        if (MyTools.DiagnosticsEnabled)
            MyTools.Log(DebugColor.Normal, $"tap: {hit.Kind} {hit.Target?.Path ?? "nothing"} {hit.Pixels:0.0} px off at {PointerFromTop()}");
        if (hit.Target == null)
        {
            m_Selection.MissedSelectable();
            m_RopeOutline.Clear();
            return true;
        }

        var target = hit.Target;
        float now = Time.RealtimeSinceStartup;
        bool isLink = target.CompareTag(GlobalGameData.LinkTag);
        // For players who find double clicks hard, the settings can make the first short click cut.
        if (isLink && shortTap && GameSettings.OneClickCut)
        {
            if (GameType == GameType.Combine) ResetSelectTarget();
            CutRope(target);
            m_RopeOutline.Clear();
            return false;
        }
        if (isLink)
        {
            if (m_Taps.IsSecondTap(now, ClickIntervalOnceTime))
            {
                var nowRope = GetRopeByChild(target);
                // A rope destroyed since it was outlined counts as no rope.
                var outlined = EngineObject.Alive(m_RopeOutline.Rope) ? m_RopeOutline.Rope : null;
                if (nowRope == outlined)
                {
                    CutRope(target);
                    m_RopeOutline.Clear();
                }
                HandleSelectRope(nowRope);
                return false;
            }
            if (shortTap)
            {
                if (GameType == GameType.Combine) ResetSelectTarget();
                m_Taps.OpenWindow(now);
                HandleSelectRope(GetRopeByChild(target));
            }
        }
        else m_RopeOutline.Clear();

        switch (GameType)
        {
            case GameType.Explorer:
                var anchor = target.GetComponent<Anchor>();
                if (anchor != null)
                {
                    // Measured again: a short tap on a link above has just renewed the timestamp.
                    if (m_Taps.IsSecondTap(now, ClickIntervalOnceTime) && anchor == m_Selection.Current)
                    {
                        ResetSelectTarget();
                        // The rope joined at the point goes with it: it no longer counts towards the level's cap.
                        var entity = m_CurStructureEntity;
                        if (entity != null && (Selection.IsConnected(anchor.Rope) || Selection.IsConnected(anchor.OtherRope))) entity.CurConnectedCount--;
                        anchor.DeleteAnchor();
                        return false;
                    }
                    if (shortTap)
                    {
                        m_Taps.OpenWindow(now);
                        SelectTarget(anchor);
                    }
                }
                else
                {
                    m_Selection.MissedSelectable();
                    var model = target.GetComponent<Model>();
                    // Only a face the ray met has a normal; a link or an anchor picked nearby is never a model.
                    if (model != null && shortTap) PlaceRopePoint(model, hit.Point, hit.Normal);
                }
                break;
            case GameType.Combine:
                var select = isLink ? null : target.GetComponentInParent<SelectEntity>();
                if (select == null) m_Selection.MissedSelectable();
                else if (shortTap) SelectTarget(select);
                break;
        }
        return true;
    }

    /// <summary>What a click at the screen point hits: the same pick lights what is under the pointer.</summary>
    public ScenePick PickAt(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam == null) return default;
        bool anchorsCount = GameType is GameType.Combine or GameType.Explorer;
        return ScenePicker.Pick(cam, screen, anchorsCount, PickRegistry.Current);
    }

    /// <summary>
    /// Places a player rope point on a model face, turned to the face. A level with pegs takes rope points only
    /// there: the tap goes to the nearest free peg of the face it hit, and a face without one takes none. A level
    /// without pegs (written before them) still takes a point anywhere.
    /// </summary>
    private void PlaceRopePoint(Model model, Vector3 point, Vector3 normal)
    {
        if (AutoRopePrefab == null) return;
        RopePeg? peg = null;
        if (m_PegHover.LevelHasPegs(model))
        {
            peg = RopePeg.For(model, point, normal);
            if (peg == null) return;
            point = peg.Transform.Position;
            normal = peg.WorldNormal;
        }
        var ropePoint = EngineObject.Instantiate(AutoRopePrefab);
        if (peg != null) peg.Occupant = ropePoint;
        ropePoint.Transform.SetPositionAndRotation(point, GetRotationByPoint(normal));
        ropePoint.Transform.SetParent(model.Transform, true);
        if (RoundToEven(normal) == Vector3.UnitY) ropePoint.Transform.LocalEulerAngles = new Vector3(0f, 90f, -90f);
        if (m_CurStructureEntity != null) m_Built.PointPlaced(m_CurStructureEntity, ropePoint);
    }

    /// <summary>The first enabled rope component on the link's object or its active ancestors, nearest first.</summary>
    public Rope? GetRopeByChild(GameObject go)
    {
        // The pointer's hover asks every frame: the scratch list keeps that free of garbage.
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (!t.GameObject.ActiveInHierarchy) continue;
            m_RopeScratch.Clear();
            t.GameObject.GetComponents(m_RopeScratch);
            foreach (var rope in m_RopeScratch)
                if (rope.Enabled) { m_RopeScratch.Clear(); return rope; }
        }
        m_RopeScratch.Clear();
        return null;
    }

    [NonSerialized] private readonly List<Rope> m_RopeScratch = new();

    public void HandleSelectRope(Rope? nowRope) => m_RopeOutline.Move(nowRope);

    public void CutRope(GameObject go)
    {
        if (m_WaitGameResulting) return;
        var entity = m_CurStructureEntity;
        if (entity == null || !entity.Freezed)
        {
            // A player-built rope (or a rope before the countdown ended) comes down at once.
            var rope = GetRopeByChild(go);
            if (rope != null)
            {
                rope.RemoveLinkNode();
                if (entity != null) entity.CurConnectedCount = entity.CurConnectedCount - 1;
            }
            return;
        }
        if (m_CutRopeing) return;
        var cut = GetRopeByChild(go);
        if (cut == null) return;

        m_CutRopeing = true;
        if (MyTools.DiagnosticsEnabled) MyTools.Log(DebugColor.Normal, $"cut: {cut.GameObject.Path}");
        NoteRopeCut(cut);
        PlayAudioTable(GlobalGameData.CutRopeId, 1f);
        AddLevelTask(1.5f, false, new RopeTakeDown(cut, this).Run, false);

        Rigidbody? upper = null, lower = null;
        foreach (var joint in cut.GameObject.GetComponentsInChildren<ConfigurableJoint>())
        {
            var connected = joint.ConnectedBody;
            if (connected == null) continue;
            if (joint.GameObject == go) upper = connected;
            if (connected.GameObject == go) lower = joint.GameObject.GetComponent<Rigidbody>();
        }
        upper?.AddImpulse(new Vector3(-5f, 0f, 0f));
        lower?.AddImpulse(new Vector3(5f, 0f, 0f));
        EngineObject.Destroy(go);
    }

    /// <summary>Finishes a cut: 1.5 s after the tap the rest of the rope comes down and the count drops.</summary>
    private sealed class RopeTakeDown
    {
        private readonly Rope m_Rope;
        private readonly GameMgr m_Mgr;

        public RopeTakeDown(Rope rope, GameMgr mgr)
        {
            m_Rope = rope;
            m_Mgr = mgr;
        }

        public void Run()
        {
            if (EngineObject.Alive(m_Rope))
            {
                m_Rope.HideOutline();
                m_Rope.RemoveLinkNode();
                var entity = m_Mgr.m_CurStructureEntity;
                if (entity != null) entity.CurConnectedCount = entity.CurConnectedCount - 1;
            }
            m_Mgr.m_CutRopeing = false;
        }
    }
}
