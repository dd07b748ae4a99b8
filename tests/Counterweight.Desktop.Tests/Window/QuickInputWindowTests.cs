using System.Diagnostics;
using Counterweight.Desktop.Window;

namespace Counterweight.Desktop.Tests.Window;

/// <summary>
/// Quick clicks and key taps in the real window, sent with xdotool so that press and release come back to back
/// (as a touchpad's tap-to-click gives them) or 10 ms apart: every one reaches the game. Each waits for the game
/// to report the one before, so a lost one fails the test however slow the machine is.
/// </summary>
public sealed class QuickInputWindowTests
{
    private static readonly TimeSpan Ready = TimeSpan.FromSeconds(60), Each = TimeSpan.FromSeconds(20);

    [WindowTheory]
    [InlineData(0)]
    [InlineData(10)]
    public void Every_quick_click_reaches_the_button(int holdMs)
    {
        using var x = new XvfbSession();
        using var run = new ProgramRun(x.Display, "--scene", "Showcase", "--frames", "1000000");
        Assert.True(run.WaitForOutput(ShowcaseHooks.ReadyLine, Ready), "the showcase never drew: " + run.Errors);
        MoveTo(x, ShowcaseHooks.ButtonCentre);
        for (int i = 1; i <= 8; i++)
        {
            x.XDoTool(holdMs == 0 ? "mousedown 1 mouseup 1" : $"mousedown 1 sleep {holdMs / 1000.0:0.000} mouseup 1");
            Assert.True(WaitForCount(run, ShowcaseHooks.ClickedLine, i), $"click {i} of 8 ({holdMs} ms) was not seen: {Count(run.Output, ShowcaseHooks.ClickedLine)} seen");
        }
    }

    [WindowFact]
    public void Every_quick_return_ends_the_edit_and_every_quick_click_gives_the_field_its_focus_again()
    {
        using var x = new XvfbSession();
        using var run = new ProgramRun(x.Display, "--scene", "Showcase", "--frames", "1000000");
        Assert.True(run.WaitForOutput(ShowcaseHooks.ReadyLine, Ready), "the showcase never drew: " + run.Errors);
        MoveTo(x, ShowcaseHooks.FieldCentre);
        string text = "";
        foreach (var ch in new[] { "a", "b", "c" })
        {
            x.XDoTool("mousedown 1 mouseup 1");
            text += ch;
            // Typed text before the focus arrived is not taken; the focus is what the quick click gave.
            x.XDoTool($"type --delay 60 {ch}");
            Assert.True(run.WaitForOutput(ShowcaseHooks.TextLinePrefix + text + "\n", Each), $"'{ch}' did not reach the field: the quick click gave it no focus\n{run.Output}");
            x.XDoTool("keydown --delay 0 Return keyup --delay 0 Return");
            Assert.True(run.WaitForOutput(ShowcaseHooks.EndEditLinePrefix + text + "\n", Each), $"the quick Return after '{text}' was not seen\n{run.Output}");
        }
    }

    [WindowFact]
    public void Every_quick_f11_turns_full_screen_on_or_off()
    {
        using var x = new XvfbSession(1600, 900);
        using var run = new ProgramRun(x.Display, "--scene", "Showcase", "--frames", "1000000");
        Assert.True(run.WaitForOutput(ShowcaseHooks.ReadyLine, Ready), "the showcase never drew: " + run.Errors);
        string window = x.XDoTool("search --name Counterweight").Split('\n')[0];
        for (int i = 1; i <= 4; i++)
        {
            x.XDoTool("keydown --delay 0 F11 keyup --delay 0 F11");
            string want = i % 2 == 1 ? "1600x900" : "1280x720";
            var sw = Stopwatch.StartNew();
            string geometry = "";
            while (sw.Elapsed < Each && !(geometry = x.XDoTool($"getwindowgeometry {window}")).Contains(want)) Thread.Sleep(100);
            Assert.True(geometry.Contains(want), $"F11 {i} of 4 was not seen: the window is {geometry}");
        }
    }

    private static void MoveTo(XvfbSession x, System.Numerics.Vector2 at)
    {
        var window = x.XDoTool("search --name Counterweight").Split('\n')[0];
        x.XDoTool($"mousemove --window {window} {(int)at.X} {(int)at.Y}");
    }

    private static int Count(string output, string line) => output.Split('\n').Count(l => l.TrimEnd('\r') == line);

    private static bool WaitForCount(ProgramRun run, string line, int count)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < Each)
        {
            if (Count(run.Output, line) >= count) return true;
            Thread.Sleep(50);
        }
        return Count(run.Output, line) >= count;
    }
}
