/*
 * Drives selection through Mgr.SelectTarget, without pointer input, and checks what follows: ropes
 * built between two anchors, refusals with their tips, models being turned, and axis lines. Most
 * tests start a level with StartIn, select one or two targets, and run about a third of a second
 * so that the finished pair is released before the next selection. Results are read from the
 * manager's current selection, the structure's connected count, the highlighters and the tip
 * panel.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Physics;
using Counterweight.Game.Play;
using Counterweight.Game.Tests.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Interaction;

public class SelectionTests : LevelFixture
{
    /// <summary>
    /// Looks the anchor up by name on each call, so a test that starts a second level doesn't hold
    /// on to an anchor of the first. AnchorHL sits on a hook, while AnchorL and AnchorR belong to
    /// the same model.
    /// </summary>
    private Anchor A(string name) => Find<Anchor>(name);

    /// <summary>
    /// An entity without a highlighter counts as unlit, because null == true is false.
    /// </summary>
    private static bool Lit(SelectEntity e) => e.Highlighter?.Enabled == true;

    private string? LastTip => Ui.Tippanel!.LastTip;

    /// <summary>
    /// The scene is built as Explorer for Explorer and as Cut for any other type; the wanted type
    /// is set after the level is selected and before StartGame. It returns once the countdown ends,
    /// with 3 s as the limit for the wait.
    /// </summary>
    private void StartIn(GameType type, int level)
    {
        BuildMainScene(type == GameType.Explorer ? GameType.Explorer : GameType.Cut);
        Mgr.SelectScene(TableManager.Instance!.GetTableById<WiringTableTable>(level)!);
        Mgr.GameType = type;
        Mgr.StartGame();
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 3);
    }

    [Fact]
    public void An_authored_pair_gets_the_authored_rope_and_both_anchors_are_released_shortly_after()
    {
        StartIn(GameType.Combine, NoDecoyLevel);
        Mgr.SelectTarget(A("AnchorHL"));
        Assert.True(Lit(A("AnchorHL")));
        Mgr.SelectTarget(A("AnchorL"));
        Assert.Equal(1, Mgr.CurStructureEntity!.CurConnectedCount);
        var hook = Find<Rope>("HookL");
        Assert.True(hook.Connected);
        Assert.Equal(8, hook.LinkBodies.Count);
        Assert.Same(A("AnchorL"), A("AnchorHL").ConnectAnchor);
        Assert.Same(A("AnchorHL"), A("AnchorL").ConnectAnchor);
        // The second anchor stays selected for a moment after the rope is built; the release comes
        // within the next 0.32 s.
        Assert.Same(A("AnchorL"), Mgr.Selection.Current);

        Host.RunSeconds(0.32);
        Assert.Null(Mgr.Selection.Current);
        Assert.False(Lit(A("AnchorHL")));
        Assert.False(Lit(A("AnchorL")));
    }

    [Fact]
    public void Any_other_pair_gets_a_rope_of_computed_length_from_the_higher_end()
    {
        StartIn(GameType.Combine, NoDecoyLevel);
        var upperEnd = Find<Rope>("HookL");
        var lowerEnd = Find<ConnectWeight>("WeightR");
        // Measured before the pair is joined, between the two rope ends and not between the
        // anchors, because the link count below is worked out from it.
        float distance = System.Numerics.Vector3.Distance(upperEnd.Transform.Position, lowerEnd.Transform.Position);
        Mgr.SelectTarget(A("AnchorR")); // the lower one first: the higher end still builds
        Mgr.SelectTarget(A("AnchorHL"));

        // The authored components are switched off, and new ones on the same objects take over,
        // reached through each anchor's OtherRope.
        Assert.False(upperEnd.Enabled);
        Assert.False(lowerEnd.Enabled);
        var added = A("AnchorHL").OtherRope!;
        var addedWeight = A("AnchorR").OtherRope!;
        Assert.IsType<Rope>(added);
        Assert.IsType<ConnectWeight>(addedWeight);
        Assert.Same(upperEnd.GameObject, added.GameObject);
        Assert.Same(lowerEnd.GameObject, addedWeight.GameObject);
        // The link count is the distance times 4.45, rounded to the nearest whole number with
        // halves going to the even one: a distance of 2 gives 8.9 and so 9 links.
        Assert.Equal((int)MathF.Round(distance * 4.45f, MidpointRounding.ToEven), added.LinkBodies.Count);
        Assert.True(added.Connected && addedWeight.Connected);
        // A link of the new rope must lead back to that rope, and the last link must be the body
        // the weight's joint holds.
        Assert.Same(added, Mgr.GetRopeByChild(added.LinkBodies[0].GameObject));
        Assert.Same(added.LinkBodies[^1], lowerEnd.GameObject.GetComponent<ConfigurableJoint>()!.ConnectedBody);
    }

    [Fact]
    public void Combine_refuses_anchors_once_as_many_pairs_as_needed_ropes_are_joined()
    {
        StartIn(GameType.Combine, CutLevel); // one needed rope
        Mgr.SelectTarget(A("AnchorHL"));
        Mgr.SelectTarget(A("AnchorL"));
        // Without this wait AnchorHL and AnchorL would still be awaiting release, and the next
        // selection would not start from an empty one.
        Host.RunSeconds(0.32);
        Mgr.SelectTarget(A("AnchorHR"));
        Assert.Equal(GameMgr.CantDoItTip, LastTip);
        Assert.Null(Mgr.Selection.Current);
        Assert.False(Lit(A("AnchorHR")));
    }

    [Fact]
    public void With_every_needed_pair_joined_anchors_are_refused_until_a_built_rope_is_removed()
    {
        StartIn(GameType.Combine, NoDecoyLevel); // two needed ropes
        Mgr.SelectTarget(A("AnchorHL"));
        Mgr.SelectTarget(A("AnchorL"));
        Host.RunSeconds(0.32);
        Mgr.SelectTarget(A("AnchorHR"));
        Mgr.SelectTarget(A("AnchorR"));
        Host.RunSeconds(0.32);
        Assert.Equal(2, Mgr.CurStructureEntity!.CurConnectedCount);
        // Covers anchors that already hold a rope as well: with both pairs joined they get the
        // general refusal, not ConnectedTip.
        foreach (var name in new[] { "AnchorHL", "AnchorL", "AnchorR" })
        {
            // The same text is expected three times, so LastTip alone could be left over from the
            // previous round; the count proves that a new tip was shown.
            int shown = Ui.Tippanel!.ShownTips.Count;
            Mgr.SelectTarget(A(name));
            Assert.Equal(shown + 1, Ui.Tippanel.ShownTips.Count);
            Assert.Equal(GameMgr.CantDoItTip, LastTip);
            Assert.False(Lit(A(name)));
        }

        // Removing the rope takes the count from 2 to 1, below the two needed ropes, so an anchor
        // can be selected again.
        Mgr.CutRope(Find<Rope>("HookL").LinkBodies[0].GameObject); // a double tap on a built rope in Combine
        Assert.Equal(1, Mgr.CurStructureEntity.CurConnectedCount);
        Mgr.SelectTarget(A("AnchorHL"));
        Assert.True(Lit(A("AnchorHL")));
        Assert.Same(A("AnchorHL"), Mgr.Selection.Current);
    }

    [Fact]
    public void The_same_anchor_selected_twice_is_simply_selected_again()
    {
        StartIn(GameType.Combine, NoDecoyLevel);
        Mgr.SelectTarget(A("AnchorHL"));
        Mgr.SelectTarget(A("AnchorHL"));
        Assert.Same(A("AnchorHL"), Mgr.Selection.Current);
        Assert.True(Lit(A("AnchorHL")));
        Assert.Null(LastTip);
        Assert.Equal(0, Mgr.CurStructureEntity!.CurConnectedCount);
        // Longer than the 0.32 s in which a pair is released, so a release wrongly started by the
        // second selection would have cleared the anchor by now.
        Host.RunSeconds(0.5); // no pair release either
        Assert.Same(A("AnchorHL"), Mgr.Selection.Current);
    }

    [Fact]
    public void Two_anchors_of_one_model_are_refused_and_still_released()
    {
        StartIn(GameType.Combine, NoDecoyLevel);
        Mgr.SelectTarget(A("AnchorL"));
        Mgr.SelectTarget(A("AnchorR"));
        Assert.Equal(GameMgr.SameObjectTip, LastTip);
        Assert.Equal(0, Mgr.CurStructureEntity!.CurConnectedCount);
        // A refused pair is released on the same delay as a joined one, leaving neither anchor
        // selected or lit.
        Host.RunSeconds(0.32);
        Assert.Null(Mgr.Selection.Current);
        Assert.False(Lit(A("AnchorL")) || Lit(A("AnchorR")));
    }

    [Fact]
    public void A_point_that_already_holds_a_rope_is_refused()
    {
        StartIn(GameType.Combine, NoDecoyLevel);
        Mgr.SelectTarget(A("AnchorHL"));
        Mgr.SelectTarget(A("AnchorL"));
        Host.RunSeconds(0.32);
        // One of two needed ropes is joined, so the limit doesn't apply here; the refusal comes
        // from AnchorHL already holding a rope, and AnchorR gets none.
        Mgr.SelectTarget(A("AnchorHL"));
        Mgr.SelectTarget(A("AnchorR"));
        Assert.Equal(GameMgr.ConnectedTip, LastTip);
        Assert.Equal(1, Mgr.CurStructureEntity!.CurConnectedCount);
        Assert.Null(A("AnchorR").OtherRope);
    }

    /// <summary>
    /// The two anchors differ but belong to one model, so Explorer refuses them with the same tip
    /// as Combine.
    /// </summary>
    [Fact]
    public void The_same_model_selected_twice_in_Explorer_refuses_the_pair_of_its_anchors_too()
    {
        StartIn(GameType.Explorer, ExplorerLevel);
        Mgr.SelectTarget(A("AnchorL"));
        Mgr.SelectTarget(A("AnchorR"));
        Assert.Equal(GameMgr.SameObjectTip, LastTip);
    }

    /// <summary>An explorer level that caps its ropes (ReallineNum 1) refuses an anchor once the cap is built; 0 leaves it open.</summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void In_Explorer_the_level_s_rope_cap_refuses_an_anchor_beyond_it(int cap, bool refused)
    {
        StartIn(GameType.Explorer, ExplorerLevel);
        // The cap is changed after the level has started, so the test relies on it being read when
        // an anchor is selected. With 1, the single rope built below uses it up and AnchorHR is
        // refused; with 0, AnchorHR lights up.
        TableManager.Instance!.GetTableById<WiringTableTable>(ExplorerLevel)!.ReallineNum = cap;
        Mgr.SelectTarget(A("AnchorHL"));
        Mgr.SelectTarget(A("AnchorL"));
        Host.RunSeconds(0.32);
        Assert.Equal(1, Mgr.CurStructureEntity!.CurConnectedCount);
        int shown = Ui.Tippanel!.ShownTips.Count;
        Mgr.SelectTarget(A("AnchorHR"));
        // The row with the cap expects both a new tip and the refusal text; the open row expects
        // that the two don't occur together.
        Assert.Equal(refused, Ui.Tippanel.ShownTips.Count == shown + 1 && LastTip == GameMgr.CantDoItTip);
        Assert.Equal(!refused, Lit(A("AnchorHR")));
    }

    [Fact]
    public void An_authored_pair_in_Explorer_gets_a_computed_rope()
    {
        StartIn(GameType.Explorer, ExplorerLevel);
        Mgr.SelectTarget(A("AnchorHL"));
        Mgr.SelectTarget(A("AnchorL"));
        Assert.NotNull(A("AnchorHL").OtherRope);
        // In Combine this same pair keeps the authored rope enabled; here that one is switched off
        // and a computed rope stands in OtherRope.
        Assert.False(Find<Rope>("HookL").Enabled);
        Assert.Equal(1, Mgr.CurStructureEntity!.CurConnectedCount);
    }

    [Fact]
    public void A_model_turns_in_Combine_only_before_the_first_pair()
    {
        StartIn(GameType.Combine, NoDecoyLevel);
        var plank = Mgr.models![0]!;
        var cargo = Mgr.packageItems![0]!;
        Mgr.SelectTarget(plank);
        Assert.True(Lit(plank));
        // Selecting a model starts its turning and stops the camera from rotating, while the plank
        // is kept kinematic and without gravity. Dropping the selection must undo both the turning
        // and the camera lock.
        Assert.True(plank.RotateComponent!.rotating);
        Assert.True(Mgr.CameraCtrl!.NoRotateCamera);
        Assert.False(cargo.boxs[0].IsTrigger);
        Assert.True(plank.IsKinematic);
        Assert.False(plank.UseGravity);

        Mgr.ResetSelectTarget();
        Assert.False(Lit(plank));
        Assert.False(plank.RotateComponent.rotating);
        Assert.False(Mgr.CameraCtrl.NoRotateCamera);

        // Once a pair is joined the model can no longer be selected, so it neither lights up nor
        // turns.
        Mgr.SelectTarget(A("AnchorHL"));
        Mgr.SelectTarget(A("AnchorL"));
        Host.RunSeconds(0.32);
        Mgr.SelectTarget(plank);
        Assert.False(Lit(plank));
        Assert.Null(Mgr.Selection.Current);
        Assert.False(plank.RotateComponent.rotating);
    }

    [Fact]
    public void Axes_follow_a_selected_model_and_hide_when_it_is_dropped()
    {
        BuildMainScene(configure: m => m.AxisLinePrefab = MakeAxisTemplate());
        StartCombineAndWaitForPlay(NoDecoyLevel);
        var plank = Mgr.models![0]!;
        Mgr.SelectTarget(plank);
        // The lines are drawn during a frame, so one must pass after selecting or turning the
        // model before their points are read.
        Host.Frame();
        Assert.Equal(3, Mgr.Axes.Lines.Count);
        Assert.Equal(9, Mgr.Axes.FarEnds.Count);
        var centre = plank.Transform.Position;
        // Just out of the plank (2 × 0.2 × 1, seen from its centre) along each axis, not across the screen.
        var reach = new Vector3(1f, 0.1f, 0.5f) + new Vector3(0.35f);
        // Half the plank's size plus a margin of 0.35 gives ends 1.35, 0.45 and 0.85 from the
        // centre along X, Y and Z.
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(centre, Mgr.Axes.Lines[k].GetPosition(0));
            AssertNear(centre + new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ }[k] * reach[k], Mgr.Axes.Lines[k].GetPosition(1));
        }
        // Turned a quarter about the vertical, the plank reaches 0.5 along X and 1 along Z: the lines follow.
        plank.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The quarter turn swaps the half sizes along X and Z, so the ends move to 0.5 + 0.35 =
        // 0.85 and 1 + 0.35 = 1.35.
        Host.Frame();
        AssertNear(centre + Vector3.UnitX * 0.85f, Mgr.Axes.Lines[0].GetPosition(1));
        AssertNear(centre + Vector3.UnitZ * 1.35f, Mgr.Axes.Lines[2].GetPosition(1));
        Mgr.ResetSelectTarget();
        // No frame runs in between: dropping the selection clears the lines at once.
        Assert.All(Mgr.Axes.Lines, l => Assert.Equal(0, l.PositionCount));
    }

    [Fact]
    public void Explorer_shows_a_cross_only_at_the_model_of_the_selected_point_and_only_while_it_is_selected()
    {
        BuildMainScene(GameType.Explorer, m => m.AxisLinePrefab = MakeAxisTemplate());
        StartLevel(ExplorerLevel);
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 3);
        Assert.All(Mgr.Axes.Lines, l => Assert.Equal(0, l.PositionCount)); // nothing selected: no lines

        Mgr.SelectTarget(A("AnchorHL")); // a hook's point: the hook is no model
        Host.Frame();
        Assert.All(Mgr.Axes.Lines, l => Assert.Equal(0, l.PositionCount));
        Mgr.ResetSelectTarget();

        Mgr.SelectTarget(A("AnchorL")); // on the plank: its cross, centred on its axis root
        Host.Frame();
        // Explorer draws a separate line for each direction, six in all, where Combine draws
        // three.
        Assert.Equal(6, Mgr.Axes.Lines.Count);
        var centre = GameObject.Find("AxisRoot")!.Transform.Position;
        // The axis root is 0.5 above the plank and its cargo hangs 0.5 below it: each line reaches just past
        // the plank's edge on its side (upwards the plank is already below the root), downwards past the cargo.
        var ends = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ };
        // The same 0.35 margin is added to each of these. Downwards the cargo is 0.5 + 0.5 = 1
        // below the root, so that line ends at 1.35; upwards nothing reaches above the root, so it
        // ends at 0.35.
        var reach = new[] { 1f, 0f, 0.5f, 1f, 1f, 0.5f };
        for (int k = 0; k < 6; k++)
        {
            Assert.Equal(centre, Mgr.Axes.Lines[k].GetPosition(0));
            AssertNear(centre + ends[k] * (reach[k] + 0.35f), Mgr.Axes.Lines[k].GetPosition(1));
        }
        Mgr.ResetSelectTarget();
        Assert.All(Mgr.Axes.Lines, l => Assert.Equal(0, l.PositionCount));
    }

    /// <summary>
    /// Allows a distance of 0.001, since sums and rotations in single precision don't land exactly
    /// on the expected point.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void An_anchor_left_selected_in_a_level_that_was_left_is_not_paired_with_the_next_levels_anchor()
    {
        StartIn(GameType.Combine, NoDecoyLevel);
        Mgr.SelectTarget(A("AnchorHL"));
        // Leaves with AnchorHL still selected, the state that must not carry over into the next
        // level.
        Mgr.ComeToMainMenu();
        Host.Frame(); // the level model is gone
        StartCombineAndWaitForPlay(NoDecoyLevel);

        Mgr.SelectTarget(A("AnchorL"));
        // AnchorL must count as a first selection, with no pair and no partner; the AnchorHL
        // selected after it is the new level's own, and joining the two proves that pairing still
        // works.
        Assert.Equal(0, Mgr.CurStructureEntity!.CurConnectedCount);
        Assert.Null(A("AnchorL").ConnectAnchor);
        Assert.Same(A("AnchorL"), Mgr.Selection.Current);
        Assert.True(Lit(A("AnchorL")));
        Mgr.SelectTarget(A("AnchorHL"));
        Assert.Equal(1, Mgr.CurStructureEntity.CurConnectedCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Selections_while_a_result_is_judged_are_ignored()
    {
        StartIn(GameType.Combine, NoDecoyLevel);
        // Judging is started directly, without playing to a result, and the selection follows with
        // no frame between them.
        Mgr.JudgeResultByCombineType();
        Mgr.SelectTarget(A("AnchorHL"));
        Assert.Null(Mgr.Selection.Current);
        Assert.False(Lit(A("AnchorHL")));
    }

    /// <summary>
    /// Makes the object inside the CreatingTemplates scope, which closes as the method returns. The
    /// LineRenderer is the one component added, and the axis tests read their lines through that
    /// type.
    /// </summary>
    private static GameObject MakeAxisTemplate()
    {
        using (World.Current.CreatingTemplates())
        {
            var go = new GameObject("AxisLine");
            go.AddComponent<LineRenderer>();
            return go;
        }
    }
}
