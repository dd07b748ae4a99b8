/*
 * Leaves or reloads a level while its delayed work is still waiting, then checks that the
 * following play is unaffected. The tests build the main scene, start a level, advance simulated
 * time through Host, and read the outcome from Mgr, Ui and TimeMgr. The run times are chosen to
 * pass the moment at which a leftover task would have fired, so shortening them could let a test
 * pass without proving anything.
 */
using Counterweight.Engine;
using Counterweight.Game.Frame;
using Counterweight.Game.Physics;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Play;

/// <summary>
/// A level's timers belong to that level: whatever it scheduled (countdown, judging, a pending failure, a rope's
/// take-down, a pair's release) must not reach the level that follows it, and judging runs at most once per play.
/// </summary>
public class LevelTimerTests : LevelFixture
{
    /// <summary>
    /// Looks the task up by its callback, so this tells whether judging is scheduled now, not
    /// whether a result was reached.
    /// </summary>
    private bool Judging => TimeMgr.Instance!.ContainsTask(Mgr.CheckingResult);

    /// <summary>
    /// Waits for the flag to rise before waiting for it to fall. A retried level starts half a
    /// second after the reload, so waiting only for the fall could return before the countdown has
    /// begun.
    /// </summary>
    private void WaitForPlay()
    {
        Assert.True(Host.RunUntil(() => Mgr.StarGameCutDowning, 2), "the countdown never started");
        Assert.True(Host.RunUntil(() => !Mgr.StarGameCutDowning, 6), "play never opened");
    }

    /// <summary>Ways of leaving a play that still has a failure pending; each must leave the next play untouched.</summary>
    public static TheoryData<string> Departures => new() { "retry", "next", "menu-and-back" };

    [Theory]
    [MemberData(nameof(Departures))]
    public void A_failure_pending_from_the_last_play_does_not_fail_the_next_one(string departure)
    {
        BuildMainScene();
        StartLevel(NoDecoyLevel);
        // Without decoys judging starts by itself, so letting time pass is enough to reach
        // Success.
        Host.RunSeconds(10.2);
        Assert.Equal(GameState.Success, Mgr.GameState);
        // Contacts after the result, a second apart: each schedules a failure three seconds on.
        Mgr.OnTouchTerrainNotify();
        Host.RunSeconds(1);
        Mgr.OnTouchTerrainNotify();
        Host.RunSeconds(0.2);

        switch (departure)
        {
            case "retry": Mgr.ResetCurLevel(); break;
            case "next": Mgr.NextLevel(); break;
            default:
                Mgr.ComeToMainMenu();
                StartLevel(NoDecoyLevel);
                break;
        }
        // At departure the two failures are 1.8 and 2.8 seconds away, since the contacts were 1.2
        // and 0.2 seconds ago. Four seconds run past both, and past the delayed start of a retry.
        Host.RunSeconds(4);
        Assert.Equal(GameState.Ing, Mgr.GameState);
        Assert.False(Ui.EasyFailedPanel!.IsOpen || Ui.DifficultyFailedPanel!.IsOpen);
    }

    [Fact]
    public void Two_contacts_during_play_and_a_quick_retry_leave_the_retried_level_running()
    {
        BuildMainScene();
        StartLevel(NoDecoyLevel);
        Host.RunSeconds(2);
        Mgr.OnTouchTerrainNotify();
        Host.RunSeconds(1);
        Mgr.OnTouchTerrainNotify();
        Host.RunSeconds(0.5);
        Assert.Equal(GameState.Ing, Mgr.GameState); // neither failure is due yet

        // The failures would now come in 1.5 and 2.5 seconds, both inside the 4 seconds that
        // follow.
        Mgr.ResetCurLevel();
        Host.RunSeconds(4);
        Assert.Equal(GameState.Ing, Mgr.GameState);
        Assert.False(Ui.EasyFailedPanel!.IsOpen);
    }

    [Fact]
    public void A_reload_during_the_countdown_runs_one_countdown_from_the_top()
    {
        BuildMainScene();
        StartLevel(CutLevel);
        Host.RunSeconds(1.2);
        // The listener is added 1.2 seconds in, after the old countdown has given 3 and 2, so the
        // list holds just what comes after the reload.
        var ticks = new List<int>();
        Mgr.OnCutDownChangeNotify += ticks.Add;
        Mgr.ResetCurLevel();

        WaitForPlay();
        Assert.Equal(new[] { 3, 2, 1, 0 }, ticks);
        // Gives a second countdown time to show itself; one more tick would lengthen the list.
        Host.RunSeconds(2);
        Assert.Equal(new[] { 3, 2, 1, 0 }, ticks);
        Assert.False(Mgr.StarGameCutDowning);
    }

