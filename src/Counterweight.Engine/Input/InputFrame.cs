using System.Numerics;

namespace Counterweight.Engine;

/// <summary>
/// The raw state a backend reports for one frame: pointer, buttons, wheel, held keys, typed text, real touches and
/// the presses and releases that came since the last frame.
/// Positions are in pixels with the origin at the bottom-left corner and y up.
/// </summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    /// <summary>Pointer buttons held now: 0 left (primary), 1 right, 2 middle.</summary>
    public readonly bool[] ButtonsHeld = new bool[3];
    public float Wheel;
    public readonly HashSet<KeyCode> KeysHeld = new();
    public readonly System.Text.StringBuilder Typed = new();
    /// <summary>Real touches as the platform reports them (position per finger id); empty on a desktop.</summary>
    public readonly List<(int Id, Vector2 Position)> Touches = new();
    /// <summary>Whether the platform has real touches; without, the left button stands in for one touch.</summary>
    public bool HasTouchScreen;
    /// <summary>
    /// The presses and releases since the last frame, in order, from a backend that sees them (a window's events);
    /// the held states above are those after the last of them. Empty from a source that knows held states only.
    /// </summary>
    public readonly List<InputEdge> Edges = new();

    internal void ClearTransient()
    {
        Wheel = 0;
        Typed.Clear();
        Edges.Clear();
    }
}

/// <summary>Fills an <see cref="InputFrame"/> once per frame (a window backend, or a script in tests).</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
