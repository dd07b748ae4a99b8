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

    /// <summary>
    /// The default index picks a link from the middle of the chain: HookL has links 0 to 7, so link
    /// 3 has a neighbour on both sides.
    /// </summary>
    private GameObject LinkOf(string rope, int index = 3) => RopeNamed(rope).LinkBodies[index].GameObject;

    /// <summary>
    /// A rope without a highlight root or highlighter reads as not outlined instead of throwing.
    /// </summary>
    private bool Outlined(string rope) => RopeNamed(rope).RopeHighlightRoot?.Highlighter?.Enabled == true;

    /// <summary>Presses on the object's current screen position and releases after the given number of frames.</summary>
    private void Tap(GameObject target, int heldFrames = 1)
    {
        // The position is projected at the moment of the tap, because a hanging rope moves between
        // taps.
        var p = Cam.WorldToScreenPoint(target.Transform.Position);
        Host.Input.Pointer = new Vector2(p.X, p.Y);
        Host.Input.Buttons[0] = true;
        Host.Frames(heldFrames);
        Host.Input.Buttons[0] = false;
        // The release needs a frame of its own, since the game sees the button go up only when a
        // frame runs. A tap therefore takes heldFrames + 1 frames, and its hold is heldFrames x
        // 0.02 s.
        Host.Frame();
    }

    /// <summary>Presses on a world point (what the ray meets first there is what is tapped).</summary>
    private void TapAt(Vector3 world, int heldFrames = 1)
    {
        var p = Cam.WorldToScreenPoint(world);
        Host.Input.Pointer = new Vector2(p.X, p.Y);
        Host.Input.Buttons[0] = true;
        Host.Frames(heldFrames);
        Host.Input.Buttons[0] = false;
        Host.Frame();
    }

    /// <summary>
    /// Moves the camera so that the ray through a tapped point meets the wanted surface first. Call
    /// it before TapAt, which projects with the camera as it stands.
    /// </summary>
    private void LookFrom(Vector3 position, Vector3 target)
    {
        Cam.Transform.Position = position;
        Cam.Transform.LookAt(target);
    }

    private void StartExplorerAndWaitForPlay(GameObject? ropePointTemplate = null)
    {
        BuildMainScene(GameType.Explorer, m => m.AutoRopePrefab = ropePointTemplate);
        StartLevel(ExplorerLevel);
        // Taps made while the countdown runs are dropped, so the tests must wait for this flag to
        // clear before they touch anything.
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 3);
        Host.RunSeconds(1);
    }

    private void StartCutAndWaitForPlay(GameType sceneType = GameType.Cut)
    {
        BuildMainScene(sceneType); // its first frame already runs the touch step in the scene's game type
        // Set after the scene is built and before the level starts: the level plays as Cut, while
        // anything the scene's own type changed in that first frame stays in force.
        Mgr.GameType = GameType.Cut;
        StartLevel(CutLevel);
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 5);
        Host.RunSeconds(1); // the chains hang in line and real time is past the first interval
    }

    /// <summary>A Combine level with its left pair joined by the player; the countdown is over and the rope hangs.</summary>
    private void StartCombineWithLeftPairJoined()
    {
        BuildMainScene();
        StartCombineAndWaitForPlay(NoDecoyLevel);
        Host.RunSeconds(2);
        // Selecting one anchor and then its partner is what joins the pair. The order of the two
        // calls makes HL the first selection and L the one that completes the rope.
        Mgr.SelectTarget(Find<Anchor>("AnchorHL"));
        Mgr.SelectTarget(Find<Anchor>("AnchorL"));
    }

    [Theory]
    [InlineData(1.9, true)]
    [InlineData(2.1, false)]
    public void A_second_tap_on_the_same_rope_cuts_it_only_within_the_interval(double gap, bool cuts)
    {
        StartCutAndWaitForPlay();
        Tap(LinkOf("HookL"));
        Assert.True(Outlined("HookL"));
        Assert.Same(RopeNamed("HookL"), Mgr.RopeOutline.Rope);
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
        // The tap on HookR was a first tap for that rope, although it came within the interval of
        // the tap on HookL. Only the next one on HookR cuts.
        Host.RunSeconds(0.5);
        Tap(LinkOf("HookR"));
        Assert.True(Mgr.CutRopeing);
    }

    [Fact]
    public void A_long_press_selects_nothing_but_counts_as_a_second_tap()
    {
        StartCutAndWaitForPlay();
        Tap(LinkOf("HookL"), heldFrames: 30);
        Assert.Null(Mgr.RopeOutline.Rope);
        Assert.False(Outlined("HookL"));
        Assert.False(Mgr.Taps.LastWasShortTap);

        Host.RunSeconds(2.5);
        Tap(LinkOf("HookL"));
        Assert.True(Outlined("HookL"));
        Tap(LinkOf("HookL"), heldFrames: 30); // long, but inside the interval: a second tap
        Assert.True(Mgr.CutRopeing);
    }

    /// <summary>A canvas with one widget centred on a screen point: a confirm button, or a card that takes no pointer.</summary>
    private Counterweight.Game.Ui.UIButton? CoverWith(Vector2 screen, bool button)
    {
        var canvas = new GameObject("Canvas").AddComponent<Counterweight.Engine.Ui.Canvas>();
        var widget = new GameObject(button ? "ConfirmBtn" : "Card", canvas.Transform);
        var rect = Counterweight.Engine.Ui.RectTransform.Of(widget);
        // With both anchors at zero the position counts from the canvas's lower left corner, as
        // screen points do. Dividing by the scale factor below turns pixels into canvas units.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(160, 80);
        rect.AnchoredPosition = screen / canvas.ScaleFactor;
        var image = widget.AddComponent<Counterweight.Engine.Ui.Image>();
        // The card has no click handler to return, so callers get null and must allow for it.
        if (!button) { image.RaycastTarget = false; return null; }
        return widget.AddComponent<Counterweight.Game.Ui.UIButton>();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_double_tap_on_a_button_over_a_rope_is_the_buttons_and_a_card_lets_it_through(bool button)
    {
        StartCutAndWaitForPlay();
        var link = LinkOf("HookL");
        var p = Cam.WorldToScreenPoint(link.Transform.Position);
        var clicks = 0;
        var confirm = CoverWith(new Vector2(p.X, p.Y), button);
        confirm?.OnClick.AddListener(() => clicks++);
        Host.Frame();

        Tap(link);
        Assert.Equal(!button, Outlined("HookL"));
        Host.RunSeconds(0.3);
        Tap(LinkOf("HookL"));

        Assert.Equal(!button, Mgr.CutRopeing);
        Assert.Equal(button ? 2 : 0, clicks);
        if (button) Assert.Null(Mgr.RopeOutline.Rope);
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
        Assert.Null(Mgr.RopeOutline.Rope);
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
        Assert.Null(Mgr.RopeOutline.Rope);
        Assert.False(Mgr.CutRopeing);
        Assert.Equal(0f, Mgr.Taps.HeldSeconds); // not even the hold was counted
    }

    [Fact]
    public void A_release_without_exactly_one_touch_is_ignored()
    {
        StartCutAndWaitForPlay();
        Host.Input.HasTouchScreen = true;
        Tap(LinkOf("HookL"));
        Assert.Null(Mgr.RopeOutline.Rope);
        Assert.Equal(0.02f, Mgr.Taps.HeldSeconds, 4); // the held time is kept for the next release
    }

    [Fact]
    public void In_Combine_a_double_tap_on_a_player_built_rope_removes_it_at_once()
    {
        StartCombineWithLeftPairJoined();
        Assert.Equal(1, Mgr.CurStructureEntity!.CurConnectedCount);
        Host.RunSeconds(0.5);

        Tap(LinkOf("HookL"));
        Host.RunSeconds(0.3);
        Tap(LinkOf("HookL"));
        // Unlike in Cut, no time needs to pass: the rope is already disconnected, the count is
        // back to 0 and the cutting flag was not left set.
        Assert.False(RopeNamed("HookL").Connected);
        Assert.False(Mgr.CutRopeing);
        Assert.Equal(0, Mgr.CurStructureEntity.CurConnectedCount);
    }

    [Fact]
    public void In_Combine_a_first_tap_on_a_link_drops_the_selection_and_outlines_the_rope()
    {
        StartCombineWithLeftPairJoined();
        Host.RunSeconds(0.5);
        var selected = Find<Anchor>("AnchorHR");
        Mgr.SelectTarget(selected);
        Assert.True(selected.Highlighter!.Enabled);

        Tap(LinkOf("HookL"));
        Assert.Null(Mgr.Selection.Current);
        Assert.False(selected.Highlighter.Enabled);
        Assert.True(Outlined("HookL"));
        Assert.True(RopeNamed("HookL").Connected);
    }

    [Fact]
    public void Cutting_kicks_the_two_halves_apart_along_x()
    {
        StartCutAndWaitForPlay();
        var rope = RopeNamed("HookL");
        var upper = rope.LinkBodies[2];
        var lower = rope.LinkBodies[4];
        // No frame runs between these readings and the assertions, so gravity and the joints
        // cannot account for the change in velocity; it comes from the cut itself.
        var before = (upper.Velocity.X, lower.Velocity.X);
        Mgr.CutRope(rope.LinkBodies[3].GameObject);
        Assert.True(upper.Velocity.X < before.Item1 - 10f, $"upper {upper.Velocity}");
        Assert.True(lower.Velocity.X > before.Item2 + 10f, $"lower {lower.Velocity}");
    }

    [Fact]
    public void The_hold_of_a_second_tap_is_carried_into_the_next_press()
    {
        StartCombineWithLeftPairJoined();
        Host.RunSeconds(0.5);
        Tap(LinkOf("HookL"));
        Host.RunSeconds(0.3);
        Tap(LinkOf("HookL"), heldFrames: 15); // 0.3 s: the rope comes down and the held time stays
        Assert.False(RopeNamed("HookL").Connected);
        Assert.Equal(0.3f, Mgr.Taps.HeldSeconds, 3);

        Host.Input.Pointer = new Vector2(5, 5);
        Host.Input.Buttons[0] = true;
        Host.Frames(15);
        Host.Input.Buttons[0] = false;
        Host.Frame();
        Assert.False(Mgr.Taps.LastWasShortTap); // 0.6 s in all: a long press
        Assert.Equal(0f, Mgr.Taps.HeldSeconds);
    }

    [Fact]
    public void In_Explorer_a_link_tapped_soon_after_an_anchor_is_a_second_tap_that_only_outlines()
    {
        StartExplorerAndWaitForPlay();
        Assert.Equal(0.2f, Mgr.Taps.ShortTapLimit);
        Mgr.SelectTarget(Find<Anchor>("AnchorHL"));
        Mgr.SelectTarget(Find<Anchor>("AnchorR"));
        Host.RunSeconds(2.5);
        var added = Find<Anchor>("AnchorHL").OtherRope!;
        var anchorL = Find<Anchor>("AnchorL");
        LookFrom(new Vector3(-0.8f, 9f, -3f), anchorL.Transform.Position); // from above: the anchor, not the plank's face
        TapAt(anchorL.Transform.Position + new Vector3(0, 0.09f, 0));
        Assert.Same(anchorL, Mgr.Selection.Current);
        float firstTap = Mgr.Taps.WindowOpenedAt;
        Host.RunSeconds(0.3);
        Tap(added.LinkBodies[2].GameObject);
        Assert.True(added.Connected);
        Assert.Same(added, Mgr.RopeOutline.Rope);
        Assert.Equal(1, Mgr.CurStructureEntity!.CurConnectedCount);
        Assert.Equal(firstTap, Mgr.Taps.WindowOpenedAt);            // a second tap does not open a new interval
        Assert.Equal(0.02f, Mgr.Taps.HeldSeconds, 4);     // and skips the end of the release
    }

    [Theory]
    [InlineData(0.5, true)]
    [InlineData(2.5, false)]
    public void In_Explorer_a_second_tap_on_the_selected_anchor_deletes_its_rope_point(double gap, bool deletes)
    {
        StartExplorerAndWaitForPlay();
        var anchorL = Find<Anchor>("AnchorL");
        var point = anchorL.Transform.Position + new Vector3(0, 0.09f, 0);
        LookFrom(new Vector3(-0.8f, 9f, -3f), anchorL.Transform.Position);
        TapAt(point);
        Assert.Same(anchorL, Mgr.Selection.Current);
        Assert.True(anchorL.Highlighter!.Enabled);
        Host.RunSeconds(gap);
        TapAt(point, heldFrames: 5);

        Assert.Equal(deletes, anchorL.Transform.Parent!.GameObject.IsDestroyed);
        Assert.Equal(deletes ? null : anchorL, Mgr.Selection.Current);
        Assert.Equal(deletes ? 0.1f : 0f, Mgr.Taps.HeldSeconds, 4); // a deletion leaves the held time
    }

    /// <summary>A joined point deleted takes its rope with it: the count drops, so a capped level lets a new one be built.</summary>
    [Fact]
    public void In_Explorer_deleting_a_joined_point_takes_its_rope_off_the_count()
    {
        StartExplorerAndWaitForPlay();
        Mgr.SelectTarget(Find<Anchor>("AnchorHL"));
        Mgr.SelectTarget(Find<Anchor>("AnchorL"));
        Host.RunSeconds(0.4);
        Assert.Equal(1, Mgr.CurStructureEntity!.CurConnectedCount);
        var anchorL = Find<Anchor>("AnchorL");
        // From the front: the new rope rises from behind the point, and from above its links would take the tap.
        var point = anchorL.Transform.Position;
        LookFrom(point + new Vector3(0, 1f, -6f), point);
        TapAt(point);
        Assert.Same(anchorL, Mgr.Selection.Current);
        Host.RunSeconds(0.2);
        TapAt(point);
        Assert.True(anchorL.Transform.Parent!.GameObject.IsDestroyed);
        Assert.Equal(0, Mgr.CurStructureEntity.CurConnectedCount);
    }

    [Theory]
    [InlineData(false, 15, true)]  // 0.3 s: a short tap under the 0.5 s limit
    [InlineData(false, 30, false)] // 0.6 s: a long press
    [InlineData(true, 8, true)]    // 0.16 s: short under the Explorer limit
    [InlineData(true, 15, false)]  // 0.3 s: long once Explorer has run, even in Cut
    public void A_release_is_a_short_tap_up_to_the_hold_limit_which_Explorer_lowers_for_good(bool explorerFirst, int heldFrames, bool shortTap)
    {
        StartCutAndWaitForPlay(explorerFirst ? GameType.Explorer : GameType.Cut);
        Assert.Equal(GameType.Cut, Mgr.GameType);
        Assert.Equal(explorerFirst ? 0.2f : 0.5f, Mgr.Taps.ShortTapLimit);
        Tap(LinkOf("HookL"), heldFrames);
        Assert.Equal(shortTap, Mgr.Taps.LastWasShortTap);
        Assert.Equal(shortTap, Outlined("HookL"));
        Assert.Equal(0f, Mgr.Taps.HeldSeconds);
    }

    [Theory]
    [InlineData(0)] // the rope end's own body goes toward -X, the next link toward +X
    [InlineData(7)] // only the upper half: the weight does not sit under the rope's object
    public void Cutting_an_end_link_kicks_what_joins_it_under_the_rope(int index)
    {
        StartCutAndWaitForPlay();
        var rope = RopeNamed("HookL");
        int last = rope.LinkBodies.Count - 1;
        Assert.Equal(7, last);
        // Link 0 has no link above it, so the rope's own body takes that place. Link 7 has none
        // below it, and there the weight is checked to keep its velocity.
        var upper = index == 0 ? rope.Rb! : rope.LinkBodies[index - 1];
        var below = index == last ? Find<Rigidbody>("WeightL") : rope.LinkBodies[index + 1];
        float upperBefore = upper.Velocity.X, belowBefore = below.Velocity.X;
        Mgr.CutRope(rope.LinkBodies[index].GameObject);
        Assert.True(upper.Velocity.X < upperBefore - 10f, $"upper {upper.Velocity}");
        if (index < last) Assert.True(below.Velocity.X > belowBefore + 10f, $"below {below.Velocity}");
        else Assert.Equal(belowBefore, below.Velocity.X, 3);
        Assert.True(rope.LinkBodies[index].GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(0.3f, 9f, -4f, 0.3f, 3.1f, 0.2f, 1, 0f, 90f, -90f)] // top face: turned, then given the local angles
    [InlineData(0.3f, 3f, -10f, 0.3f, 3f, -0.5f, 1, 90f, 0f, 0f)]  // the face toward -Z
    [InlineData(0.3f, 9f, -4f, 0.3f, 3.1f, 0.2f, 15, 0f, 0f, 0f)]  // 0.3 s is a long press in Explorer: nothing placed
    public void In_Explorer_a_tap_on_a_model_face_places_a_rope_point_turned_to_the_face(
        float cx, float cy, float cz, float px, float py, float pz, int heldFrames, float ex, float ey, float ez)
    {
        StartExplorerAndWaitForPlay(MakeRopePointTemplate());
        var plank = Mgr.models![0]!.Transform;
        int childrenBefore = plank.ChildCount;
        var point = new Vector3(px, py, pz);
        LookFrom(new Vector3(cx, cy, cz), point);
        TapAt(point, heldFrames);

        if (heldFrames > 10)
        {
            Assert.Equal(childrenBefore, plank.ChildCount);
            return;
        }
        Assert.Equal(childrenBefore + 1, plank.ChildCount);
        var placed = plank.GetChild(childrenBefore);
        Assert.NotNull(placed.GameObject.GetComponent<Rope>());
        Assert.True(Vector3.Distance(point, placed.Position) < 1e-3f, $"{placed.Position}");
        var expected = Euler.ToQuaternion(ex, ey, ez);
        Assert.True(MathF.Abs(Quaternion.Dot(placed.Rotation, expected)) > 0.9999f, $"{placed.EulerAngles}");
        if (ey == 90f)
        {
            var local = placed.LocalEulerAngles;
            Assert.Equal(new Vector3(0, 90, 270), new Vector3(MathF.Round(local.X), MathF.Round(local.Y), MathF.Round(local.Z)));
        }
        Assert.True(Mgr.Selection.DropOnRelease);
    }

    /// <summary>
    /// A level with pegs takes rope points nowhere else: a tap on a face goes to the nearest free peg of that face,
    /// a peg takes one point, a face without a free peg takes none; the pegs show while the pointer is over their
    /// model.
    /// </summary>
    [Fact]
    public void In_Explorer_a_tap_on_a_face_puts_the_rope_point_on_the_nearest_free_peg_of_that_face()
    {
        StartExplorerAndWaitForPlay(MakeRopePointTemplate());
        var plank = Mgr.models![0]!.Transform;
        var holder = new GameObject("Pegs");
        holder.Transform.SetParent(plank, false);
        var near = Peg(holder, plank.InverseTransformPoint(new Vector3(1f, 3f, -0.5f)));
        var far = Peg(holder, plank.InverseTransformPoint(new Vector3(-1f, 3f, -0.5f)));
        LookFrom(new Vector3(0.3f, 3f, -10f), new Vector3(0.3f, 3f, -0.5f));
        int before = plank.ChildCount;

        var front = new Vector3(0.3f, 3f, -0.5f);
        var p = Cam.WorldToScreenPoint(front);
        Host.Input.Pointer = new Vector2(p.X, p.Y);
        Host.Frame();
        Assert.True(near.Transform.GetChild(0).GameObject.ActiveSelf && far.Transform.GetChild(0).GameObject.ActiveSelf);

        TapAt(front);
        Assert.Equal(before + 1, plank.ChildCount);
        Assert.True(Vector3.Distance(near.Transform.Position, plank.GetChild(before).Position) < 1e-4f);
        TapAt(front); // the near peg is taken: the next nearest
        Assert.Equal(before + 2, plank.ChildCount);
        Assert.True(Vector3.Distance(far.Transform.Position, plank.GetChild(before + 1).Position) < 1e-4f);
        TapAt(front); // none left on this face
        Assert.Equal(before + 2, plank.ChildCount);

        LookFrom(new Vector3(0.3f, 9f, -4f), new Vector3(0.3f, 3.1f, 0.2f));
        TapAt(new Vector3(0.3f, 3.1f, 0.2f)); // the top face has no peg
        Assert.Equal(before + 2, plank.ChildCount);

        Host.Input.Pointer = new Vector2(2, 2); // over nothing: the pegs hide again
        Host.Frame();
        Assert.False(near.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    private static RopePeg Peg(GameObject holder, Vector3 local)
    {
        var go = new GameObject("Peg");
        go.Transform.SetParent(holder.Transform, false);
        go.Transform.LocalPosition = local;
        var peg = go.AddComponent<RopePeg>();
        peg.Normal = -Vector3.UnitZ;
        var marker = new GameObject("Marker");
        marker.Transform.SetParent(go.Transform, false);
        marker.SetActive(false);
        return peg;
    }

    /// <summary>A player's rope point: a rope end with its anchor as a direct child.</summary>
    private static GameObject MakeRopePointTemplate()
    {
        using (World.Current.CreatingTemplates())
        {
            var go = new GameObject("RopePoint");
            // Kinematic, so that the placed point stays where it was put instead of falling.
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<Rope>();
            var anchor = new GameObject("Point");
            anchor.Transform.SetParent(go.Transform, false);
            anchor.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
            anchor.AddComponent<Anchor>();
            return go;
        }
    }

    /// <summary>
    /// The first six rows are the axis directions. The last two are slanted: 0.8 along +Y is not
    /// enough to count as facing up and gives no turn, while 0.9 along -Y is turned just like
    /// straight down.
    /// </summary>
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
