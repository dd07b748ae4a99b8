/*
 * Draws a panel over the view and works its widgets in the same call. DrawOverlay turns the mouse
 * position into window pixels, lets Handle update the press, drag, focus, slider and text state,
 * then draws from that state, so a click or typed character shows in the same frame. Input is
 * polled while drawing, so the code expects one call per frame. Hit tests and drawing share the
 * same rectangles, which do not follow the window's size.
 */
using System.Numerics;
using System.Text;
using Counterweight.Desktop.Fonts;
using Counterweight.Desktop.Rendering;
using Counterweight.Engine;
using RL = Raylib_cs;
using EInput = Counterweight.Engine.Input;

namespace Counterweight.Desktop.Window;

/// <summary>
/// The showcase's panel of widgets (a button, a slider, a filled image, labels in two scripts and a text field),
/// drawn and handled directly until the engine's widgets are available here. It prints a line when the button is
/// clicked and when the field's text changes, so that window tests can see both.
/// </summary>
public sealed class ShowcasePanel(FontCache fonts) : IOverlay
{
    public const string ClickedLine = "showcase: button clicked";
    /// <summary>
    /// The field's whole text follows the prefix, not only the characters just typed.
    /// </summary>
    public const string TextLinePrefix = "showcase: input text: ";
    public const string ReadyLine = "showcase: ready";

    /// <summary>Centres of the button and the text field in window pixels from the top-left, for tests that click them.</summary>
    public static readonly Vector2 ButtonCentre = new(985, 194), FieldCentre = new(1065, 392);

    private static readonly RL.Rectangle Panel = new(880, 40, 370, 470);
    /// <summary>
    /// ButtonCentre is the middle of this: 910 + 150 / 2 = 985, 170 + 48 / 2 = 194. Move them
    /// together, as with FieldRect and FieldCentre.
    /// </summary>
    private static readonly RL.Rectangle ButtonRect = new(910, 170, 150, 48);
    private static readonly RL.Rectangle SliderRect = new(910, 250, 300, 16);
    private static readonly RL.Rectangle FillRect = new(910, 300, 300, 28);
    private static readonly RL.Rectangle FieldRect = new(910, 370, 310, 44);

    private readonly StringBuilder m_Text = new();
    /// <summary>
    /// m_Text as a string, renewed only on a change, so drawing need not build it each frame.
    /// </summary>
    private string m_TextShown = "";
    /// <summary>
    /// A press sets all three from where it landed; release clears the first two, while focus lasts
    /// until a press outside the field.
    /// </summary>
    private bool m_Pressed, m_Dragging, m_Focused;
    private float m_Slider = 0.4f;
    private int m_Clicks;
    private bool m_Announced;

