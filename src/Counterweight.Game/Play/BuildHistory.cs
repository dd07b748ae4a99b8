using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Physics;

namespace Counterweight.Game.Play;

/// <summary>
/// What the player has made in the current stage, newest last: ropes joined between two anchors and rope points
/// placed on a model face. Undo takes the newest thing still standing; one removed in the meantime (a double tap
/// on the rope, a deleted rope point) is passed over. Entries name the level record they were made in, so a
/// restart, the next stage or another level (each a new record) forgets the old ones without being told.
/// </summary>
public sealed class BuildHistory
{
    private readonly struct Made
    {
        public readonly StructureEntity Entity;
        public readonly Anchor? Start, End;
        public readonly GameObject? Point;

        public Made(StructureEntity entity, Anchor? start, Anchor? end, GameObject? point)
        {
            Entity = entity;
            Start = start;
            End = end;
            Point = point;
        }
    }

    private readonly List<Made> m_Made = new();

    public void RopeJoined(StructureEntity entity, Anchor start, Anchor end) => Add(new Made(entity, start, end, null));

    public void PointPlaced(StructureEntity entity, GameObject point) => Add(new Made(entity, null, null, point));

    private void Add(Made made)
    {
        // Only the current record's entries can ever be undone: drop the rest as soon as a new record builds.
        m_Made.RemoveAll(m => m.Entity != made.Entity);
        m_Made.Add(made);
    }

    /// <summary>Removes the newest thing of this record that still stands; false when there is none.</summary>
    public bool UndoLast(GameMgr mgr, StructureEntity entity)
    {
        while (m_Made.Count > 0)
        {
            var made = m_Made[^1];
            m_Made.RemoveAt(m_Made.Count - 1);
            if (made.Entity != entity) continue;
            if (made.Point != null ? TakeDownPoint(mgr, made.Point) : TakeDownRope(mgr, entity, made.Start, made.End)) return true;
        }
        return false;
    }

    // The rope comes down exactly as a double tap on a player-built rope takes it: its links go and the count drops.
    private static bool TakeDownRope(GameMgr mgr, StructureEntity entity, Anchor? start, Anchor? end)
    {
        var chain = ChainOf(start, end);
        if (chain == null) return false;
        mgr.ForgetRopeOutline(chain);
        chain.RemoveLinkNode();
        entity.CurConnectedCount = entity.CurConnectedCount - 1;
        return true;
    }

    /// <summary>
    /// The rope component that holds the links of the pair's rope: of the pair's four rope ends (their own and the
    /// ones a computed-length join adds), the connected one that is not the weight end. A pair is only joined when
    /// none of the four is connected, so a connected one is this join's until it comes down.
    /// </summary>
    private static Rope? ChainOf(Anchor? start, Anchor? end)
    {
        if (!EngineObject.Alive(start) || !EngineObject.Alive(end)) return null;
        Rope?[] ends = [start!.Rope, end!.Rope, start.OtherRope, end.OtherRope];
        foreach (var r in ends)
            if (EngineObject.Alive(r) && r!.Connected && r is not ConnectWeight) return r;
        return null;
    }

    // A rope point goes as a double tap on it deletes it; a rope to it was made later, so it came down first.
    private static bool TakeDownPoint(GameMgr mgr, GameObject point)
    {
        if (!EngineObject.Alive(point)) return false;
        var anchor = point.GetComponentInChildren<Anchor>();
        if (anchor == null) { EngineObject.Destroy(point); return true; }
        mgr.ForgetSelection(anchor);
        anchor.DeleteAnchor();
        return true;
    }
}
