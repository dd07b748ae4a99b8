using Counterweight.Engine;
using Counterweight.Engine.Ui;

namespace Counterweight.Desktop.Window;

/// <summary>
/// Lines the showcase prints when its widgets are used, so that window tests (which only see the program from
/// outside) can tell a click or typed text arrived. Also where those widgets sit on a 1280×720 window.
/// </summary>
public static class ShowcaseHooks
{
    public const string ClickedLine = "showcase: button clicked";
    public const string TextLinePrefix = "showcase: input text: ";
    public const string EndEditLinePrefix = "showcase: edit ended: ";
    public const string ReadyLine = "showcase: ready";

    /// <summary>Centres of the button and the text field in window pixels from the top-left.</summary>
    public static readonly System.Numerics.Vector2 ButtonCentre = new(985, 196), FieldCentre = new(1065, 398);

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
        bool announced = false;
        world.FrameEnded += () => { if (!announced) { announced = true; Console.WriteLine(ReadyLine); } };
    }
}
