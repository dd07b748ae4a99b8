using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Physics;
using EnginePhysics = Counterweight.Engine.Physics;

namespace Counterweight.Game.Play;

/// <summary>
/// Shows the pegs of the model under the pointer in Explorer, while it hovers and while a press is held: a player
/// sees where a rope point can go before tapping, and that a tap between pegs goes to the nearest of them.
/// </summary>
public sealed class PegHover
{
    private Model? m_Shown;
    private GameObject? m_LevelRoot;
    private bool m_LevelHasPegs;
    private Vector2 m_LastPointer = new(float.NaN);

    /// <summary>True when the model's level offers pegs at all (then rope points go nowhere else).</summary>
    public bool LevelHasPegs(Model model)
    {
        var root = model.Transform.Root.GameObject;
        if (root != m_LevelRoot)
        {
            m_LevelRoot = root;
            m_LevelHasPegs = root.GetComponentsInChildren<RopePeg>(true).Length > 0;
        }
        return m_LevelHasPegs;
    }

    public void Update(Vector2 pointer)
    {
        // Before the judging nothing moves under a still pointer: the ray is cast again only when it moves.
        if (pointer == m_LastPointer && (m_Shown is null || EngineObject.Alive(m_Shown))) return;
        m_LastPointer = pointer;
        var cam = Camera.Main;
        Model? over = null;
        if (cam != null && EnginePhysics.Raycast(cam.ScreenPointToRay(pointer), out var hit, float.PositiveInfinity,
                EnginePhysics.DefaultRaycastLayers, QueryTriggerInteraction.Collide) && hit.Collider != null)
            over = hit.Collider.GameObject.GetComponentInParent<Model>();
        if (over == m_Shown && EngineObject.Alive(over)) return;
        HideShown();
        if (over == null) return;
        foreach (var peg in RopePeg.Of(over)) peg.ShowMarker(true);
        m_Shown = over;
    }

    /// <summary>Hides the pegs shown; the next update looks again wherever the pointer is.</summary>
    public void Clear()
    {
        m_LastPointer = new Vector2(float.NaN);
        HideShown();
    }

    private void HideShown()
    {
        if (EngineObject.Alive(m_Shown))
            foreach (var peg in RopePeg.Of(m_Shown!)) peg.ShowMarker(false);
        m_Shown = null;
    }
}
