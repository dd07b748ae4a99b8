using Counterweight.Engine;
using Counterweight.Game.Play.Scripting;
using Counterweight.Tooling.Scripting;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// A play recorded frame by frame replays to the same end: the same verdict and, second by second, the same pose
/// of every body, at the frame rate it was recorded at.
/// </summary>
public sealed class RecordingTests : ContentTestBase
{
    private static string ScriptDir => Path.Combine(ShippedAssets, "Scripts");

    [Theory]
    [InlineData("L1001-cut-win.json", 30)]
    [InlineData("L1001-combine-lose.json", 144)]
    [InlineData("L2001-explorer-win.json", 60)]
    public void A_recorded_play_replays_to_the_same_poses_and_result(string file, int fps)
    {
        var script = InputScript.Load(Path.Combine(ScriptDir, file), out var error)!;
        Assert.True(script != null, error);
        InputRecorder? recorder = null;
        var originalPoses = new StringWriter();
        var original = HeadlessPlay.Run(script, script.Level!.Value, script.Type!.Value, frameTime: 1.0 / fps,
            install: w => _ = new PoseHashReport(w, originalPoses), started: w => recorder = new InputRecorder(w));
        Assert.True(original.Passed, original.Failure);
        Assert.Equal(script.Expect, recorder!.Result);

        string json = recorder.ToJson(script.Level.Value, script.Type!.Value, 1280, 720);
        // The header keeps the stages' stored spelling, the one the file names and the other scripts use.
        Assert.Contains($"\"type\": \"{file.Split('-')[1]}\"", json);
        var replay = InputScript.Parse(json, "recording", out error);
        Assert.True(replay != null, error);
        Assert.Equal(script.Expect, replay!.Expect);
        var replayPoses = new StringWriter();
        var again = HeadlessPlay.Run(replay, replay.Level!.Value, replay.Type!.Value, frameTime: 1.0 / fps,
            install: w => _ = new PoseHashReport(w, replayPoses));

        Assert.True(again.Passed, again.Failure);
        Assert.Equal(original.FinalState, again.FinalState);
        Assert.True(originalPoses.ToString().Length > 100, "no poses were reported");
        Assert.Equal(originalPoses.ToString(), replayPoses.ToString());
    }

    [Theory]
    [InlineData("""{"steps": [{"frames": [[0, 0.1, 1, 2, 0, 0]]}]}""", "the frame count")]
    [InlineData("""{"steps": [{"frames": [[3, -1, 1, 2, 0, 0]]}]}""", "the seconds")]
    [InlineData("""{"steps": [{"frames": [[3, 0.1, 1, 2]]}]}""", "entry 1 is a list")]
    [InlineData("""{"steps": [{"frames": [[3, 0.1, 1, 2, 9, 0]]}]}""", "entry 1: the buttons")]
    // A value of another kind where a number belongs used to escape the reader as an exception.
    [InlineData("""{"steps": [{"frames": [["3", 0.1, 1, 2, 0, 0]]}]}""", "entry 1: the frame count is a whole number of 1 or more, got \"3\"")]
    [InlineData("""{"steps": [{"frames": [[null, 0.1, 1, 2, 0, 0]]}]}""", "entry 1: the frame count")]
    [InlineData("""{"steps": [{"frames": [[3, 0.1, 1, 2, 0, 0], [1, 0.1, 1, 2, [], 0]]}]}""", "entry 2: the buttons")]
    [InlineData("""{"steps": [{"frames": [[3, 0.1, 1, 2, "1", 0]]}]}""", "entry 1: the buttons")]
    [InlineData("""{"steps": [{"frames": [[3, 0.1, "x", 2, 0, 0]]}]}""", "entry 1: the pointer's x")]
    // Numbers beyond a float used to become infinities on the pointer and the wheel.
    [InlineData("""{"steps": [{"frames": [[3, 0.1, 1e39, 2, 0, 0]]}]}""", "entry 1: the pointer's x")]
    [InlineData("""{"steps": [{"frames": [[3, 0.1, 1, -1e400, 0, 0]]}]}""", "entry 1: the pointer's y")]
    [InlineData("""{"steps": [{"frames": [[3, 0.1, 1, 2, 0, 1e400]]}]}""", "entry 1: the wheel")]
    [InlineData("""{"steps": [{"frames": [[3, 1e23, 1, 2, 0, 0]]}]}""", "entry 1: the seconds")]
    [InlineData("""{"steps": [{"frames": [[3, 0.1, 1, 2, 1, 0, "NoSuchKey"]]}]}""", "entry 1:")]
    public void A_damaged_recording_is_refused_with_the_entry(string json, string expected)
    {
        Assert.Null(InputScript.Parse(json, "bad", out var error));
        Assert.Contains(expected, error);
    }
}
