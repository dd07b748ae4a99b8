using System.Globalization;

namespace Counterweight.Desktop.Tests.Window;

/// <summary>A level started in the window: its first frames meet none of the start-up's work.</summary>
public sealed class LevelStartWindowTests
{
    /// <summary>
    /// The start-up's garbage is collected before the first frame and the level's build allocates far less than a
    /// collection's budget, so none of a level's first frames stops for a collection (the frame trace counts them).
    /// </summary>
    [WindowTheory]
    [InlineData("1010", "cut")]
    [InlineData("2001", "explorer")]
    public void No_collection_falls_into_the_first_frames_of_a_level(string level, string type)
    {
        using var x = new XvfbSession();
        var csv = Path.Combine(Path.GetTempPath(), $"cw-levelstart-{Environment.ProcessId}-{level}.csv");
        File.Delete(csv);
        try
        {
            using (var run = new ProgramRun(x.Display, "--level", level, "--type", type, "--frames", "8", "--frame-trace", csv, "--lang", "en"))
                Assert.True(run.WaitForExit() == 0, $"the run failed: {run.Output}\n{run.Errors}");
            var rows = File.ReadAllLines(csv).Select(l => l.Split(',')).ToArray();
            int gen0 = Array.IndexOf(rows[0], "gen0"), frame = Array.IndexOf(rows[0], "frame");
            Assert.Equal(9, rows.Length);
            foreach (var row in rows.Skip(1))
                Assert.True(int.Parse(row[gen0], CultureInfo.InvariantCulture) == 0, $"a collection in frame {row[frame]}");
        }
        finally { File.Delete(csv); }
    }
}
