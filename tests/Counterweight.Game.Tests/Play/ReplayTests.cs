using Counterweight.Engine;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Play;
using Counterweight.Game.Tests.Content;
using Counterweight.Tooling.Scripting;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Play;

/// <summary>
/// "Watch It Again" replays the play from its tape: a script plays a level, presses the result panel's button, and
/// the replay's pose hash after every step, from its start to its result, is the play's own; it ends on the same
/// panel and leaves the tries and stars as the play left them. A play started by the panels (Try Again: built by
/// the start task half a second later) replays as exactly as one started at once.
/// </summary>
public sealed class ReplayTests : ContentTestBase
{
    /// <summary>A stored play, then (with <paramref name="again"/>) Try Again and the same play once more, then Watch.</summary>
    internal static InputScript Script(string play, bool again, string panel, string button)
    {
        string retry = again
            ? $$$"""{"click": "{{{button}}}"}, {"play": "{{{play}}}"},"""
            : "";
        string json = $$$"""
            { "description": "a play watched again",
              "steps": [
                {"play": "{{{play}}}"},
                {{{retry}}}
                {"click": "WatchBtn"},
                {"waitUntil": {"replaying": true}, "timeout": 2},
                {"waitUntil": {"replaying": false}, "timeout": 120},
                {"expect": {"panel": "{{{panel}}}"}},
                {"click": "WatchBtn"},
                {"waitUntil": {"replaying": false}, "timeout": 120},
                {"expect": {"panel": "{{{panel}}}"}}
              ] }
            """;
        var script = InputScript.Parse(json, play + "-watched", out var error);
        Assert.True(script != null, error);
        return script!;
    }

    public static TheoryData<string, GameType, bool, string, string> Plays() => new()
    {
        { "L1001-combine-lose", GameType.Combine, false, "DifficultyFailedPanel", "TryBtn" },
        { "L1003-cut-lose", GameType.Cut, true, "EasyFailedPanel", "Trybtn" },
        { "L1002-combine-win", GameType.Combine, false, "VictoryPanel", "" },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void The_replay_has_the_poses_of_the_play_step_by_step(string play, GameType type, bool again, string panel, string retryButton)
    {
        int level = int.Parse(play[1..5]);
        // Each play's pose hashes from its start to the frame its result came in; the last play before the first
        // replay is the one watched, and both replays must be it.
        var plays = new List<List<ulong>>();
        List<ulong>? current = null;
        bool replaysStarted = false;
        int failuresBefore = -1, starsBefore = -1;
        GameMgr? mgr = null;
        var result = HeadlessPlay.Run(Script(play, again, panel, retryButton), level, type, limitSeconds: 600, started: w =>
        {
            mgr = EngineObject.FindObjectOfType<GameMgr>()!;
            var physics = (PhysicsWorld)w.Physics!;
            current = new List<ulong>();
            plays.Add(current);
            physics.Stepped += p => current?.Add(p.PoseHash());
            mgr.OnReplayStartNotify += () =>
            {
                if (!replaysStarted) { failuresBefore = mgr.Tries.Failures(level, mgr.GameType); starsBefore = mgr.LastStars; }
                replaysStarted = true;
                current = new List<ulong>();
                plays.Add(current);
            };
            GameState last = GameState.Ing;
            w.FrameEnded += () =>
            {
                // A result ends the list; a new play (Try Again) starts one when its level is built.
                if (mgr.GameState is GameState.Success or GameState.Failed && last == GameState.Ing) current = null;
                if (!mgr.Replaying && mgr.GameState == GameState.Ing && last != GameState.Ing && current == null)
                {
                    current = new List<ulong>();
                    plays.Add(current);
                }
                last = mgr.GameState;
            };
        });
        Assert.True(result.Passed, result.Failure);
        Assert.True(replaysStarted, "no replay started");
        var watched = plays[^3];
        Assert.True(watched.Count > 100, $"the play reported only {watched.Count} steps");
        for (int r = plays.Count - 2; r < plays.Count; r++)
        {
            var replay = plays[r];
            // Both lists end on the result's frame. The replay's starts where the level is asked for again, the play's
            // once it is built (for a Try Again, half a second after it was asked for): the tails are the same play.
            int n = Math.Min(watched.Count, replay.Count) - 2;
            Assert.True(n > 100, $"the replay reported {replay.Count} steps, the play {watched.Count}");
            Assert.InRange(replay.Count - watched.Count, -3, 40);
            Assert.Equal(watched.TakeLast(n), replay.TakeLast(n));
        }
        // Nothing the replay did counts as a try.
        Assert.Equal(failuresBefore, mgr!.Tries.Failures(level, mgr.GameType));
        Assert.Equal(starsBefore, mgr.LastStars);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Escape_during_a_replay_plays_the_rest_at_once_and_ends_on_the_same_result()
    {
        const string json = """
            { "description": "a replay skipped",
              "steps": [
                {"play": "L1003-cut-lose"},
                {"click": "WatchBtn"},
                {"waitUntil": {"replaying": true}, "timeout": 2},
                {"wait": 0.5},
                {"key": "Escape"},
                {"waitUntil": {"replaying": false}, "timeout": 30},
                {"expect": {"panel": "EasyFailedPanel", "state": "Failed"}}
              ] }
            """;
        var script = InputScript.Parse(json, "skipped", out var error);
        Assert.True(script != null, error);
        int framesInReplay = 0;
        var result = HeadlessPlay.Run(script!, 1003, GameType.Cut, started: w => w.FrameEnded += () =>
        {
            var mgr = GameMgr.Instance;
            if (mgr is { Replaying: true }) framesInReplay++;
        });
        Assert.True(result.Passed, result.Failure);
        // Without the key the replay shows its last seconds twice over: well over a thousand frames.
        Assert.InRange(framesInReplay, 100, 700);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// After the third hint the stage's own winning play is played out in the level and wins there, counting for
    /// nothing; then the stage starts again for the player with the solution lit, and a win after it earns one star.
    /// </summary>
    [Theory]
    [InlineData("L1001-cut-win", 1001, GameType.Cut)]
    [InlineData("L1012-combine-win", 1012, GameType.Combine)]
    public void The_third_hint_plays_the_solution_out_and_gives_the_stage_back(string win, int level, GameType type)
    {
        string json = $$$"""
            { "description": "a solution watched",
              "steps": [
                {"waitUntil": {"playing": true}, "timeout": 15},
                {"click": "HintBtn"}, {"wait": 0.2}, {"click": "HintBtn"}, {"wait": 0.2}, {"click": "HintBtn"}, {"wait": 0.2},
                {"expect": {"hint": 3}},
                {"click": "SolutionBtn"},
                {"waitUntil": {"replaying": true}, "timeout": 2},
                {"waitUntil": {"replaying": false}, "timeout": 120},
                {"waitUntil": {"playing": true}, "timeout": 15},
                {"expect": {"hint": 3, "state": "Ing"}},
                {"play": "{{{win}}}"},
                {"expect": {"stars": 1}}
              ] }
            """;
        var script = InputScript.Parse(json, "solution", out var error);
        Assert.True(script != null, error);
        bool solutionWon = false;
        var result = HeadlessPlay.Run(script!, level, type, limitSeconds: 600, started: _ =>
        {
            var mgr = GameMgr.Instance!;
            // Raised as the solution gives the stage back, before the stage starts again.
            mgr.OnReplayEndNotify += () => solutionWon |= mgr.GameState == GameState.Success;
        });
        Assert.True(result.Passed, result.Failure);
        Assert.True(solutionWon, "the solution did not win when played out");
        Assert.Empty(Errors);
    }
}
