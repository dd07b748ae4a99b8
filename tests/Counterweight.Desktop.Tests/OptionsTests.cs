/*
 * Checks the command line's contract: defaults, accepted options with the values they set, and
 * refused lines with their reason. Options.Parse returns the options and a null error on success,
 * or null and a message on refusal. Two theories carry most of the cases, a member table of good
 * lines with a reader for each expected value and inline rows of bad lines with a piece of the
 * expected message. The last test goes through Program.Main to see a refusal become an exit code.
 */
using Counterweight.Desktop;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = Options.Parse([], out var error)!;
        Assert.Null(error);
        Assert.Equal((false, null, null, (Language?)null, 1280, 720, null), (o.Headless, o.Frames, o.PrefsDir, o.Lang, o.Width, o.Height, o.Scene));
    }

    /// <summary>
    /// A row holds a line, a reader for the property or properties it should set, and the value
    /// expected from it. Boxing drops the nullable wrapper, so a single int? of 300 compares equal
    /// to a plain 300, but inside a tuple the element types must match, hence casts such as
    /// (int?)1001. The rows that pass --stats and read FrameCap or Quality check that an option not
    /// given stays null.
    /// </summary>
    public static TheoryData<string, Func<Options, object?>, object?> GoodLines => new()
    {
        { "--headless", o => o.Headless, true },
        { "--frames 300", o => o.Frames, (int?)300 },
        { "--frames 0", o => o.Frames, 0 },
        { "--prefs-dir /tmp/x y", o => o.PrefsDir, "/tmp/x y" },
        { "--lang en", o => o.Lang, (Language?)Language.EN },
        { "--lang SC", o => o.Lang, (Language?)Language.SC },
        { "--windowed 800x600", o => (o.Width, o.Height), (800, 600) },
        { "--fullscreen", o => o.Fullscreen, true },
        { "--screenshot out.png", o => o.Screenshot, "out.png" },
        { "--stats", o => o.Stats, true },
        { "--frame-trace run.csv", o => o.FrameTrace, "run.csv" },
        { "--frame-cap 30", o => o.FrameCap, (int?)30 },
        { "--frame-cap 0", o => o.FrameCap, (int?)0 },
        { "--stats", o => o.FrameCap, (int?)null },
        { "--quality low,75", o => o.Quality, (Engine.RenderQuality?)new Engine.RenderQuality(Engine.ShadowQuality.Low, 75, false) },
        { "--quality auto", o => o.Quality, (Engine.RenderQuality?)new Engine.RenderQuality(Engine.ShadowQuality.High, 100, true) },
        { "--stats", o => o.Quality, (Engine.RenderQuality?)null },
        { "--scene Showcase", o => o.Scene, "Showcase" },
        { "--level 1001 --type cut", o => (o.Level, o.Type), ((int?)1001, (GameType?)GameType.Cut) },
        { "--level 7", o => (o.Level, o.Type), ((int?)7, (GameType?)null) },
        { "--play script.json", o => o.Play, "script.json" },
        { "--verify-levels", o => o.VerifyLevels, true },
        { "--debug-log", o => o.DebugLog, true },
        { "--compliance-script limits.json", o => o.ComplianceScript, "limits.json" },
        { "--headless --fps 30", o => (o.Fps, o.FrameTime), ((int?)30, 1.0 / 30) },
        { "--headless", o => o.FrameTime, 1.0 / 60 },
        { "--verify-levels --fps 144", o => o.Fps, (int?)144 },
        { "--pose-hash", o => o.PoseHash, true },
        { "--level 1001 --type cut --record mine.json", o => o.Record, "mine.json" },
        { "--analyze-level 1001 --type cut --workers 0", o => (o.AnalyzeLevel, o.Type, o.Workers), ((int?)1001, (GameType?)GameType.Cut, (int?)0) },
        { "--analyze-levels --sample 50", o => (o.AnalyzeLevels, o.Sample), (true, (int?)50) },
        { "--analyze-levels --write-scripts plays", o => o.WriteScripts, "plays" },
        { "--help", o => o.Help, true },
        { "-h", o => o.Help, true },
        { "--headless --frames 5 --scene Start --lang en", o => (o.Headless, o.Frames, o.Scene, o.Lang), (true, (int?)5, "Start", (Language?)Language.EN) },
    };

    /// <summary>
    /// Rows are split at single spaces, so "--level 1001 --type cut" becomes four arguments. For
    /// "--headless --fps 30" the reader returns (30, 1.0 / 30), computed by the same division as
    /// the expected value, so the doubles compare exactly.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Good_command_lines_set_their_option(string line, Func<Options, object?> read, object? expected)
    {
        // A folder with a space is one argument, as a shell would pass it.
        var args = line.StartsWith("--prefs-dir") ? ["--prefs-dir", "/tmp/x y"] : line.Split(' ');
        // The error is checked before the reader runs, so a refused line fails with its message
        // and not with a null reference.
        var o = Options.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(expected, read(o!));
    }

    /// <summary>
    /// The rows cover an unknown word, a missing value, a malformed or out-of-range one, and
    /// options that are refused only in combination. "--frame-cap 60", for example, is in range,
    /// since 0 and 30 pass in the good table and 1001 fails here, but it is refused next to
    /// --headless. Likewise --type, --record and --fps need a partner option that the row leaves
    /// out.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("headless", "unknown option 'headless'")]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames -1", "--frames needs")]
    [InlineData("--frames ten", "--frames needs")]
    [InlineData("--lang fr", "--lang must be en or sc")]
    [InlineData("--lang", "--lang must be en or sc")]
    [InlineData("--windowed 100x100", "--windowed needs")]
    [InlineData("--windowed 800", "--windowed needs")]
    [InlineData("--level x", "--level needs")]
    [InlineData("--type cut", "--type goes with --level")]
    [InlineData("--analyze-level x", "--analyze-level needs")]
    [InlineData("--workers -1", "--workers needs")]
    [InlineData("--sample 0", "--sample needs")]
    [InlineData("--record", "--record needs")]
    [InlineData("--frame-trace", "--frame-trace needs")]
    [InlineData("--quality", "--quality needs off, low or high")]
    [InlineData("--quality high,40", "--quality needs off, low or high")]
    [InlineData("--headless --frame-trace t.csv", "--frame-trace traces the frames of a window")]
    [InlineData("--frame-cap", "--frame-cap needs")]
    [InlineData("--frame-cap -1", "--frame-cap needs")]
    [InlineData("--frame-cap 1001", "--frame-cap needs")]
    [InlineData("--headless --frame-cap 60", "--frame-cap holds a window's frames")]
    [InlineData("--record x.json", "--record goes with --level or --play")]
    [InlineData("--compliance-script", "--compliance-script needs a file")]
    [InlineData("--level 1 --type jump", "--type must be")]
    [InlineData("--prefs-dir", "--prefs-dir needs")]
    [InlineData("--scene", "--scene needs")]
    [InlineData("--play", "--play needs")]
    [InlineData("--screenshot", "--screenshot needs")]
    [InlineData("--headless --fps 0", "--fps needs")]
    [InlineData("--headless --fps 2.5", "--fps needs")]
    [InlineData("--fps 30", "--fps is for headless runs")]
    // 0 means "from the title" only inside the program; no level id is negative.
    [InlineData("--level 0", "--level needs a level id (1 or more)")]
    [InlineData("--level -1001", "--level needs a level id (1 or more)")]
    [InlineData("--analyze-level 0", "--analyze-level needs a level id (1 or more)")]
    // Like --frames, the random play has an upper bound.
    [InlineData("--monkey 1e300", "--monkey needs a number of seconds above 0, at most 1000000")]
    [InlineData("--monkey 1000001", "--monkey needs a number of seconds above 0, at most 1000000")]
    public void Bad_command_lines_are_refused_with_a_reason(string line, string expected)
    {
        // Contains lets a row give only the telling part of the message, such as "--frames needs",
        // so the rest of the wording can change without breaking it. A row that spells out the
        // bound, like the one for --monkey, pins that text as well.
        Assert.Null(Options.Parse(line.Split(' '), out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void An_unknown_option_exits_with_code_2()
    {
        // Exit code 2 sets a bad command line apart from a run that started and failed, which ends
        // with 1.
        Assert.Equal(2, Program.Main(["--no-such-option"]));
    }
}
