using Counterweight.Engine;

namespace Counterweight.Game.Physics;

/// <summary>
/// The collision matrix of the main scene, as data: pairs of layers that never touch. Rope links live on their own
/// layer and pass through models and ground, so a chain hanging from a rope point on a model's face never bumps the
/// model (which in Explorer would count as a collision and fail the level).
/// </summary>
public sealed class LayerCollisionRules : Behaviour
{
    /// <summary>Layer pairs as a flat list: a1, b1, a2, b2, ...</summary>
    public int[] IgnoredPairs = Array.Empty<int>();

    protected override void Awake()
    {
        if (IgnoredPairs.Length % 2 != 0) Log.Error($"LayerCollisionRules on {GameObject.Path}: IgnoredPairs needs pairs of layers");
        for (int i = 0; i + 1 < IgnoredPairs.Length; i += 2) Engine.Physics.IgnoreLayerCollision(IgnoredPairs[i], IgnoredPairs[i + 1]);
    }
}
