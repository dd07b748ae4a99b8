using Counterweight.Engine;

namespace Counterweight.Game.Physics;

/// <summary>
/// The ropes and anchors of the current world, in the order they were made, so the pointer's pick can measure
/// its distance to each of them every frame without searching the scene (and without allocating).
/// </summary>
public sealed class PickRegistry
{
    public readonly List<Rope> Ropes = new();
    public readonly List<Anchor> Anchors = new();

    public static PickRegistry Current => World.Current.GetOrAddService<PickRegistry>();
}