    [Fact]
    public void Confirming_twice_judges_once_at_the_normal_pace_and_a_failure_leaves_no_judging_behind()
    {
        BuildMainScene();
        StartCombineAndWaitForPlay(NoDecoyLevel);
        Mgr.JudgeResultByCombineType();
        Mgr.JudgeResultByCombineType();
        Host.RunSeconds(2);
        // Two seconds of single judging add up to about 2. Had both calls scheduled it, the sum
        // would be near 4.
        Assert.InRange(Mgr.JudgePassedTime, 1.9f, 2.11f);

        // The failure must remove the judging task at once; the second that follows shows that the
        // time stays at zero and the check display stays hidden.
        Mgr.GameFail();
        Assert.False(Judging);
        Host.RunSeconds(1);
        Assert.False(Ui.GamePanel!.CheckShown);
        Assert.Equal(0f, Mgr.JudgePassedTime);
    }

    [Fact]
    public void A_rope_cut_just_before_a_reload_neither_blocks_nor_counts_in_the_new_play()
    {
        BuildMainScene();
        StartLevel(CutLevel);
        WaitForPlay();
        // Mgr.ropes mixes upper ends with their weights, so weights are skipped first, then the
        // ropes that are right ones. The cut goes through a link inside the chain, not at its end.
        var decoy = Mgr.ropes!.First(r => r is not ConnectWeight && !r!.RightRope)!;
        Mgr.CutRope(decoy.LinkBodies[3].GameObject);
        Assert.True(Mgr.CutRopeing);

        Mgr.ResetCurLevel();
        Assert.False(Mgr.CutRopeing); // the take-down went with its level
        WaitForPlay();
        Assert.Equal(2, Mgr.CurStructureEntity!.CurConnectedCount);
        // Fetched anew, because the earlier reference belongs to the play that has ended.
        var again = Mgr.ropes!.First(r => r is not ConnectWeight && !r!.RightRope)!;
        Mgr.CutRope(again.LinkBodies[3].GameObject);
        Assert.True(Mgr.CutRopeing);
        // By now the take-down has run and the count has gone from 2 to 1: the new cut is counted,
        // the old one is not.
        Host.RunSeconds(1.6);
        Assert.Equal(1, Mgr.CurStructureEntity.CurConnectedCount);
    }

    [Fact]
    public void Going_to_the_menu_removes_every_task_the_level_scheduled()
    {
        BuildMainScene();
        StartLevel(NoDecoyLevel); // judging starts at once in Cut without decoys
        Mgr.OnTouchTerrainNotify();
        // All three tasks must be present before leaving, or the checks for their absence below
        // would prove nothing.
        Assert.True(Mgr.StarGameCutDowning && Judging && TimeMgr.Instance!.ContainsTask(Mgr.GameFail));

        Mgr.ComeToMainMenu();
        var timers = TimeMgr.Instance!;
        Assert.False(timers.ContainsTask(Mgr.OnStartGameCutDowm));
        Assert.False(timers.ContainsTask(Mgr.CheckingResult));
        Assert.False(timers.ContainsTask(Mgr.GameFail));
        Assert.False(Mgr.StarGameCutDowning);
        Assert.Equal(0, Mgr.PendingLevelTasks);
        // Longer than both the three-second failure delay and the countdown, so a surviving task
        // would have changed the state.
        Host.RunSeconds(4);
        Assert.Equal(GameState.None, Mgr.GameState);
    }

    [Fact]
    public void A_refused_pair_does_not_raise_the_connected_count()
    {
        BuildMainScene();
        StartCombineAndWaitForPlay(NoDecoyLevel);
        // An anchor with no rope end anywhere above it: there is nothing to hang a rope on.
        var loose = new GameObject("LooseAnchor");
        loose.Transform.SetParent(GameObject.Find("Holder")!.Transform, false);
        loose.AddComponent<BoxCollider>();
        var looseAnchor = loose.AddComponent<Anchor>();

        Mgr.SelectTarget(Find<Anchor>("AnchorHL"));
        Mgr.SelectTarget(looseAnchor);
        Assert.Equal(0, Mgr.CurStructureEntity!.CurConnectedCount);
        // A pair is let go by a scheduled task, so time has to pass before the same anchor can
        // begin another pair.
        Host.RunSeconds(0.4);

        // AnchorHL is used again on purpose: a count of exactly 1 shows that the refused pair left
        // neither a count nor a half-made selection.
        Mgr.SelectTarget(Find<Anchor>("AnchorHL"));
        Mgr.SelectTarget(Find<Anchor>("AnchorL"));
        Assert.Equal(1, Mgr.CurStructureEntity.CurConnectedCount);
    }
}
