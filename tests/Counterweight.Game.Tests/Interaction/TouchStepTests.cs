using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Physics;
using Counterweight.Game.Tests.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Interaction;

public class TouchStepTests : LevelFixture
{
    private Rope RopeNamed(string name) => Find<Rope>(name);

    private GameObject LinkOf(string rope, int index = 3) => RopeNamed(rope).LinkBodies[index].GameObject;

    private bool Outlined(string rope) => RopeNamed(rope).RopeHighlightRoot?.Highlighter?.Enabled == true;

    /// <summary>Presses on the object's current screen position and releases after the given number of frames.</summary>
    private void Tap(GameObject target, int heldFrames = 1)
    {
        var p = Cam.WorldToScreenPoint(target.Transform.Position);
        Host.Input.Pointer = new Vector2(p.X, p.Y);
        Host.Input.Buttons[0] = true;
        Host.Frames(heldFrames);
        Host.Input.Buttons[0] = false;
        Host.Frame();
    }

    private void StartCutAndWaitForPlay()
    {
        BuildMainScene();
        StartLevel(CutLevel);
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 5);
        Host.RunSeconds(1); // the chains hang in line and real time is past the first interval
    }

    [Theory]
    [InlineData(1.9, true)]
    [InlineData(2.1, false)]
    public void A_second_tap_on_the_same_rope_cuts_it_only_within_the_interval(double gap, bool cuts)
    {
        StartCutAndWaitForPlay();
        Tap(LinkOf("HookL"));
        Assert.True(Outlined("HookL"));
        Assert.Same(RopeNamed("HookL"), Mgr.lastSelectedRope);
        Host.RunSeconds(gap - 0.04);
        var second = LinkOf("HookL");
        Tap(second);

        Assert.Equal(cuts, Mgr.CutRopeing);
        Assert.Equal(cuts, second.IsDestroyed);
        Assert.True(Outlined("HookL"));
        Host.RunSeconds(1.52);
        Assert.Equal(cuts ? 1 : 2, Mgr.CurStructureEntity!.CurConnectedCount);
        Assert.Equal(!cuts, RopeNamed("HookL").Connected);
        Assert.False(Mgr.CutRopeing);
        if (cuts) Assert.True(Mgr.WaitGameResulting); // only the needed rope is left: judging started
    }

    [Fact]
    public void A_second_tap_on_another_rope_moves_the_outline_and_a_third_tap_cuts_that_rope()
    {
        StartCutAndWaitForPlay();
        Tap(LinkOf("HookL"));
        Host.RunSeconds(0.5);
        Tap(LinkOf("HookR"));
        Assert.False(Mgr.CutRopeing);
        Assert.False(Outlined("HookL"));
        Assert.True(Outlined("HookR"));
        Host.RunSeconds(0.5);
        Tap(LinkOf("HookR"));
        Assert.True(Mgr.CutRopeing);
    }

    [Fact]
    public void A_long_press_selects_nothing_but_counts_as_a_second_tap()
    {
        StartCutAndWaitForPlay();
        Tap(LinkOf("HookL"), heldFrames: 30);
        Assert.Null(Mgr.lastSelectedRope);
        Assert.False(Outlined("HookL"));
        Assert.False(Mgr.onceClickState);

        Host.RunSeconds(2.5);
        Tap(LinkOf("HookL"));
        Assert.True(Outlined("HookL"));
        Tap(LinkOf("HookL"), heldFrames: 30); // long, but inside the interval: a second tap
        Assert.True(Mgr.CutRopeing);
    }

    [Fact]
    public void A_tap_on_nothing_clears_the_rope_outline()
    {
        StartCutAndWaitForPlay();
        Tap(LinkOf("HookL"));
        Assert.True(Outlined("HookL"));
        Host.Input.Pointer = new Vector2(5, 5);
        Host.Input.Buttons[0] = true;
        Host.Frame();
        Host.Input.Buttons[0] = false;
        Host.Frame();
        Assert.False(Outlined("HookL"));
        Assert.Null(Mgr.lastSelectedRope);
    }

    [Fact]
    public void Taps_during_the_countdown_are_dropped()
    {
        BuildMainScene();
        StartLevel(CutLevel);
        Host.RunSeconds(2.2);
        Tap(LinkOf("HookL"));
        Host.RunSeconds(0.5);
        Tap(LinkOf("HookL"));
        Assert.Null(Mgr.lastSelectedRope);
        Assert.False(Mgr.CutRopeing);
        Assert.Equal(0f, Mgr.stayDownTimePassed); // not even the hold was counted
    }

    [Fact]
    public void A_release_without_exactly_one_touch_is_ignored()
    {
        StartCutAndWaitForPlay();
        Host.Input.HasTouchScreen = true;
        Tap(LinkOf("HookL"));
        Assert.Null(Mgr.lastSelectedRope);
        Assert.Equal(0.02f, Mgr.stayDownTimePassed, 4); // the held time is kept for the next release
    }

    [Fact]
    public void In_Combine_a_double_tap_on_a_player_built_rope_removes_it_at_once()
    {
        BuildMainScene();
        var row = TableManager.Instance!.GetTableById<WiringTableTable>(NoDecoyLevel)!;
        Mgr.SelectScene(row);
        Mgr.GameType = GameType.Combine;
        Mgr.StartGame();
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 3);
        Host.RunSeconds(2);
        Mgr.SelectTarget(Find<Anchor>("AnchorHL"));
        Mgr.SelectTarget(Find<Anchor>("AnchorL"));
        Assert.Equal(1, Mgr.CurStructureEntity!.CurConnectedCount);
        Host.RunSeconds(0.5);

        Tap(LinkOf("HookL"));
        Host.RunSeconds(0.3);
        Tap(LinkOf("HookL"));
        Assert.False(RopeNamed("HookL").Connected);
        Assert.False(Mgr.CutRopeing);
        Assert.Equal(0, Mgr.CurStructureEntity.CurConnectedCount);
    }

    [Fact]
    public void Cutting_kicks_the_two_halves_apart_along_x()
    {
        StartCutAndWaitForPlay();
        var rope = RopeNamed("HookL");
        var upper = rope.LinkBodies[2];
        var lower = rope.LinkBodies[4];
        var before = (upper.Velocity.X, lower.Velocity.X);
        Mgr.CutRope(rope.LinkBodies[3].GameObject);
        Assert.True(upper.Velocity.X < before.Item1 - 10f, $"upper {upper.Velocity}");
        Assert.True(lower.Velocity.X > before.Item2 + 10f, $"lower {lower.Velocity}");
    }

    [Fact]
    public void The_hold_of_a_second_tap_is_carried_into_the_next_press()
    {
        BuildMainScene();
        Mgr.SelectScene(TableManager.Instance!.GetTableById<WiringTableTable>(NoDecoyLevel)!);
        Mgr.GameType = GameType.Combine;
        Mgr.StartGame();
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 3);
        Host.RunSeconds(2);
        Mgr.SelectTarget(Find<Anchor>("AnchorHL"));
        Mgr.SelectTarget(Find<Anchor>("AnchorL"));
        Host.RunSeconds(0.5);
        Tap(LinkOf("HookL"));
        Host.RunSeconds(0.3);
        Tap(LinkOf("HookL"), heldFrames: 15); // 0.3 s: the rope comes down and the held time stays
        Assert.False(RopeNamed("HookL").Connected);
        Assert.Equal(0.3f, Mgr.stayDownTimePassed, 3);

        Host.Input.Pointer = new Vector2(5, 5);
        Host.Input.Buttons[0] = true;
        Host.Frames(15);
        Host.Input.Buttons[0] = false;
        Host.Frame();
        Assert.False(Mgr.onceClickState); // 0.6 s in all: a long press
        Assert.Equal(0f, Mgr.stayDownTimePassed);
    }

    [Fact]
    public void In_Explorer_a_link_tapped_soon_after_an_anchor_is_a_second_tap_that_only_outlines()
    {
        BuildMainScene(GameType.Explorer);
        StartLevel(ExplorerLevel);
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 3);
        Assert.Equal(0.2f, Mgr.stayDownTimeMinLimit);
        Mgr.SelectTarget(Find<Anchor>("AnchorHL"));
        Mgr.SelectTarget(Find<Anchor>("AnchorR"));
        Host.RunSeconds(2.5);
        var added = Find<Anchor>("AnchorHL").OtherRope!;
        Tap(Find<Anchor>("AnchorL").GameObject);
        Host.RunSeconds(0.3);
        Tap(added.LinkBodies[2].GameObject);
        Assert.True(added.Connected);
        Assert.Same(added, Mgr.lastSelectedRope);
        Assert.Equal(1, Mgr.CurStructureEntity!.CurConnectedCount);
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 0, 90)]
    [InlineData(-1, 0, 0, 0, 0, -90)]
    [InlineData(0, 1, 0, 0, 90, 0)]
    [InlineData(0, -1, 0, 0, -90, 0)]
    [InlineData(0, 0, 1, -90, 0, 0)]
    [InlineData(0, 0, -1, 90, 0, 0)]
    [InlineData(0.6, 0.8, 0, 0, 0, 0)]
    [InlineData(0.2, -0.9, 0.1, 0, -90, 0)]
    public void A_face_normal_turns_a_placed_rope_point(float nx, float ny, float nz, float ex, float ey, float ez)
    {
        BuildMainScene();
        var q = Mgr.GetRotationByPoint(new Vector3(nx, ny, nz));
        var expected = Euler.ToQuaternion(ex, ey, ez);
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.9999f, $"{q} vs {expected}");
    }
}
