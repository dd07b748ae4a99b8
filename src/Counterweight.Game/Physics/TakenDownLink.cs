using Counterweight.Engine;

namespace Counterweight.Game.Physics;

/// <summary>
/// What a rope's list of link bodies holds in place of a link taken down: one destroyed body per run. The links
/// themselves go back to the pool and may hang in another rope soon after, yet whoever reads the list (a cut is a
/// link no longer alive) must go on seeing a gone link there, as it did when taken-down links were destroyed.
/// </summary>
internal sealed class TakenDownLink
{
    private Rigidbody? m_Body;

    public static Rigidbody Of(World world)
    {
        var self = world.GetOrAddService<TakenDownLink>();
        if (self.m_Body != null) return self.m_Body;
        // Made as a template, so it never enters the physics, then destroyed: never alive.
        GameObject go;
        using (world.CreatingTemplates()) go = new GameObject("TakenDownLink");
        var body = go.AddComponent<Rigidbody>();
        EngineObject.DestroyImmediate(go);
        return self.m_Body = body;
    }
}
