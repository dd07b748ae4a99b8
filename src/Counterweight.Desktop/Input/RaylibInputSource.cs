using System.Numerics;
using System.Text;
using Counterweight.Engine;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Input;

/// <summary>
/// Reads raylib's mouse, wheel, keys, typed characters and touches into the engine's frame (y flipped to
/// bottom-left), with every press and release since the last frame: the buttons' from <see cref="GlfwButtonEvents"/>,
/// the keys' from raylib's queue of pressed keys (a key pressed and released between two frames is in the queue but
/// no longer down). Made once the window is open; disposed before it closes.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly (KeyCode Key, RL.KeyboardKey Raylib)[] Keys = BuildKeys();
    // raylib key number -> our key, for the queue of pressed keys (raylib's numbers stay below 400).
    private static readonly KeyCode[] ByRaylib = BuildByRaylib();

    private readonly GlfwButtonEvents m_Buttons = new();
    // Whether each key (by our number) was down at the last poll, and whether it is in this poll's queue.
    private readonly bool[] m_WasDown = new bool[(int)KeyCode.F12 + 1];
    private readonly bool[] m_Queued = new bool[(int)KeyCode.F12 + 1];

    /// <summary>Whether quick clicks are seen (the button callback is in place).</summary>
    public bool SeesQuickClicks => m_Buttons.Installed;

    public void Dispose() => m_Buttons.Dispose();

    private static KeyCode[] BuildByRaylib()
    {
        var map = new KeyCode[400];
        foreach (var (key, rk) in Keys) map[(int)rk] = key;
        return map;
    }

    private static (KeyCode, RL.KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, RL.KeyboardKey)>();
        // Adding i to the first member works only while letters, digits and function keys have
        // consecutive values in both enums; i = 2 pairs KeyCode.C with raylib's C.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, RL.KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, RL.KeyboardKey.F1 + i));
        list.AddRange([
            (KeyCode.Space, RL.KeyboardKey.Space), (KeyCode.Return, RL.KeyboardKey.Enter), (KeyCode.Escape, RL.KeyboardKey.Escape),
            (KeyCode.Backspace, RL.KeyboardKey.Backspace), (KeyCode.Delete, RL.KeyboardKey.Delete), (KeyCode.Tab, RL.KeyboardKey.Tab),
            (KeyCode.LeftArrow, RL.KeyboardKey.Left), (KeyCode.RightArrow, RL.KeyboardKey.Right), (KeyCode.UpArrow, RL.KeyboardKey.Up),
            (KeyCode.DownArrow, RL.KeyboardKey.Down), (KeyCode.Home, RL.KeyboardKey.Home), (KeyCode.End, RL.KeyboardKey.End),
            (KeyCode.LeftShift, RL.KeyboardKey.LeftShift), (KeyCode.RightShift, RL.KeyboardKey.RightShift),
            (KeyCode.LeftControl, RL.KeyboardKey.LeftControl), (KeyCode.RightControl, RL.KeyboardKey.RightControl),
            (KeyCode.LeftAlt, RL.KeyboardKey.LeftAlt), (KeyCode.RightAlt, RL.KeyboardKey.RightAlt),
        ]);
        return list.ToArray();
    }

    public void Poll(InputFrame frame)
    {
        int h = RL.Raylib.GetScreenHeight();
        var m = RL.Raylib.GetMousePosition();
        frame.PointerPosition = new Vector2(m.X, h - m.Y);
        frame.ButtonsHeld[0] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        frame.ButtonsHeld[1] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Right);
        frame.ButtonsHeld[2] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Middle);
        m_Buttons.TakeEdges(frame.Edges);
        frame.Wheel = RL.Raylib.GetMouseWheelMove();
        PollKeys(frame);
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed())
            if (Rune.IsValid(c)) frame.Typed.Append(char.ConvertFromUtf32(c));
        frame.Touches.Clear();
        int touches = RL.Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var p = RL.Raylib.GetTouchPosition(i);
            frame.Touches.Add((RL.Raylib.GetTouchPointId(i), new Vector2(p.X, h - p.Y)));
        }
        frame.HasTouchScreen = touches > 0;
    }

    private void PollKeys(InputFrame frame)
    {
        Array.Clear(m_Queued);
        for (int rk = RL.Raylib.GetKeyPressed(); rk != 0; rk = RL.Raylib.GetKeyPressed())
        {
            if (rk < 0 || rk >= ByRaylib.Length || ByRaylib[rk] == KeyCode.None) continue;
            int k = (int)ByRaylib[rk];
            // A second press of a key means it was let go in between; so does a press of a key that was down.
            if (m_WasDown[k] || m_Queued[k]) frame.Edges.Add(InputEdge.Key((KeyCode)k, false));
            frame.Edges.Add(InputEdge.Key((KeyCode)k, true));
            m_Queued[k] = true;
            m_WasDown[k] = false;
        }
        frame.KeysHeld.Clear();
        foreach (var (key, rk) in Keys)
        {
            bool down = RL.Raylib.IsKeyDown(rk);
            if (down) frame.KeysHeld.Add(key);
            // Pressed and already let go again: the release comes after the press.
            if (m_Queued[(int)key] && !down) frame.Edges.Add(InputEdge.Key(key, false));
            m_WasDown[(int)key] = down;
        }
    }
}
