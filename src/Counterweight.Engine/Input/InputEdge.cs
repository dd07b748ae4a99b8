namespace Counterweight.Engine;

public enum InputControlKind : byte { Button, Key }

/// <summary>
/// One press or release of a pointer button (0 left, 1 right, 2 middle) or a key, as the platform delivered it
/// between two frames. A backend reports these beside the held state because the held state alone misses a press
/// and release that both fall between two frames (a quick click, a touchpad tap, a key tapped quickly).
/// </summary>
public readonly record struct InputEdge(InputControlKind Kind, int Code, bool Down)
{
    public static InputEdge Button(int button, bool down) => new(InputControlKind.Button, button, down);
    public static InputEdge Key(KeyCode key, bool down) => new(InputControlKind.Key, (int)key, down);
}
