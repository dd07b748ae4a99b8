using Counterweight.Desktop.Window;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Tests.Window;

/// <summary>The real program in a private X server: it draws, takes clicks and typed Chinese.</summary>
public sealed class ShowcaseWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void A_frame_trace_that_cannot_be_written_fails_the_run_as_a_screenshot_does()
    {
        using var x = new XvfbSession();
        // A folder where a file stands cannot be made, so the trace has nowhere to go.
        var blocker = Path.Combine(Path.GetTempPath(), $"cw-trace-{Environment.ProcessId}");
        File.WriteAllText(blocker, "");
        try
        {
            using var run = new ProgramRun(x.Display, "--scene", "Showcase", "--frames", "5", "--frame-trace", Path.Combine(blocker, "t.csv"));
            Assert.Equal(1, run.WaitForExit(Limit));
            Assert.Contains("could not write the frame trace", run.Output + run.Errors);
        }
        finally { File.Delete(blocker); }
    }

    [WindowFact]
    public void ShowcaseRendersAVariedScreenshot()
    {
        using var x = new XvfbSession();
        var png = Path.Combine(Path.GetTempPath(), $"cw-showcase-{Environment.ProcessId}.png");
        File.Delete(png);
        using (var run = new ProgramRun(x.Display, "--scene", "Showcase", "--frames", "20", "--screenshot", png, "--stats"))
        {
            Assert.Equal(0, run.WaitForExit(Limit));
            Assert.Contains("fps", run.Output);
        }
        Assert.True(File.Exists(png), "no screenshot written");
        var img = RL.Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1280, img.Width);
            Assert.Equal(720, img.Height);
            var colours = new HashSet<(byte, byte, byte)>();
            for (int py = 0; py < img.Height; py += 12)
                for (int px = 0; px < img.Width; px += 12)
                {
                    var c = RL.Raylib.GetImageColor(img, px, py);
                    colours.Add((c.R, c.G, c.B));
                }
            Assert.True(colours.Count > 100, $"only {colours.Count} distinct colours: a blank or flat frame");
            var sky = RL.Raylib.GetImageColor(img, 20, 10);
            var ground = RL.Raylib.GetImageColor(img, 640, 700);
            Assert.True(sky.B > sky.G && sky.B > sky.R, $"sky at the top is not blue: {sky.R},{sky.G},{sky.B}");
            Assert.True(ground.G > ground.B, $"ground at the bottom is not green: {ground.R},{ground.G},{ground.B}");
        }
        finally { RL.Raylib.UnloadImage(img); File.Delete(png); }
    }

    [WindowFact]
    public void ButtonClickReachesItsListener()
    {
        using var x = new XvfbSession();
        using var run = new ProgramRun(x.Display, "--scene", "Showcase", "--frames", "100000");
        Assert.True(run.WaitForOutput(ShowcaseHooks.ReadyLine, Limit), "the showcase never drew: " + run.Errors);
        Click(x, ShowcaseHooks.ButtonCentre);
        Assert.True(run.WaitForOutput(ShowcaseHooks.ClickedLine, TimeSpan.FromSeconds(20)), "the click was not seen: " + run.Output);
    }

    [WindowFact]
    public void TypedChineseAppearsInTheField()
    {
        using var x = new XvfbSession();
        using var run = new ProgramRun(x.Display, "--scene", "Showcase", "--frames", "100000");
        Assert.True(run.WaitForOutput(ShowcaseHooks.ReadyLine, Limit), "the showcase never drew: " + run.Errors);
        Click(x, ShowcaseHooks.FieldCentre);
        Thread.Sleep(200);
        // One character per call: xdotool maps a spare key for each Chinese character, and a press sent before the
        // program has seen the new key map is lost at the X level, so a character that never arrives is sent again.
        string expected = "";
        foreach (var ch in new[] { "配", "重", "a", "b" })
        {
            expected += ch;
            bool seen = false;
            for (int attempt = 0; attempt < 3 && !seen; attempt++)
            {
                // On a busy machine a frame can outlast the click, so that its press and release land in one frame
                // and the field never takes focus: before the first character is in, clicking again is harmless.
                if (attempt > 0 && expected.Length == 1) { Click(x, ShowcaseHooks.FieldCentre); Thread.Sleep(200); }
                x.XDoTool($"type --delay 60 {ch}");
                seen = run.WaitForOutput(ShowcaseHooks.TextLinePrefix + expected + "\n", TimeSpan.FromSeconds(5));
            }
            Assert.True(seen, $"typed '{ch}' never reached the field: " + run.Output);
        }
        Assert.DoesNotContain(ShowcaseHooks.TextLinePrefix + expected + "b", run.Output);
    }

    private static void Click(XvfbSession x, System.Numerics.Vector2 at)
    {
        var window = x.XDoTool("search --name Counterweight").Split('\n')[0];
        x.XDoTool($"mousemove --window {window} {(int)at.X} {(int)at.Y}");
        Thread.Sleep(100);
        x.XDoTool("mousedown 1");
        Thread.Sleep(50);
        x.XDoTool("mouseup 1");
    }
}
