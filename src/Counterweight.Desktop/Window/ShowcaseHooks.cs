using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Ui;

namespace Counterweight.Desktop.Window;

/// <summary>
/// Lines the showcase prints when its widgets are used, so that window tests (which only see the program from
/// outside) can tell a click or typed text arrived. Also where those widgets sit on a 1280×720 window, and what
/// the pointer did as the game saw it: input sent from outside reaches the game only at its next frame, so a
/// press and a release sent closer together than one frame would be one frame's state and no click at all.
/// </summary>
public static class ShowcaseHooks
{
    public const string ClickedLine = "showcase: button clicked";
    public const string TextLinePrefix = "showcase: input text: ";
    public const string EndEditLinePrefix = "showcase: edit ended: ";
    public const string ReadyLine = "showcase: ready";
    public const string FieldFocusedLine = "showcase: input field focused";
    public const string PointerLinePrefix = "showcase: pointer ";

    /// <summary>Centres of the button and the text field in window pixels from the top-left.</summary>
    public static readonly Vector2 ButtonCentre = new(985, 196), FieldCentre = new(1065, 398);

    /// <summary>The line printed after a frame whose pointer (window pixels from the top-left) or left button differ from the frame before's.</summary>
    public static string PointerLine(Vector2 topLeft, bool down) => $"{PointerLinePrefix}{(int)MathF.Round(topLeft.X)},{(int)MathF.Round(topLeft.Y)} {(down ? "down" : "up")}";

    public static void Attach(World world)
    {
        var button = UiInput.ButtonByName("Showcase Button");
        if (button != null) button.OnClick.AddListener(() => Console.WriteLine(ClickedLine));
        else Log.Error("showcase: no button named 'Showcase Button'");
        var field = GameObject.Find("Showcase Field")?.GetComponent<InputField>();
        if (field != null)
        {
            field.OnValueChanged.AddListener(t => Console.WriteLine(TextLinePrefix + t));
            field.OnEndEdit.AddListener(t => Console.WriteLine(EndEditLinePrefix + t));
        }
        else Log.Error("showcase: no input field named 'Showcase Field'");
        bool announced = false, focused = false;
        string? pointer = null;
        world.FrameEnded += () =>
        {
            if (!announced) { announced = true; Console.WriteLine(ReadyLine); }
            var p = Engine.Input.MousePosition;
            string now = PointerLine(new Vector2(p.X, world.ScreenHeight - p.Y), Engine.Input.GetMouseButton(0));
            if (now != pointer) { pointer = now; Console.WriteLine(now); }
            bool nowFocused = field != null && field.IsFocused;
            if (nowFocused && !focused) Console.WriteLine(FieldFocusedLine);
            focused = nowFocused;
        };
    }
}
