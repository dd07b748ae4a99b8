using System.Text.Json.Nodes;
using Counterweight.Engine;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Play;
using Counterweight.Game.Tests.Content;
using Counterweight.Tooling.Scripting;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Play;

/// <summary>
/// Watching the judging faster or holding it changes how many steps a frame runs, not the play: a win and a loss,
/// judged with F held (2×), Shift+F (4×), the HUD's button at 4× or held with P for a while, end with the poses of
/// every second and the result of the play at 1×, in fewer (or more) frames.
/// </summary>
public sealed class JudgeSpeedTests : ContentTestBase
{
    private static string ScriptDir => Path.Combine(ShippedAssets, "Scripts");

    public enum Way { ShiftF, F, Button, Pause }

    public static TheoryData<string, Way, int> Plays()
    {
        var data = new TheoryData<string, Way, int>();
        foreach (var (file, fps) in new[] { ("L1001-combine-win.json", 60), ("L1003-cut-lose.json", 60), ("L2001-explorer-win.json", 30), ("L1001-combine-lose.json", 144) })
            foreach (var way in Enum.GetValues<Way>())
                if (way != Way.Button || file.Contains("combine") || file.Contains("explorer")) data.Add(file, way, fps);
        return data;
    }

    private sealed record Run(PlayResult Result, string Poses, int FramesBefore, int DecidingFrames, int PausedSteps, bool BackToOne, int ResultStep);

    /// <summary>Plays a script; while the outcome is being decided <paramref name="during"/> sets the keys held for the next frame.</summary>
    private static Run Play(InputScript script, int fps, Action<HashSet<KeyCode>, int>? during)
    {
        var poses = new StringWriter();
        int framesBefore = 0, decidingFrames = 0, pausedSteps = -1, stepsAtPause = 0, resultStep = -1;
        bool backToOne = true;
        GameMgr? mgr = null;
        var result = HeadlessPlay.Run(script, script.Level!.Value, script.Type!.Value, frameTime: 1.0 / fps, install: w =>
        {
            _ = new PoseHashReport(w, poses);
            w.FrameEnded += () =>
            {
                mgr ??= EngineObject.FindObjectOfType<GameMgr>();
                if (decidingFrames == 0 && (mgr == null || !mgr.Deciding)) framesBefore++;
                var keys = ((ScriptedInputSource)w.Input.Source!).Keys;
                if (mgr == null) return;
                if (mgr.GameState is GameState.Success or GameState.Failed && resultStep < 0) resultStep = ((PhysicsWorld)w.Physics!).StepCount;
                if (mgr.GameState != GameState.Ing && w.Time.StepRate != 1) backToOne = false;
                if (!mgr.Deciding) return;
                if (during == null) { decidingFrames++; return; }
                if (mgr.JudgePaused)
                {
                    int steps = ((PhysicsWorld)w.Physics!).StepCount;
                    if (pausedSteps < 0) { pausedSteps = 0; stepsAtPause = steps; }
                    else pausedSteps = steps - stepsAtPause;
                }
                during(keys, decidingFrames++);
            };
        });
        // A script that waits for a while after the result has the physics run on for that while: the poses count up
        // to the second of the result, which every speed reaches in the same step.
        int lastSecond = resultStep < 0 ? int.MaxValue : resultStep / (int)Math.Round(1 / 0.02);
        var upToResult = string.Join('\n', poses.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => int.Parse(l.Split(' ')[1]) <= lastSecond));
        return new Run(result, upToResult, framesBefore, decidingFrames, pausedSteps, backToOne, resultStep);
    }

    [Theory]
    [MemberData(nameof(Plays))]
    public void The_judging_ends_with_the_same_poses_at_any_speed(string file, Way way, int fps)
    {
        var script = InputScript.Load(Path.Combine(ScriptDir, file), out var error)!;
        Assert.True(script != null, error);
        var plain = Play(script, fps, null);
        Assert.True(plain.Result.Passed, plain.Result.Failure);
        Assert.True(plain.Poses.Split('\n').Length > 5, "no poses were reported");

        const int heldFrames = 90;
        var changed = way switch
        {
            Way.F => Play(script, fps, (keys, _) => keys.Add(KeyCode.F)),
            Way.ShiftF => Play(script, fps, (keys, _) => { keys.Add(KeyCode.F); keys.Add(KeyCode.LeftShift); }),
            Way.Button => Play(WithSpeedClicks(file, 2), fps, null),
            _ => Play(script, fps, (keys, n) =>
            {
                // P pressed on the first frame of the judging and again 90 frames later: held in between.
                if (n == 0 || n == heldFrames) keys.Add(KeyCode.P);
                else keys.Remove(KeyCode.P);
            }),
        };
        Assert.True(changed.Result.Passed, changed.Result.Failure);
        Assert.Equal(plain.Result.FinalState, changed.Result.FinalState);
        Assert.Equal(plain.Poses, changed.Poses);
        // The frame of the result ends on the step it ends on at 1×: what the player does next (a restart, a
        // replay) meets the same physics whatever speed the judging ran at.
        Assert.Equal(plain.ResultStep, changed.ResultStep);
        Assert.True(changed.BackToOne, "the step rate stayed changed after the result");
        // Up to the judging nothing changes; what follows the result depends on the script's own waits.
        Assert.Equal(plain.FramesBefore, changed.FramesBefore);
        switch (way)
        {
            case Way.Pause:
                Assert.Equal(0, changed.PausedSteps);
                Assert.InRange(changed.DecidingFrames - plain.DecidingFrames, heldFrames - 2, heldFrames + 2);
                break;
            default:
                // What is decided takes about half as many frames at 2×, a quarter at 4×.
                int rate = way == Way.F ? 2 : 4;
                Assert.InRange(changed.DecidingFrames, plain.DecidingFrames / rate - 3, plain.DecidingFrames / rate + 3 + plain.DecidingFrames / 20);
                break;
        }
        Assert.Empty(Errors);
    }

    /// <summary>The script with the HUD's speed button clicked <paramref name="clicks"/> times right after Confirm.</summary>
    private static InputScript WithSpeedClicks(string file, int clicks)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(ScriptDir, file)))!;
        var steps = root["steps"]!.AsArray();
        int confirm = steps.Select((s, i) => (s, i)).First(t => t.s!["click"]?.GetValue<string>() == "ConfirmBtn").i;
        for (int k = 0; k < clicks; k++) steps.Insert(confirm + 1, JsonNode.Parse("""{"click": "SpeedBtn"}"""));
        // The button shows from the frame after the judging starts.
        steps.Insert(confirm + 1, JsonNode.Parse("""{"wait": 0.1}"""));
        var script = InputScript.Parse(root.ToJsonString(), Path.GetFileNameWithoutExtension(file) + "-fast", out var error);
        Assert.True(script != null, error);
        return script!;
    }
}