    public void DrawOverlay(World world)
    {
        var h = RL.Raylib.GetScreenHeight();
        var p = EInput.MousePosition;
        // The engine's y runs up from the bottom edge, the rectangles' down from the top: in a
        // window 720 high, 526 becomes 194.
        var mouse = new Vector2(p.X, h - p.Y);
        Handle(mouse);

        RL.Raylib.DrawRectangleRounded(Panel, 0.05f, 8, new RL.Color(20, 24, 32, 210));
        fonts.Draw("Counterweight showcase", new Vector2(910, 60), 26, RL.Color.White);
        fonts.Draw("配重 · 绳索与物理谜题", new Vector2(910, 96), 28, new RL.Color(255, 220, 120, 255));
        fonts.Draw($"Clicks: {m_Clicks}", new Vector2(1080, 184), 20, RL.Color.White);

        bool hover = RL.Raylib.CheckCollisionPointRec(mouse, ButtonRect);
        // Pressed wins over hover, so the button stays dark while held even if the pointer slides
        // off it.
        var bc = m_Pressed ? new RL.Color(40, 110, 200, 255) : hover ? new RL.Color(80, 150, 240, 255) : new RL.Color(60, 130, 220, 255);
        RL.Raylib.DrawRectangleRounded(ButtonRect, 0.3f, 8, bc);
        var label = "按钮 Button";
        var size = fonts.Measure(label, 22);
        fonts.Draw(label, new Vector2(ButtonRect.X + (ButtonRect.Width - size.X) / 2, ButtonRect.Y + (ButtonRect.Height - size.Y) / 2), 22, RL.Color.White);

        fonts.Draw($"Slider {m_Slider:0.00}", new Vector2(910, 226), 18, RL.Color.LightGray);
        RL.Raylib.DrawRectangleRounded(SliderRect, 1f, 8, new RL.Color(70, 70, 80, 255));
        RL.Raylib.DrawRectangleRounded(SliderRect with { Width = SliderRect.Width * m_Slider }, 1f, 8, new RL.Color(90, 200, 120, 255));
        RL.Raylib.DrawCircleV(new Vector2(SliderRect.X + SliderRect.Width * m_Slider, SliderRect.Y + SliderRect.Height / 2), 13, RL.Color.White);

        // An image filled horizontally by the slider's value.
        RL.Raylib.DrawRectangleRec(FillRect, new RL.Color(50, 40, 40, 255));
        RL.Raylib.DrawRectangleGradientH((int)FillRect.X, (int)FillRect.Y, (int)(FillRect.Width * m_Slider), (int)FillRect.Height, new RL.Color(230, 80, 60, 255), new RL.Color(250, 200, 60, 255));
        fonts.Draw("填充 Fill", new Vector2(FillRect.X + 8, FillRect.Y + 4), 18, RL.Color.White);

        RL.Raylib.DrawRectangleRec(FieldRect, m_Focused ? new RL.Color(250, 250, 255, 255) : new RL.Color(225, 228, 235, 255));
        RL.Raylib.DrawRectangleLinesEx(FieldRect, 2, m_Focused ? new RL.Color(60, 130, 220, 255) : RL.Color.Gray);
        if (m_TextShown.Length == 0) fonts.Draw("输入文字… Type here", new Vector2(FieldRect.X + 10, FieldRect.Y + 11), 22, RL.Color.Gray);
        else fonts.Draw(m_TextShown, new Vector2(FieldRect.X + 10, FieldRect.Y + 11), 22, RL.Color.Black);
        // The caret shows for the first half of each second: 3.2 s gives 6, even and drawn; 3.7 s
        // gives 7, hidden.
        if (m_Focused && (int)(Time.RealtimeSinceStartup * 2) % 2 == 0)
        {
            float cx = FieldRect.X + 10 + fonts.Measure(m_TextShown, 22).X + 1;
            RL.Raylib.DrawRectangle((int)cx, (int)FieldRect.Y + 10, 2, 24, RL.Color.Black);
        }
        fonts.Draw("English 和 中文 labels, 0123456789", new Vector2(910, 440), 20, RL.Color.White);
        if (!m_Announced) { m_Announced = true; Console.WriteLine(ReadyLine); }
    }

    private void Handle(Vector2 mouse)
    {
        if (EInput.GetMouseButtonDown(0))
        {
            m_Pressed = RL.Raylib.CheckCollisionPointRec(mouse, ButtonRect);
            // Reaches 12 pixels above and below the thin bar, y 238 to 278 instead of 250 to 266,
            // to cover the knob's height.
            var grip = SliderRect with { Y = SliderRect.Y - 12, Height = SliderRect.Height + 24 };
            m_Dragging = RL.Raylib.CheckCollisionPointRec(mouse, grip);
            m_Focused = RL.Raylib.CheckCollisionPointRec(mouse, FieldRect);
        }
        // Only the press must land on the grip; the pointer may then leave it. An x of 1060 gives
        // 150 / 300 = 0.5, and positions past either end clamp to 0 or 1.
        if (m_Dragging && EInput.GetMouseButton(0)) m_Slider = Math.Clamp((mouse.X - SliderRect.X) / SliderRect.Width, 0, 1);
        if (EInput.GetMouseButtonUp(0))
        {
            // A click needs both press and release on the button, so sliding off before letting go
            // cancels it.
            if (m_Pressed && RL.Raylib.CheckCollisionPointRec(mouse, ButtonRect))
            {
                m_Clicks++;
                Console.WriteLine(ClickedLine);
            }
            m_Pressed = false;
            m_Dragging = false;
        }
        if (!m_Focused) return;
        bool changed = false;
        if (EInput.InputString.Length > 0) { m_Text.Append(EInput.InputString); changed = true; }
        if (EInput.GetKeyDown(KeyCode.Backspace) && m_Text.Length > 0)
        {
            // A character stored as a surrogate pair takes two chars; removing only the second
            // would leave half a character behind.
            int cut = m_Text.Length >= 2 && char.IsLowSurrogate(m_Text[^1]) ? 2 : 1;
            m_Text.Length -= cut;
            changed = true;
        }
        if (changed)
        {
            m_TextShown = m_Text.ToString();
            Console.WriteLine(TextLinePrefix + m_TextShown);
        }
    }
}
