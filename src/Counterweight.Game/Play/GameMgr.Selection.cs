using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Frame;
using Counterweight.Game.Interaction;
using Counterweight.Game.Physics;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

// Selecting anchors and models, joining anchor pairs, turning a model in Combine, and the coordinate axes: the
// effects of a selection live here, what it is and what two in a row mean in Selection, the lines in CoordinateAxes.
public partial class GameMgr
{
    public const string CantDoItTip = "You Cant do it !";
    public const string SameObjectTip = "You Cant do it ! The point must form different GameObject!";
    public const string ConnectedTip = "You Cant do it ! This point is connected !";

    public void SelectTarget(SelectEntity select)
    {
        if (m_WaitGameResulting) return;
        var entity = m_CurStructureEntity;
        int connected = entity?.CurConnectedCount ?? 0;

        if (select is Anchor)
        {
            // An explorer level that caps its ropes gives the cap as its ReallineNum (the HUD counts towards it), so
            // the structures a player can build are the ones the level's proof plays; 0 leaves them uncapped.
            bool capped = GameType != GameType.Explorer || (entity?.ReallineNum ?? 0) > 0;
            if (capped && entity != null && connected >= entity.ReallineNum)
            {
                ShowTip(CantDoItTip);
                return;
            }
            select.ShowHighLight();
        }
        else if (connected == 0 && GameType == GameType.Combine && select.CanSelect)
        {
            select.ShowHighLight();
        }

        // A selection destroyed with its level (the menu, a reload) no longer counts as one.
        var previous = m_Selection.Live;
        if (previous != null && previous != select)
        {
            var step = Selection.Pair(previous, select);
            if (step == PairStep.DropPrevious || previous is not Anchor start || select is not Anchor end) ResetSelectTarget();
            else
            {
                if (step == PairStep.SameObject) ShowTip(SameObjectTip);
                else if (step == PairStep.AlreadyConnected) ShowTip(ConnectedTip);
                else if (start.ConnectOther(end) && entity != null)
                {
                    entity.CurConnectedCount = entity.CurConnectedCount + 1;
                    m_Built.RopeJoined(entity, start, end);
                }
                AddLevelTask(0.3f, false, new PairRelease(this, select, previous).Run, false);
            }
        }

        m_Selection.Take(select);

        if (select is Model model && GameType == GameType.Combine)
        {
            if (!model.CanSelect || (m_CurStructureEntity?.CurConnectedCount ?? 0) != 0)
            {
                ResetSelectTarget();
                return;
            }
            if (model.RotateComponent is { } turning)
            {
                // Each step the model reaches clicks, so a player feels the turn stop at steps, not drift.
                turning.OnStepNotify = PlayTurnStep;
                turning.StartRotate();
            }
            if (CameraCtrl != null) CameraCtrl.NoRotateCamera = true;
            ChangeItemBlocksPhysics(false, false);
        }
    }

    private void PlayTurnStep() => PlayAudioTable(Data.GlobalGameData.TurnStepAudioId, 0.6f);

    private static void ShowTip(string text) => PlayUi.Current?.Tippanel?.ShowTip(text);

    public void ResetSelectTarget()
    {
        var selected = m_Selection.Live;
        if (selected == null) return;
        ClearCoordinateAxis();
        UnSelectTarget(selected);
        m_Selection.Forget();
    }

    /// <summary>
    /// Gives the camera back its rotation when a model is released, undoing what SelectTarget set.
    /// A destroyed object is skipped, so a delayed release may still name one.
    /// </summary>
    public void UnSelectTarget(SelectEntity model)
    {
        if (!EngineObject.Alive(model)) return;
        model.HideHightLight();
        if (model is Model m)
        {
            m.RotateComponent?.StopRotate();
            if (CameraCtrl != null) CameraCtrl.NoRotateCamera = false;
        }
    }

    /// <summary>Hides the axis lines (the lines stay for reuse).</summary>
    public void ClearCoordinateAxis() => m_Axes.Clear();

    /// <summary>Axis lines at the selected model; see <see cref="CoordinateAxes"/>.</summary>
    public void DrawCoordinateAxis(SelectEntity? obj, bool isCross) =>
        m_Axes.Draw(obj, isCross, GameType == GameType.Explorer, AxisLinePrefab, lineLength);

    /// <summary>The rotation that turns a placed rope point to an axis-aligned face; identity for any other face.</summary>
    public Quaternion GetRotationByPoint(Vector3 normal)
    {
        // Rounding lets a slightly tilted face count as aligned: (0.5, 0.87, 0) becomes (0, 1, 0),
        // as 0.5 rounds to the even 0. A slope such as (0.7, 0.7, 0) becomes (1, 1, 0), matches no
        // axis and gives identity.
        var n = RoundToEven(normal);
        if (n == -Vector3.UnitX) return Euler.ToQuaternion(0f, 0f, -90f);
        if (n == Vector3.UnitX) return Euler.ToQuaternion(0f, 0f, 90f);
        if (n == Vector3.UnitY)
        {
            MyTools.Log(DebugColor.Normal, string.Format("上边  {0}", new Vector3(0f, 90f, 0f)));
            return Euler.ToQuaternion(0f, 90f, 0f);
        }
        if (n == -Vector3.UnitY) return Euler.ToQuaternion(0f, -90f, 0f);
        if (n == Vector3.UnitZ) return Euler.ToQuaternion(-90f, 0f, 0f);
        if (n == -Vector3.UnitZ) return Euler.ToQuaternion(90f, 0f, 0f);
        MyTools.Log(DebugColor.Normal, string.Format("无  normal:{0}", n));
        return Quaternion.Identity;
    }

    private static Vector3 RoundToEven(Vector3 v) =>
        new(MathF.Round(v.X, MidpointRounding.ToEven), MathF.Round(v.Y, MidpointRounding.ToEven), MathF.Round(v.Z, MidpointRounding.ToEven));

    /// <summary>Releases both anchors of a pair 0.3 s after the second was selected.</summary>
    private sealed class PairRelease
    {
        /// <summary>
        /// Both anchors are held here because lastSelectedObject keeps only the second by the time
        /// Run is called.
        /// </summary>
        private readonly GameMgr m_Mgr;
        private readonly SelectEntity m_Selected;
        private readonly SelectEntity m_Previous;

        public PairRelease(GameMgr mgr, SelectEntity selected, SelectEntity previous)
        {
            m_Mgr = mgr;
            m_Selected = selected;
            m_Previous = previous;
        }

        public void Run()
        {
            m_Mgr.ClearCoordinateAxis();
            m_Mgr.UnSelectTarget(m_Selected);
            m_Mgr.UnSelectTarget(m_Previous);
            m_Mgr.m_Selection.Forget();
        }
    }
}
