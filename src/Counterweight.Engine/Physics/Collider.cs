namespace Counterweight.Engine;

/// <summary>Base of all colliders. The physics layer fills this in.</summary>
public abstract class Collider : Behaviour
{
}
