/*
 * Copies the state a script has set into the frame on each poll: pointer, buttons, keys and
 * touches stay as set until the script changes them, while wheel and text are handed over once and
 * then reset.
 */
using System.Numerics;

namespace Counterweight.Engine;

/// <summary>An input source driven by code: tests and input scripts set what is held and pressed.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    public Vector2 Pointer;
    public readonly bool[] Buttons = new bool[3];
    public readonly HashSet<KeyCode> Keys = new();
    public float PendingWheel;
    public string PendingText = "";
    public readonly List<(int Id, Vector2 Position)> Touches = new();
    public bool HasTouchScreen;

    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = Pointer;
        Array.Copy(Buttons, frame.ButtonsHeld, 3);
        frame.KeysHeld.Clear();
        frame.KeysHeld.UnionWith(Keys);
        frame.Wheel = PendingWheel;
        PendingWheel = 0;
        // Appending is enough because InputState empties Typed before it polls, so the text shows
        // up in one frame.
        if (PendingText.Length > 0) { frame.Typed.Append(PendingText); PendingText = ""; }
        frame.Touches.Clear();
        frame.Touches.AddRange(Touches);
        frame.HasTouchScreen = HasTouchScreen;
    }
}
