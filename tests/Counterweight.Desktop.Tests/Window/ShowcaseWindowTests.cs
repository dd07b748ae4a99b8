using Counterweight.Desktop.Window;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Tests.Window;

/// <summary>The real program in a private X server: it draws, takes clicks and typed Chinese.</summary>
public sealed class ShowcaseWindowTests
{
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
            Assert.Equal(1, run.WaitForExit());
            Assert.Contains("could not write the frame trace", run.Output + run.Errors);
        }
        finally { File.Delete(blocker); }
    }

    /// <summary>
    /// At every drawing quality the scene fills the window: below full scale it is drawn smaller and stretched over
    /// the whole window (sky at the top, ground at the bottom right), never left in a corner.
    /// </summary>
    [WindowTheory]
    [InlineData(null)]
    [InlineData("off,50")]
    [InlineData("low,75")]
    [InlineData("high,100,auto")]
    public void ShowcaseRendersAVariedScreenshot(string? quality)
    {
        using var x = new XvfbSession();
        var png = Path.Combine(Path.GetTempPath(), $"cw-showcase-{Environment.ProcessId}.png");
        File.Delete(png);
        string[] args = ["--scene", "Showcase", "--frames", "20", "--screenshot", png, "--stats", .. quality != null ? new[] { "--quality", quality } : []];
        using (var run = new ProgramRun(x.Display, args))
        {
            Assert.Equal(0, run.WaitForExit());
            Assert.Contains("fps", run.Output);
            // raylib falls back to its plain shader when one of ours does not build, and only says so in a warning.
            Assert.DoesNotContain("SHADER", run.Output + run.Errors);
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
            var ground = RL.Raylib.GetImageColor(img, 1270, 710);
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
        Assert.True(run.WaitForOutput(ShowcaseHooks.ReadyLine), "the showcase never drew: " + run.Errors);
        Click(x, run, ShowcaseHooks.ButtonCentre);
        Assert.True(run.WaitForOutput(ShowcaseHooks.ClickedLine), "the click was not seen: " + run.Output);
    }

    [WindowFact]
    public void TypedChineseAppearsInTheField()
    {
        using var x = new XvfbSession();
        const string text = "配重ab";
        XKeyboardMap.Bind(x.Display, text);
        using var run = new ProgramRun(x.Display, "--scene", "Showcase", "--frames", "100000");
        Assert.True(run.WaitForOutput(ShowcaseHooks.ReadyLine), "the showcase never drew: " + run.Errors);
        Click(x, run, ShowcaseHooks.FieldCentre);
        Assert.True(run.WaitForOutput(ShowcaseHooks.FieldFocusedLine), "the field never took the focus: " + run.Output);
        // Every character is on a key of its own (bound before the program started), so each press arrives once.
        string expected = "";
        foreach (var ch in text.EnumerateRunes().Select(r => r.ToString()))
        {
            expected += ch;
            x.XDoTool($"type {ch}");
            Assert.True(run.WaitForOutput(ShowcaseHooks.TextLinePrefix + expected + "\n"), $"typed '{ch}' never reached the field: " + run.Output);
        }
        Assert.DoesNotContain(ShowcaseHooks.TextLinePrefix + expected + "b", run.Output);
    }

    /// <summary>
    /// Moves, presses and releases, each only once the program has shown a frame with the step before: a press and
    /// release inside one frame of a busy machine are one state of the button, and no click.
    /// </summary>
    private static void Click(XvfbSession x, ProgramRun run, System.Numerics.Vector2 at)
    {
        var window = x.XDoTool("search --name Counterweight").Split('\n')[0];
        x.XDoTool($"mousemove --window {window} {(int)at.X} {(int)at.Y}");
        SeenPointer(run, at, down: false);
        x.XDoTool("mousedown 1");
        SeenPointer(run, at, down: true);
        x.XDoTool("mouseup 1");
        SeenPointer(run, at, down: false);
    }

    /// <summary>Waits until the latest pointer line of the program is this one.</summary>
    private static void SeenPointer(ProgramRun run, System.Numerics.Vector2 at, bool down)
    {
        string line = ShowcaseHooks.PointerLine(at, down);
        bool seen = run.WaitForOutput(o =>
        {
            int last = o.LastIndexOf(ShowcaseHooks.PointerLinePrefix, StringComparison.Ordinal);
            return last >= 0 && o.AsSpan(last).StartsWith(line + Environment.NewLine, StringComparison.Ordinal);
        });
        Assert.True(seen, $"the program never showed a frame with '{line}': {run.Output}");
    }
}
