using Counterweight.Game.Physics;

namespace Counterweight.Game.Interaction;

/// <summary>
/// The one rope whose outline shows: the rope a first tap picked, which a second tap on it cuts. Held apart so that
/// every way an outline ends (a tap on nothing, a cut, a restart, a rope's links taken away) goes through one place
/// and no rope is left lit after the player moved on.
/// </summary>
public sealed class RopeOutline
{
    /// <summary>The rope outlined now, or none.</summary>
    public Rope? Rope { get; private set; }

    /// <summary>Moves the outline to this rope (none: no outline).</summary>
    internal void Move(Rope? rope)
    {
        if (Rope != null) Rope.HideOutline();
        if (rope != null) rope.ShowOutline();
        Rope = rope;
    }

    /// <summary>No rope outlined any more.</summary>
    internal void Clear()
    {
        if (Rope != null) Rope.HideOutline();
        Rope = null;
    }

    /// <summary>Clears the outline when it is on this rope (its links are about to go).</summary>
    internal void Forget(Rope rope)
    {
        if (Rope == rope) Clear();
    }
}
