/*
 * Checks how a level is decided: success after ten seconds of judging, failure three seconds after
 * a contact, and a clean stop when the player leaves. Cut starts judging from the number of
 * connected ropes, Combine through JudgeResultByCombineType and Explorer through ExplorerResult,
 * the last two only once the countdown is over. Judging itself is Mgr.CheckingResult, run by
 * TimeMgr every tenth of a second. Tests move time with Host.RunSeconds or RunUntil, then read the
 * game state, the panels and the registered sounds.
 */
using Counterweight.Engine;
using Counterweight.Game.Audio;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Physics;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Play;

public class JudgingTests : LevelFixture
{
    private static WiringTableTable Row(int id) => TableManager.Instance!.GetTableById<WiringTableTable>(id)!;

    private PackageItem Cargo => Mgr.packageItems![0]!;
    private Collider Ground => GameObject.Find("Ground")!.GetComponent<Collider>()!;
    /// <summary>
    /// Asks the timer for the task rather than reading WaitGameResulting, because the two part
    /// after a contact: the flag drops at once while the task keeps filling the bar until the
    /// failure.
    /// </summary>
    private bool Judging => TimeMgr.Instance!.ContainsTask(Mgr.CheckingResult);

    /// <summary>
    /// Counts the sounds still registered for a clip, so it shows both a sound started twice and
    /// one that was never stopped.
    /// </summary>
    private int RegisteredSounds(int id) => AudioMgr.Instance!.GetAudioDatas(Resources.Load<AudioClip>($"Audios/{id}")!).Count;

    /// <summary>
    /// Returns while the countdown is still running, unlike StartCombineAndWaitForPlay, so a test
    /// can also try calls that come too early.
    /// </summary>
    private void StartCombine(int id)
    {
        Mgr.SelectScene(Row(id));
        Mgr.GameType = GameType.Combine;
        Mgr.StartGame();
    }

    [Fact]
    public void Cut_without_decoys_starts_judging_when_the_count_is_set_and_wins_after_the_judge_time()
    {
        BuildMainScene();
        // This level has no decoy and needs two ropes, so the starting count of 2 already matches
        // and judging begins while the countdown still runs.
        StartLevel(NoDecoyLevel);
        Assert.True(Mgr.StarGameCutDowning);
        Assert.True(Mgr.WaitGameResulting);
        Assert.True(Judging);

        // 9.9 seconds stops just short of the ten second judge time and the next 0.2 carries it
        // past.
        Host.RunSeconds(9.9);
        Assert.Equal(GameState.Ing, Mgr.GameState);
        Host.RunSeconds(0.2);
        Assert.Equal(GameState.Success, Mgr.GameState);
        Assert.True(Ui.VictoryPanel!.IsOpen);
        Assert.False(Ui.GamePanel!.IsOpen);
        // Ten seconds at a tenth of a second per step make 100 steps, each worth a hundredth of
        // the bar.
        Assert.Equal(100, Ui.GamePanel.CheckCount);
        Assert.Equal(1f, Ui.GamePanel.CheckProgress, 3);
        Assert.False(Ui.GamePanel.CheckShown);
        Assert.False(Judging);
        // The plank really hung from its two ropes the whole time.
        Assert.True(Mgr.models![0]!.Transform.Position.Y > 3f, $"plank at {Mgr.models[0]!.Transform.Position}");
    }

    [Fact]
    public void Cut_with_a_decoy_starts_judging_once_the_decoy_is_taken_down()
    {
        BuildMainScene();
        StartLevel(CutLevel);
        Assert.False(Mgr.WaitGameResulting);
        // Two ropes are up and one is needed, so even the end of the countdown must not start
        // judging.
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 5);
        Assert.False(Judging);

        // The rope whose RightRope is false is the decoy; ConnectWeight entries in the same list
        // are skipped before that flag is read.
        var decoy = (Rope)Mgr.ropes!.First(r => r is not ConnectWeight && !r!.RightRope)!;
        Mgr.CutRope(decoy.LinkBodies[3].GameObject);
        Assert.True(Mgr.CutRopeing);
        Assert.Equal(2, Mgr.CurStructureEntity!.CurConnectedCount);
        // The count stays at 2 while the cut is in progress and falls to 1 only when it finishes,
        // which is what starts the judging.
        Host.RunSeconds(1.52);
        Assert.False(Mgr.CutRopeing);
        Assert.Equal(1, Mgr.CurStructureEntity.CurConnectedCount);
        Assert.False(decoy.Connected);
        Assert.True(Mgr.WaitGameResulting);
        Assert.True(Judging);

