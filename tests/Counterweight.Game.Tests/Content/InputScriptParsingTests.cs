/*
 * Checks that InputScript turns JSON into a typed script, or into null and a message that says
 * where the fault lies. Most tests hand text straight to Parse, and the step tests first wrap
 * their fragment in the valid header of WithSteps. Two tests write raw bytes to temporary files
 * instead, since invalid UTF-8 cannot be held in a C# string: one reads its file through Load, the
 * other reaches it through a "play" step. That last one points Engine.Resources.Root at its own
 * folder and must put it back. Messages are compared by their beginning, so the wording after that
 * may change freely.
 */
using Counterweight.Game.Play.Scripting;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Content;

public sealed class InputScriptParsingTests
{
    /// <summary>
    /// With two dollar signs only doubled braces are a hole, so the single braces stay plain JSON.
    /// The header is valid, which means an error in a step test can only come from the fragment.
    /// The fragment lands inside the array, so several steps are separated by commas, with none
    /// after the last.
    /// </summary>
    private static string WithSteps(string steps) => $$"""{ "level": 1001, "type": "cut", "expect": "Success", "steps": [ {{steps}} ] }""";

    /// <summary>
    /// Nine kinds are read here; "type" and "play" steps have their turn in the tests further down.
    /// </summary>
    [Fact]
    public void Every_step_kind_is_read_with_its_values()
    {
        // The assertions pick steps by position, so a step added anywhere but at the end shifts
        // the indexes below.
        var s = InputScript.Parse(WithSteps("""
            { "wait": 1.5 },
            { "waitUntil": { "state": "ing", "playing": true }, "timeout": 12 },
            { "tap": [0.25, 0.75], "hold": 0.1 },
            { "doubleTap": { "object": "L1001/*/Rope?/RopeRoot/Link", "index": 5, "offset": [0, 0.3, 0] } },
            { "drag": { "from": "L1001/Plank", "to": [0.9, 0.5], "seconds": 0.4 } },
            { "key": "escape" },
            { "click": "ConfirmButton" },
            { "screenshot": "shot.png" },
            { "expect": { "connected": 2, "pref": "PlayerKey", "contains": "1001" } }
            """), "all", out var error);
        Assert.Null(error);
        Assert.NotNull(s);
        // The casts give the expected tuple the nullable types of the header properties, so that
        // Assert.Equal can settle on one type for both sides.
        Assert.Equal(((int?)1001, (GameType?)GameType.Cut, (GameState?)GameState.Success), (s!.Level, s.Type, s.Expect));
        Assert.Equal(new[] { StepKind.Wait, StepKind.WaitUntil, StepKind.Tap, StepKind.DoubleTap, StepKind.Drag, StepKind.Key, StepKind.Click, StepKind.Screenshot, StepKind.Expect },
            s.Steps.Select(x => x.Kind));
        // Seconds carries a different figure for each kind: the length of a wait (1.5), the
        // timeout of a waitUntil (12), the hold of a tap (0.1) and the duration of a drag (0.4).
        Assert.Equal(1.5f, s.Steps[0].Seconds);
        Assert.Equal((GameState.Ing, true, 12f), (s.Steps[1].Condition!.State, s.Steps[1].Condition!.Playing, s.Steps[1].Seconds));
        // A target written as two numbers fills Normalised, a screen point; one written with
        // "object" or as a plain path fills ObjectPath, as the next steps show.
        Assert.Equal((0.25f, 0.75f, 0.1f), (s.Steps[2].Target!.Normalised!.Value.X, s.Steps[2].Target!.Normalised!.Value.Y, s.Steps[2].Seconds));
        // The path comes back with its wildcards as written: parsing does not look for the object.
        Assert.Equal(("L1001/*/Rope?/RopeRoot/Link", 5, 0.3f), (s.Steps[3].Target!.ObjectPath, s.Steps[3].Target!.Index, s.Steps[3].Target!.WorldOffset.Y));
        // "from" lands in Target and "to" in DragTo, and here one is an object and the other a
        // screen point.
        Assert.Equal(("L1001/Plank", 0.9f, 0.4f), (s.Steps[4].Target!.ObjectPath, s.Steps[4].DragTo!.Normalised!.Value.X, s.Steps[4].Seconds));
        // The script's lower-case "escape" must find KeyCode.Escape.
        Assert.Equal(Engine.KeyCode.Escape, s.Steps[5].Key);
        // Text is shared too: the button's name for a click, the file name for a screenshot.
        Assert.Equal(("ConfirmButton", "shot.png"), (s.Steps[6].Text, s.Steps[7].Text));
        Assert.Equal((2, "PlayerKey", "1001"), (s.Steps[8].Condition!.Connected, s.Steps[8].Condition!.PrefKey, s.Steps[8].Condition!.PrefContains));
    }

