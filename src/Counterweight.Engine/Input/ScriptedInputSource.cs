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
    /// <summary>Presses and releases delivered with the next frame, in order, as a window's events arrive.</summary>
    public readonly List<InputEdge> PendingEdges = new();

    /// <summary>A press and release of the button both before the next frame (a quick click, a touchpad tap).</summary>
    public void ClickWithinFrame(int button = 0)
    {
        PendingEdges.Add(InputEdge.Button(button, true));
        PendingEdges.Add(InputEdge.Button(button, false));
    }

    /// <summary>A press and release of the key both before the next frame.</summary>
    public void TapKeyWithinFrame(KeyCode key)
    {
        PendingEdges.Add(InputEdge.Key(key, true));
        PendingEdges.Add(InputEdge.Key(key, false));
    }

    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = Pointer;
        Array.Copy(Buttons, frame.ButtonsHeld, 3);
        frame.KeysHeld.Clear();
        foreach (var k in Keys) frame.KeysHeld.Add(k);
        frame.Wheel = PendingWheel;
        PendingWheel = 0;
        if (PendingText.Length > 0) { frame.Typed.Append(PendingText); PendingText = ""; }
        frame.Touches.Clear();
        frame.Touches.AddRange(Touches);
        frame.HasTouchScreen = HasTouchScreen;
        frame.Edges.AddRange(PendingEdges);
        PendingEdges.Clear();
    }
}
