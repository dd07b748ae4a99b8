/*
 * Copies raylib's current input state into an InputFrame that the caller owns. A table pairing
 * engine keys with raylib keys is built once for the class, and each Poll walks it to find the
 * keys that are down. Buttons, wheel, keys and touches are overwritten or cleared on every call,
 * while typed characters are only appended to what the frame already holds.
 */
using System.Numerics;
using System.Text;
using Counterweight.Engine;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Input;

/// <summary>Reads raylib's mouse, wheel, keys, typed characters and touches into the engine's frame (y flipped to bottom-left).</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Key, RL.KeyboardKey Raylib)[] Keys = BuildKeys();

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
        // Raylib measures y downwards from the top, so y is subtracted from this height: at 720, a
        // pointer at y 100 becomes 620.
        int h = RL.Raylib.GetScreenHeight();
        var m = RL.Raylib.GetMousePosition();
        frame.PointerPosition = new Vector2(m.X, h - m.Y);
        frame.ButtonsHeld[0] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        frame.ButtonsHeld[1] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Right);
        frame.ButtonsHeld[2] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Middle);
        frame.Wheel = RL.Raylib.GetMouseWheelMove();
        frame.KeysHeld.Clear();
        foreach (var (key, rk) in Keys) if (RL.Raylib.IsKeyDown(rk)) frame.KeysHeld.Add(key);
        // Each call takes one character off raylib's queue and 0 means it is empty. The validity
        // test is needed because ConvertFromUtf32 throws on surrogates and out-of-range values.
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
}
