using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Frame;
using Counterweight.Game.Physics;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

// Selecting anchors and models, joining anchor pairs, turning a model in Combine, and the coordinate axes.
public partial class GameMgr
{
    public const string CantDoItTip = "You Cant do it !";
    public const string SameObjectTip = "You Cant do it ! The point must form different GameObject!";
    public const string ConnectedTip = "You Cant do it ! This point is connected !";

    private static readonly Vector3[] PlainAxes = { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
    private static readonly Vector3[] CrossAxes =
        { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ };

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
        var previous = EngineObject.Alive(lastSelectedObject) ? lastSelectedObject : null;
        if (previous != null && previous != select)
        {
            if (previous.GetType() != select.GetType()) ResetSelectTarget();
            else if (previous is Anchor start && select is Anchor end)
            {
                if (Grandparent(start) == Grandparent(end)) ShowTip(SameObjectTip);
                else if (IsPairConnected(start, end)) ShowTip(ConnectedTip);
                else if (start.ConnectOther(end) && entity != null)
                {
                    entity.CurConnectedCount = entity.CurConnectedCount + 1;
                    m_Built.RopeJoined(entity, start, end);
                }
                AddLevelTask(0.3f, false, new PairRelease(this, select, previous).Run, false);
            }
            else ResetSelectTarget();
        }

        clearLastSelectedObject = false;
        lastSelectedObject = select;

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

    private static Transform? Grandparent(Component c) => c.Transform.Parent?.Parent;

    private static bool IsPairConnected(Anchor start, Anchor end) =>
        IsConnected(start.Rope) || IsConnected(end.Rope) || IsConnected(start.OtherRope) || IsConnected(end.OtherRope);

    private static bool IsConnected(Rope? rope) => EngineObject.Alive(rope) && rope!.Connected;

    private static void ShowTip(string text) => PlayUi.Current?.Tippanel?.ShowTip(text);

    public void ResetSelectTarget()
    {
        if (!EngineObject.Alive(lastSelectedObject)) return;
        ClearCoordinateAxis();
        UnSelectTarget(lastSelectedObject!);
        lastSelectedObject = null;
    }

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
    public void ClearCoordinateAxis()
    {
        foreach (var line in m_AxisLines)
            if (EngineObject.Alive(line)) line.PositionCount = 0;
    }

    /// <summary>
    /// Axis lines at the selected model, long enough to stand out of it and no longer: lines across the whole
    /// screen said nothing about which model they belonged to. In Explorer the model that holds the selected rope
    /// point shows its cross, so the player sees which way its faces look while joining points.
    /// </summary>
    public void DrawCoordinateAxis(SelectEntity? obj, bool isCross)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Anchor anchor)
        {
            var holder = GameType == GameType.Explorer ? anchor.GetComponentInParent<Model>() : null;
            if (holder == null)
            {
                ClearCoordinateAxis();
                return;
            }
            obj = holder;
            isCross = true;
        }
        var centre = obj.Transform.Position;
        if (GameType == GameType.Explorer && obj is Model model && EngineObject.Alive(model.LineRoot))
            centre = model.LineRoot!.Transform.Position;
        MeasureAxisReach(obj, centre);

        var pattern = isCross ? CrossAxes : PlainAxes;
        int count = pattern.Length;
        if (!AnyLiveAxisLine() && AxisLinePrefab != null)
        {
            m_AxisLines.Clear();
            for (int i = 0; i < count; i++)
            {
                var copy = EngineObject.Instantiate(AxisLinePrefab, obj.Transform, false);
                var line = copy.GetComponent<LineRenderer>();
                if (line != null) m_AxisLines.Add(line);
            }
        }

        lineOffsetPoss.Clear();
        for (int r = 0; r < count; r++)
            for (int i = 0; i < pattern.Length; i++)
                lineOffsetPoss.Add(centre + pattern[i] * MathF.Min(lineLength, m_AxisReach[AxisSlot(pattern[i])]));

        for (int k = 0; k < m_AxisLines.Count; k++)
        {
            var line = m_AxisLines[k];
            if (!EngineObject.Alive(line)) continue;
            line.PositionCount = 2;
            line.SetPosition(0, centre);
            line.SetPosition(1, lineOffsetPoss[k % lineOffsetPoss.Count]);
        }
    }

    private bool AnyLiveAxisLine()
    {
        foreach (var line in m_AxisLines)
            if (EngineObject.Alive(line)) return true;
        return false;
    }

    [NonSerialized] private SelectEntity? m_AxisBoxesOf;
    [NonSerialized] private readonly List<BoxCollider> m_AxisBoxes = new();
    /// <summary>How far the model reaches from the centre along +X, +Y, +Z, −X, −Y, −Z, plus the margin.</summary>
    [NonSerialized] private readonly float[] m_AxisReach = new float[6];

    private static int AxisSlot(Vector3 axis) =>
        axis.X > 0.5f ? 0 : axis.Y > 0.5f ? 1 : axis.Z > 0.5f ? 2 : axis.X < -0.5f ? 3 : axis.Y < -0.5f ? 4 : 5;

    /// <summary>
    /// How far the model's own solid shape reaches from the centre along each world axis, measured every draw (a
    /// turned model reaches differently); which boxes make the model is found once per model.
    /// </summary>
    private void MeasureAxisReach(SelectEntity obj, Vector3 centre)
    {
        if (obj != m_AxisBoxesOf)
        {
            m_AxisBoxesOf = obj;
            m_AxisBoxes.Clear();
            var body = obj.GetComponent<Rigidbody>();
            // The model's body with the cargo riding on it; rope ends and links under it are bodies of their own.
            foreach (var box in obj.GetComponentsInChildren<BoxCollider>())
                if (box.AttachedRigidbody == body) m_AxisBoxes.Add(box);
        }
        Array.Clear(m_AxisReach);
        foreach (var box in m_AxisBoxes)
        {
            if (!EngineObject.Alive(box)) continue;
            var m = box.Transform.LocalToWorldMatrix;
            var half = box.Size * 0.5f;
            for (int c = 0; c < 8; c++)
            {
                var corner = box.Center + new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                var d = Vector3.Transform(corner, m) - centre;
                m_AxisReach[0] = MathF.Max(m_AxisReach[0], d.X);
                m_AxisReach[1] = MathF.Max(m_AxisReach[1], d.Y);
                m_AxisReach[2] = MathF.Max(m_AxisReach[2], d.Z);
                m_AxisReach[3] = MathF.Max(m_AxisReach[3], -d.X);
                m_AxisReach[4] = MathF.Max(m_AxisReach[4], -d.Y);
                m_AxisReach[5] = MathF.Max(m_AxisReach[5], -d.Z);
            }
        }
        for (int i = 0; i < 6; i++) m_AxisReach[i] += AxisMargin;
    }

    /// <summary>How far the axis lines stand out of the model, world units.</summary>
    private const float AxisMargin = 0.35f;

    /// <summary>The rotation that turns a placed rope point to an axis-aligned face; identity for any other face.</summary>
    public Quaternion GetRotationByPoint(Vector3 normal)
    {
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
            m_Mgr.lastSelectedObject = null;
        }
    }
}
