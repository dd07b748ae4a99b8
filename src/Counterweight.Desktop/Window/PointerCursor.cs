using Counterweight.Engine;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Window;

/// <summary>Gives the system pointer the shape the game asked for this frame; the system is told only on a change.</summary>
internal sealed class PointerCursor
{
    private PointerShape m_Shown = PointerShape.Default;

    public PointerShape Shown => m_Shown;

    public void Apply(World world)
    {
        var feedback = world.GetService<PointerFeedback>();
        var shape = feedback is { HoverEnabled: true } ? feedback.Shape : PointerShape.Default;
        if (shape == m_Shown) return;
        m_Shown = shape;
        RL.Raylib.SetMouseCursor(ToRaylib(shape));
    }

    // raylib has no turning arrow; the four-way arrow is the usual desktop sign for "drag to move or turn this".
    private static RL.MouseCursor ToRaylib(PointerShape shape) => shape switch
    {
        PointerShape.Hand => RL.MouseCursor.PointingHand,
        PointerShape.Turn => RL.MouseCursor.ResizeAll,
        _ => RL.MouseCursor.Default,
    };
}