    /// <summary>
    /// Steps are numbered from 1, so a bad tap after two good waits is step 3. The kind follows in
    /// brackets only once it is settled, which is why an unknown kind and a step with two kinds
    /// show the number alone. 1e400 is beyond the range of a double, while 1e39 is beyond that of a
    /// float only (about 3.4e38); both must be refused like any other bad number.
    /// </summary>
    [Theory]
    [InlineData("""{ "wait": 1 }, { "tapp": [0.5, 0.5] }""", "step 2: no step kind")]
    [InlineData("""{ "wait": -1 }""", "step 1 (wait): needs a number of seconds")]
    [InlineData("""{ "wait": 1 }, { "wait": 1 }, { "tap": [1.5, 0.5] }""", "step 3 (tap): a screen point is normalised")]
    [InlineData("""{ "doubleTap": { "index": 2 } }""", "step 1 (doubleTap): an object target needs \"object\"")]
    [InlineData("""{ "waitUntil": { "state": "Won" } }""", "step 1 (waitUntil): \"state\" is None, Ing, Failed or Success")]
    [InlineData("""{ "waitUntil": { "ended": true }, "timeout": 0 }""", "step 1 (waitUntil): \"timeout\" needs a number of seconds above 0")]
    [InlineData("""{ "expect": { "colour": "red" } }""", "step 1 (expect): unknown condition \"colour\"")]
    [InlineData("""{ "key": "NoSuchKey" }""", "step 1 (key): unknown key")]
    [InlineData("""{ "wait": 1, "tap": [0.5, 0.5] }""", "step 1: has both \"wait\" and \"tap\"")]
    [InlineData("""{ "drag": { "from": [0.1, 0.1] } }""", "step 1 (drag): needs \"to\"")]
    [InlineData("""{ "drag": { "from": [0.1, 0.1], "to": [0.2, 0.2], "by": [10, 0] } }""", "step 1 (drag): takes \"to\" or \"by\", not both")]
    [InlineData("""{ "drag": { "from": [0.1, 0.1], "by": [10] } }""", "step 1 (drag): \"by\" needs [dx, dy] in pixels")]
    [InlineData("""{ "tap": { "object": "A", "orbit": 1 } }""", "step 1 (tap): \"orbit\" is true or false")]
    [InlineData("""{ "click": "" }""", "step 1 (click): needs a non-empty text")]
    [InlineData("""{ "type": { "text": "x" } }""", "step 1 (type): needs \"field\"")]
    [InlineData("""{ "type": { "field": "InputName" } }""", "step 1 (type): needs \"text\"")]
    [InlineData("""{ "waitUntil": { "scene": "" } }""", "step 1 (waitUntil): \"scene\" is a scene name")]
    [InlineData("""{ "waitUntil": { "compliance": "login" } }""", "step 1 (waitUntil): \"compliance\" is a message code")]
    [InlineData("""{ "wait": 1e400 }""", "step 1 (wait): needs a number of seconds")]
    [InlineData("""{ "tap": [0.5, 0.5], "hold": 1e39 }""", "step 1 (tap): \"hold\" needs a number of seconds")]
    [InlineData("""{ "doubleTap": { "object": "A", "offset": [0, -1e400, 0] } }""", "step 1 (doubleTap): \"offset\" is [x, y, z]")]
    // Huge but finite: a wait of 1e23 s would keep a run going for ever, an offset of 9.2e18 aims at nothing.
    [InlineData("""{ "wait": 1e23 }""", "step 1 (wait): needs a number of seconds from 0 to 86400")]
    [InlineData("""{ "waitUntil": { "ended": true }, "timeout": 9.2e18 }""", "step 1 (waitUntil): \"timeout\" needs a number of seconds above 0, at most 86400")]
    [InlineData("""{ "doubleTap": { "object": "A", "offset": [0, 9.2e18, 0] } }""", "step 1 (doubleTap): \"offset\" is [x, y, z] in world units, each from -1000 to 1000")]
    [InlineData("""{ "drag": { "from": [0.1, 0.1], "by": [1e23, 0] } }""", "step 1 (drag): \"by\" needs [dx, dy] in pixels")]
    public void A_bad_step_is_named_by_number_and_kind(string steps, string expected)
    {
        // One bad step refuses the whole script: the good steps before it are not handed back.
        var s = InputScript.Parse(WithSteps(steps), "bad", out var error);
        Assert.Null(s);
        Assert.StartsWith(expected, error);
    }

    /// <summary>
    /// The JSON is written out in full because WithSteps would add a level, and this script must
    /// have none.
    /// </summary>
    [Fact]
    public void A_start_up_script_starts_at_the_boot_scene_and_types_into_named_fields()
    {
        var s = InputScript.Parse("""
            { "start": "boot", "steps": [
              { "waitUntil": { "scene": "Start" }, "timeout": 20 },
              { "type": { "field": "InputName", "text": "张三" } } ] }
            """, "boot", out var error);
        // Assert.True is used for its message: if the script is refused, the failure shows the
        // parser's own error.
        Assert.True(s != null, error);
        Assert.True(s!.StartsAtBoot);
        Assert.Null(s.Level);
        Assert.Equal("Start", s.Steps[0].Condition!.Scene);
        Assert.Equal((StepKind.Type, "InputName", "张三"), (s.Steps[1].Kind, s.Steps[1].Field, s.Steps[1].Text));
        // Without "start" a script does not begin at the boot scene. This also shows that an empty
        // list of steps is accepted.
        Assert.False(InputScript.Parse("""{ "steps": [] }""", "main", out _)!.StartsAtBoot);
    }

