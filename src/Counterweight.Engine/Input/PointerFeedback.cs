namespace Counterweight.Engine;

/// <summary>The pointer's shape the game asks for: what a click or a drag at the pointer would do.</summary>
public enum PointerShape
{
    /// <summary>Nothing under the pointer answers a click.</summary>
    Default,
    /// <summary>A click acts on what is under the pointer (a button, a rope, an anchor, a face).</summary>
    Hand,
    /// <summary>A drag turns the selected model.</summary>
    Turn,
}

/// <summary>
/// What the pointer shows this frame, written by the game and read by the window backend: the shape of the
/// pointer, and the one scene object lit because it is under the pointer (drawn with a hull in
/// <see cref="HoverColor"/>, like an outline). Lives as long as the world; headless runs simply never read it.
/// </summary>
public sealed class PointerFeedback
{
    /// <summary>Off: nothing is lit and the pointer keeps its default shape (a run measuring the cost of hovering).</summary>
    public bool HoverEnabled = true;
    public PointerShape Shape;
    /// <summary>The object lit under the pointer, its renderers and its descendants'; null for none.</summary>
    public GameObject? HoverTarget;
    /// <summary>Paler than the selection's outline, so a lit object never reads as selected.</summary>
    public Color HoverColor = new(1f, 1f, 1f, 0.85f);
    public float HoverWidth = 0.03f;

    /// <summary>The feedback of the current world (made on first use).</summary>
    public static PointerFeedback Current => World.Current.GetOrAddService<PointerFeedback>();

    public static PointerFeedback Of(World world) => world.GetOrAddService<PointerFeedback>();
}
