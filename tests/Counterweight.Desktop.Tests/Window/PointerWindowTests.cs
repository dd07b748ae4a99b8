using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Counterweight.Desktop.Tests.Window;

/// <summary>
/// The pointer over a level in the real window, moved and clicked with xdotool as a player's mouse is: a rope
/// lights up before it is reached, and a double click at the first lit pixel, beside the rope, cuts it (so the hover
/// and the click are one pick) at 720 and at 1080 lines.
/// The game reports what it lit and hit as diagnostics (--debug-log), with the pointer's position.
/// </summary>
[Collection(PointerPathCollection.Name)]
public sealed partial class PointerWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    private const string Rope = "L1019/Ceiling/RopeA";

    [GeneratedRegex(@"hover: (\S+) at (\d+),(\d+)")]
    private static partial Regex HoverLine();

    [GeneratedRegex(@"tap: Link (\S+) ([\d.]+) px off")]
    private static partial Regex TapLine();

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_rope_lights_a_few_pixels_before_the_pointer_reaches_it_and_a_double_click_there_cuts_it(int w, int h)
    {
        using var x = new XvfbSession(w, h);
        var dir = Directory.CreateTempSubdirectory("cw-pointer").FullName;
        try
        {
            using var run = new ProgramRun(x.Display, "--level", "1019", "--type", "cut", "--lang", "en", "--prefs-dir", dir,
                "--debug-log", "--windowed", $"{w}x{h}");
            Assert.True(WaitFor(() => x.FindWindow() != null, Limit), "no window: " + run.Errors);
            var window = x.FindWindow()!;

            // The level's first rope hangs about a quarter across, through the middle of the picture. Sweep right
            // over it, again until play has opened (nothing is lit during the countdown).
            int y = (int)(h * 0.445f), from = (int)(w * 0.215f), to = (int)(w * 0.27f);
            // The rope is a few pixels wide; what lights is wider by the pick distance on each side.
            float reach = 6f * h / 720f;
            // The game sees the pointer once a frame: on a busy machine a sweep crosses several pixels a frame, so
            // one sweep can see the lit band narrower than it is. Sweeps go on until one has seen the whole band.
            int enter = -1, leave = -1;
            var sw = Stopwatch.StartNew();
            while ((leave < 0 || leave - enter < 2 * reach) && sw.Elapsed < Limit)
            {
                int seen = run.Errors.Length;
                for (int px = from; px <= to; px++) x.XDoTool($"mousemove --window {window} {px} {y}");
                WaitFor(() => run.Errors.Length > seen && run.Errors[seen..].Contains("hover: none"), TimeSpan.FromSeconds(2));
                int e = -1, l = -1;
                foreach (Match m in HoverLine().Matches(run.Errors[seen..]))
                {
                    int at = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                    if (m.Groups[1].Value.StartsWith(Rope + "/", StringComparison.Ordinal) && e < 0) e = at;
                    else if (m.Groups[1].Value == "none" && e >= 0 && l < 0) l = at;
                }
                if (l > e && e > 0 && (leave < 0 || l - e > leave - enter)) (enter, leave) = (e, l);
            }
            Assert.True(enter > 0 && leave > enter, "the rope never lit under the pointer: " + run.Errors);
            Assert.True(leave - enter >= 2 * reach, $"lit from {enter} to {leave} only");

            int before = run.Errors.Length;
            x.XDoTool($"mousemove --window {window} {enter} {y}");
            for (int i = 0; i < 2; i++)
            {
                x.XDoTool("mousedown 1");
                Thread.Sleep(50); // a press and its release in separate frames, as a hand clicks
                x.XDoTool("mouseup 1");
                Thread.Sleep(80);
            }
            Assert.True(WaitFor(() => run.Errors[before..].Contains("cut: " + Rope + "\n") || run.Errors[before..].Contains("cut: " + Rope + "\r"), Limit),
                "the double click did not cut the rope: " + run.Errors[before..]);
            var taps = TapLine().Matches(run.Errors[before..]);
            Assert.True(taps.Count >= 2, run.Errors[before..]);
            // The first pixel seen lit can lie a few pixels inside the lit band (on a busy machine the pointer crosses
            // several pixels in one frame), so the click is beside the rope by up to the pick distance, never on it.
            float radius = 8f * h / 720f;
            foreach (Match tap in taps)
            {
                Assert.StartsWith(Rope + "/", tap.Groups[1].Value);
                float off = float.Parse(tap.Groups[2].Value, CultureInfo.InvariantCulture);
                Assert.True(off > 0f && off <= radius + 0.5f, $"the click was {off} px off the rope, lit from {enter} to {leave}");
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }
}
