using Counterweight.Engine;
using Counterweight.Game.Physics;

namespace Counterweight.Game.Interaction;

/// <summary>What a second selection does with the one before it.</summary>
public enum PairStep
{
    /// <summary>The two cannot pair (different kinds, or two models): the earlier selection is dropped.</summary>
    DropPrevious,
    /// <summary>Two points of one model: refused, a rope there would hold nothing.</summary>
    SameObject,
    /// <summary>One of the two points already holds a rope: refused.</summary>
    AlreadyConnected,
    /// <summary>Two free points of different models: a rope joins them.</summary>
    Join,
}

/// <summary>
/// The anchor or model the player has selected, and whether the last release missed everything selectable (so the
/// selection goes when that release was a short tap). Kept apart from the manager's effects (highlights, notices,
/// the turn, the rope built) so that the rule deciding what two selections in a row mean reads in one place and is
/// the same for the touch step, the keys that take a rope back and the hover that lights what a tap would pick.
/// </summary>
public sealed class Selection
{
    /// <summary>The selection as it was last set, possibly destroyed since with its level.</summary>
    public SelectEntity? Current { get; private set; }

    /// <summary>The selection, when it still exists: one destroyed with its level no longer counts.</summary>
    public SelectEntity? Live => EngineObject.Alive(Current) ? Current : null;

    /// <summary>The last release hit nothing selectable, so a short tap drops the selection at its end.</summary>
    public bool DropOnRelease { get; private set; }

    internal void Take(SelectEntity select)
    {
        DropOnRelease = false;
        Current = select;
    }

    internal void MissedSelectable() => DropOnRelease = true;

    internal void Forget() => Current = null;

    /// <summary>What selecting <paramref name="next"/> after <paramref name="previous"/> (another entity) does.</summary>
    public static PairStep Pair(SelectEntity previous, SelectEntity next)
    {
        // The exact classes: a model and an anchor never pair, nor do two models.
        if (previous.GetType() != next.GetType() || previous is not Anchor start || next is not Anchor end)
            return PairStep.DropPrevious;
        // Anchors sit on a rope end under their model: the grandparent is the model the point belongs to.
        if (Grandparent(start) == Grandparent(end)) return PairStep.SameObject;
        if (IsConnected(start.Rope) || IsConnected(end.Rope) || IsConnected(start.OtherRope) || IsConnected(end.OtherRope))
            return PairStep.AlreadyConnected;
        return PairStep.Join;
    }

    /// <summary>Whether a rope (possibly gone) still holds.</summary>
    public static bool IsConnected(Rope? rope) => EngineObject.Alive(rope) && rope!.Connected;

    private static Transform? Grandparent(Component c) => c.Transform.Parent?.Parent;
}