    /// <summary>
    /// Each case is a whole document, as the header is what varies, and these messages carry no
    /// step number. The unclosed array fails as JSON before any header value can be judged.
    /// </summary>
    [Theory]
    [InlineData("""{ "steps": 3 }""", "\"steps\" must be an array")]
    [InlineData("""{ "type": "rope", "steps": [] }""", "\"type\" must be cut, combine or explorer")]
    [InlineData("""{ "expect": "Won", "steps": [] }""", "\"expect\" must be Success or Failed")]
    [InlineData("""{ "steps": [ { "wait": 1 } """, "not valid JSON")]
    [InlineData("""{ "start": "title", "steps": [] }""", "\"start\" must be boot or main")]
    // Level 0 means "from the title" only inside the program; a script that plays from the title names none.
    [InlineData("""{ "level": 0, "steps": [] }""", "\"level\" must be a level id (1 or more)")]
    [InlineData("""{ "level": -1001, "steps": [] }""", "\"level\" must be a level id (1 or more)")]
    public void A_bad_header_is_reported(string json, string expected)
    {
        Assert.Null(InputScript.Parse(json, "bad", out var error));
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void A_script_file_that_is_not_UTF8_is_refused_naming_the_file_and_the_byte()
    {
        // The random name keeps test runs that share the temporary folder from touching each
        // other's file.
        var file = Path.Combine(Path.GetTempPath(), $"cw-script-{Guid.NewGuid():N}.json");
        var text = WithSteps("""{ "click": "Confirm?Button" }""");
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        // The index of a character equals the offset of its byte only because the text is all
        // ASCII. A wider character before the question mark would make the expected offset wrong.
        int at = text.IndexOf('?');
        bytes[at] = 0x80; // a continuation byte with no lead
        File.WriteAllBytes(file, bytes);
        try
        {
            Assert.Null(InputScript.Load(file, out var error));
            Assert.StartsWith($"{file}: not UTF-8 text (invalid byte at offset {at})", error);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_played_script_that_is_not_UTF8_is_refused_naming_its_file()
    {
        // Read before the try, so that the finally block has the old root to restore whatever
        // fails.
        string root = Engine.Resources.Root;
        var assets = Directory.CreateTempSubdirectory("cw-play-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(assets, "Scripts"));
            // "play": "Inner" is looked up as Scripts/Inner.json under the resource root, so the
            // file must have exactly this place and name.
            var played = Path.Combine(assets, "Scripts", "Inner.json");
            var bytes = System.Text.Encoding.UTF8.GetBytes("""{ "steps": [ { "click": "Confirm?Button" } ] }""");
            // The next byte is the "B" of Button, which cannot continue a character, so the
            // sequence is invalid.
            bytes[Array.IndexOf(bytes, (byte)'?')] = 0xC3; // a lead byte with nothing after it
            File.WriteAllBytes(played, bytes);
            Engine.Resources.Root = assets;
            // The inner script is read while the outer one is parsed, so the fault appears here,
            // before anything is played. The message leads with the outer step and then gives the
            // inner file's full path.
            Assert.Null(InputScript.Parse("""{ "steps": [ { "play": "Inner" } ] }""", "outer", out var error));
            Assert.StartsWith($"step 1: the script Inner cannot be played: {played}: not UTF-8 text", error);
        }
        finally
        {
            // The root goes back before the folder is deleted, so it is not left pointing at a
            // folder that is gone.
            Engine.Resources.Root = root;
            Directory.Delete(assets, true);
        }
    }

    /// <summary>
    /// A star stands for any run of characters, even none ("Rope*" matches "Rope"), and a question
    /// mark for exactly one ("R?pe" refuses "Rpe"). The whole name must match, so "Rope*" refuses
    /// "TheRope". In "xaxxbx" the three stars of "*a*b*" take "x", "xx" and "x".
    /// </summary>
    [Theory]
    [InlineData("Link", "Link", true)]
    [InlineData("Rope*", "RopeB", true)]
    [InlineData("Rope*", "Rope", true)]
    [InlineData("*End", "LowerEnd", true)]
    [InlineData("R?pe", "Rope", true)]
    [InlineData("R?pe", "Rpe", false)]
    [InlineData("Rope*", "TheRope", false)]
    [InlineData("*a*b*", "xaxxbx", true)]
    public void Path_segments_match_with_wildcards(string pattern, string name, bool matches) =>
        Assert.Equal(matches, ScenePaths.Matches(pattern, name));
}