        Host.RunSeconds(10.1);
        Assert.Equal(GameState.Success, Mgr.GameState);
    }

    [Fact]
    public void A_contact_during_judging_fails_three_seconds_later_and_the_bar_fills_until_then()
    {
        BuildMainScene();
        StartLevel(NoDecoyLevel);
        Host.RunSeconds(5.0); // about fifty judging steps
        int stepsAtContact = Ui.GamePanel!.CheckCount;
        Cargo.GameObject.SendTriggerEnter(Ground);

        Assert.False(Mgr.WaitGameResulting);
        // The ropes go at once, without waiting for the failure; an entry may be an empty slot or
        // a destroyed object, and both are accepted.
        Assert.All(Mgr.ropes!, r => Assert.True(r == null || r.IsDestroyed));
        Assert.Same(SeparateRoot, Cargo.Transform.Parent);
        Assert.NotNull(Cargo.rb);
        Assert.False(Cargo.boxs[0].IsTrigger);

        Host.RunSeconds(2.9);
        Assert.Equal(GameState.Ing, Mgr.GameState);
        Assert.True(Ui.GamePanel.CheckShown);
        // 2.9 seconds allow about 29 more steps; the range leaves room for where the steps fall
        // between frames.
        Assert.InRange(Ui.GamePanel.CheckCount - stepsAtContact, 27, 30);
        Host.RunSeconds(0.2);
        Assert.Equal(GameState.Failed, Mgr.GameState);
        Assert.True(Ui.EasyFailedPanel!.IsOpen);
        Assert.False(Ui.DifficultyFailedPanel!.IsOpen);
        Assert.False(Ui.GamePanel.IsOpen);
        Assert.False(Ui.GamePanel.CheckShown);
        Assert.False(Judging);
        Host.Frame();
        Assert.Equal(0, SeparateRoot.ChildCount); // the loose cargo was cleared

        // Judging began more than 16 seconds ago by the end of this wait, so a task left running
        // would have passed its ten seconds and shown the victory panel.
        Host.RunSeconds(8);
        Assert.Equal(GameState.Failed, Mgr.GameState);
        Assert.False(Ui.VictoryPanel!.IsOpen);
    }

    [Fact]
    public void Two_contacts_a_second_apart_give_one_failure_panel_and_one_failure_sound()
    {
        BuildMainScene();
        StartLevel(NoDecoyLevel);
        Host.RunSeconds(2);
        // The handler is called directly because the cargo's own event is used up by its first
        // report and could not deliver a second contact.
        Mgr.OnTouchTerrainNotify();
        Host.RunSeconds(1);
        Mgr.OnTouchTerrainNotify();
        Host.RunSeconds(2.1);
        Assert.Equal(GameState.Failed, Mgr.GameState);
        Assert.Equal(1, RegisteredSounds(GlobalGameData.FailedId));
        // The second contact came one second after the first, so its own three seconds end within
        // this wait; it must not fail the level again.
        Host.RunSeconds(1);
        Assert.Equal(1, RegisteredSounds(GlobalGameData.FailedId));
        Assert.Equal(GameState.Failed, Mgr.GameState);
    }

    [Fact]
    public void Cargo_that_falls_onto_the_ground_in_Combine_opens_the_challenge_failure_panel()
    {
        BuildMainScene();
        StartCombine(CutLevel);
        Mgr.JudgeResultByCombineType(); // during the countdown: nothing happens
        Assert.False(Mgr.WaitGameResulting);
        Assert.True(Mgr.models![0]!.IsKinematic);

        Host.RunUntil(() => !Mgr.StarGameCutDowning, 5);
        Mgr.JudgeResultByCombineType(); // no rope was built: the plank falls
        Assert.True(Mgr.WaitGameResulting);
        Assert.False(Mgr.models[0]!.IsKinematic);
        Assert.True(Cargo.boxs[0].IsTrigger);

        // A contact clears WaitGameResulting, so this waits for the real fall to reach the ground
        // instead of sending a trigger by hand.
        Assert.True(Host.RunUntil(() => !Mgr.WaitGameResulting, 3), "the cargo never reached the ground");
        Assert.Same(SeparateRoot, Cargo.Transform.Parent);
        // 3.2 seconds is the three second delay between contact and failure, with a little room.
        Assert.True(Host.RunUntil(() => Mgr.GameState == GameState.Failed, 3.2));
        Assert.True(Ui.DifficultyFailedPanel!.IsOpen);
        Assert.False(Ui.EasyFailedPanel!.IsOpen);
    }

    [Fact]
    public void Leaving_to_the_menu_during_judging_stops_the_judging_sound_and_hides_the_bar()
    {
        BuildMainScene();
        StartLevel(NoDecoyLevel);
        Host.RunSeconds(2);
        Assert.True(Ui.GamePanel!.CheckShown);
        Assert.Equal(1, RegisteredSounds(GlobalGameData.CheckResltId));
        Mgr.ComeToMainMenu();
        Assert.False(Ui.GamePanel.CheckShown);
        Assert.False(Judging);
        Assert.Equal(0, RegisteredSounds(GlobalGameData.CheckResltId));
        Assert.Equal(0f, Mgr.JudgePassedTime);
        // Two seconds were judged before leaving, so ten more would complete the judge time if the
        // task had survived.
        Host.RunSeconds(10);
        Assert.Equal(GameState.None, Mgr.GameState);
    }

    [Fact]
    public void A_contact_after_success_still_frees_the_cargo_but_changes_nothing_else()
    {
        BuildMainScene();
        StartLevel(NoDecoyLevel);
        Host.RunSeconds(10.2);
        Assert.Equal(GameState.Success, Mgr.GameState);
        Cargo.GameObject.SendTriggerEnter(Ground);
        // Long enough for the three second failure delay, so a failure scheduled by this late
        // contact would show.
        Host.RunSeconds(3.1);
        Assert.Equal(GameState.Success, Mgr.GameState);
        Assert.False(Ui.EasyFailedPanel!.IsOpen);
        Assert.Equal(0, RegisteredSounds(GlobalGameData.FailedId));
    }

    [Fact]
    public void Explorer_judging_frees_every_rope_and_model_and_a_falling_model_fails_the_level()
    {
        BuildMainScene(GameType.Explorer);
        StartLevel(ExplorerLevel);
        var plank = Mgr.models![0]!;
        // The level row's DefaultHight of 300 puts the plank at 3 units, in place of the 4 written
        // in the model.
        Assert.Equal(3f, plank.Transform.LocalPosition.Y, 3);
        Assert.True(plank.IsKinematic);
        Assert.NotNull(plank.OnModelCollisionNotify);
        Mgr.ExplorerResult(); // during the countdown: nothing
        Assert.False(Mgr.WaitGameResulting);

        Host.RunUntil(() => !Mgr.StarGameCutDowning, 3);
        // Selecting a hook's anchor and then one on the plank joins them with a rope, which the
        // first anchor then holds as OtherRope.
        Mgr.SelectTarget(Find<Counterweight.Game.Physics.Anchor>("AnchorHR"));
        Mgr.SelectTarget(Find<Counterweight.Game.Physics.Anchor>("AnchorL"));
        var added = Find<Counterweight.Game.Physics.Anchor>("AnchorHR").OtherRope!;
        Mgr.ExplorerResult();
        Assert.True(Mgr.WaitGameResulting);
        Assert.Contains(Mgr.explorerRopes!, r => r!.GameObject == added.GameObject); // found by its end object's tag
        Assert.Equal(RigidbodyConstraints.None, added.Rb!.Constraints);
        Assert.False(plank.IsKinematic);

        // One rope from a corner cannot hold the plank level: it swings into the ground or the hook's rope.
        WaitFor(() => Mgr.GameState == GameState.Failed, 15);
        Assert.True(Ui.EasyFailedPanel!.IsOpen);
        Assert.True(added.IsDestroyed);
    }

    /// <summary>
    /// Turns a timeout into a test failure, since RunUntil only returns false when the condition is
    /// never met.
    /// </summary>
    private void WaitFor(Func<bool> condition, double seconds) =>
        Assert.True(Host.RunUntil(condition, seconds), "condition not met in time");

    [Theory]
    [InlineData(GameType.Cut, 2, false)]    // a decoy is still up
    [InlineData(GameType.Cut, 1, true)]     // only the needed rope remains
    [InlineData(GameType.Cut, 0, false)]    // a needed rope was cut
    [InlineData(GameType.Combine, 1, false)] // only Cut judges by the count
    public void In_Cut_the_count_of_the_needed_ropes_starts_the_judging(GameType type, int count, bool judging)
    {
        BuildMainScene();
        // The level is selected but not started, so the count passed in below is the only thing
        // that can begin the judging.
        Mgr.SelectScene(Row(CutLevel)); // one decoy, one needed rope
        Mgr.GameType = type;
        Mgr.OnCurConnectedCountChange(count);
        Assert.Equal(judging, Mgr.WaitGameResulting);
        Assert.Equal(judging, Judging);
        Assert.Equal(judging ? 1 : 0, RegisteredSounds(GlobalGameData.CheckResltId));
    }

    [Fact]
    public void Judging_steps_every_tenth_of_a_second_from_the_first_step_on_with_its_looping_sound()
    {
        BuildMainScene();
        StartLevel(NoDecoyLevel);
        Assert.Equal(0, Ui.GamePanel!.CheckCount); // not run at once
        var sound = AudioMgr.Instance!.GetAudioDatas(Resources.Load<AudioClip>($"Audios/{GlobalGameData.CheckResltId}")!)[0];
        Assert.True(sound.Loop);
        Assert.Equal(0.8f, sound.Volume);
        // Ten steps are due after one second; the extra hundredth keeps rounding of the frame
        // times from losing the last one.
        Host.RunSeconds(1.01);
        Assert.Equal(10, Ui.GamePanel.CheckCount);
        Assert.Equal(0.1f, Ui.GamePanel.CheckProgress, 4);
    }

    [Fact]
    public void A_judging_step_allocates_nothing()
    {
        BuildMainScene();
        StartLevel(NoDecoyLevel);
        // The first calls may allocate for compilation and one-time setup, so they run before the
        // counter is read.
        for (int i = 0; i < 10; i++) Mgr.CheckingResult(); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        // With the warm-up this makes 50 steps, half of the 100 that end the judging, so the
        // success path and its allocations stay out of the measurement.
        for (int i = 0; i < 40; i++) Mgr.CheckingResult();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(GameState.Ing, Mgr.GameState);
    }
}
