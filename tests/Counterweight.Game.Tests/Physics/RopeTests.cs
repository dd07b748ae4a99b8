/*
 * Checks a rope's life from computed length through built chain to removal, mostly on a pair made
 * by MakePair: a free top and a weight on a body below it. InitRope prepares an end and
 * InitRopeConnect builds the links, joins them in a row and marks both ends connected.
 * RemoveLinkNode takes the chain down again. The game type decides whether the links start stiff,
 * as in Cut, or swing at once, as in Combine, and in Test a rope builds itself.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Audio;
using Counterweight.Game.Physics;
using Counterweight.Game.Tests.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Physics;

public class RopeTests : LevelFixture
{
    /// <summary>An upper end in the world and a weight below it on a small body.</summary>
    private (Rope Rope, ConnectWeight Weight) MakePair(float distance)
    {
        // The top gets no parent while the weight's end sits under a body. This decides what their
        // fixed joints hold on to: the world for the top, the body for the weight.
        var top = new GameObject("Top");
        top.Transform.Position = new Vector3(0, 5, 0);
        var rope = top.AddComponent<Rope>();
        var body = new GameObject("Body");
        body.AddComponent<Rigidbody>();
        body.Transform.Position = new Vector3(0, 5 - distance, 0);
        var end = new GameObject("End", body.Transform);
        var weight = end.AddComponent<ConnectWeight>();
        return (rope, weight);
    }

    [Theory]
    [InlineData(1f, 4)]
    [InlineData(2f, 9)]
    [InlineData(0.1f, 0)]
    [InlineData(3f, 13)]
    public void Computed_length_is_the_distance_times_links_per_unit_rounded_to_even(float distance, int links)
    {
        // The products are 4.45, 8.9, 0.445 and 13.35, giving 4, 9, 0 and 13. None of them falls
        // on a half, where rounding to even would matter.
        BuildMainScene();
        var (rope, weight) = MakePair(distance);
        Assert.Equal(links, rope.CalculateRopeLength(rope, weight));
    }

    [Fact]
    public void Ends_are_tagged_and_get_a_body_of_their_own()
    {
        BuildMainScene();
        var (rope, weight) = MakePair(1);
        Assert.Equal("Rope", rope.GameObject.Tag);
        Assert.Equal("Rope", weight.GameObject.Tag);
        Assert.NotNull(rope.Rb);
        Assert.Same(weight.GameObject.GetComponent<Rigidbody>(), weight.Rb);
    }

    [Fact]
    public void A_built_chain_hangs_under_a_holder_and_the_weight_sits_below_the_last_link()
    {
        BuildMainScene();
        var (rope, weight) = MakePair(2);
        rope.InitRope(true);
        weight.InitRope(true);
        // The distance of 2 would compute to 9 links, so finding 5 shows that the number passed in
        // decides.
        rope.InitRopeConnect(weight, 5);

        var holder = rope.Transform.Find("RopeRoot")!;
        Assert.Equal(5, holder.ChildCount);
        Assert.Equal(Vector3.Zero, holder.LocalPosition);
        Assert.Equal(5, rope.LinkBodies.Count);
        // The joints form one line: the first link hangs from the top's body, each later link from
        // the one before it, and the weight from the last link.
        Assert.Same(rope.Rb, rope.LinkBodies[0].GetComponent<ConfigurableJoint>()!.ConnectedBody);
        for (int i = 1; i < 5; i++)
            Assert.Same(rope.LinkBodies[i - 1], rope.LinkBodies[i].GetComponent<ConfigurableJoint>()!.ConnectedBody);
        var weightJoint = weight.GetComponent<ConfigurableJoint>()!;
        Assert.Same(rope.LinkBodies[4], weightJoint.ConnectedBody);
        // The point is in the last link's own space, 0.2 below its centre. Automatic configuration
        // has to be off, or the engine would replace it with a point taken from the current
        // positions.
        Assert.Equal(new Vector3(0, -0.2f, 0), weightJoint.ConnectedAnchor);
        Assert.Equal(Vector3.Zero, weightJoint.Anchor);
        Assert.False(weightJoint.AutoConfigureConnectedAnchor);
        Assert.Equal(JointProjectionMode.PositionAndRotation, weightJoint.ProjectionMode);
        // The weight end has two joints: one to the chain and this one to its parent's body, which
        // is how the body comes to hang on the rope.
        Assert.Same(weight.Transform.Parent!.GetComponent<Rigidbody>(), weight.GetComponent<FixedJoint>()!.ConnectedBody);
        Assert.Null(rope.GetComponent<FixedJoint>()!.ConnectedBody); // the top has no body above it: held in the world
        Assert.True(rope.Connected && weight.Connected);
        Assert.Same(weight, rope.ConnectWeight);
        // Cut: links hang stiffly until released.
        Assert.All(rope.LinkBodies, b => Assert.True((b.Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation));
        // Despite its name, this call clears the rotation freeze on the links.
        rope.FreezeRotaion();
        Assert.All(rope.LinkBodies, b => Assert.Equal(RigidbodyConstraints.None, b.Constraints & RigidbodyConstraints.FreezeRotation));
    }

    [Fact]
    public void In_the_building_game_types_the_ends_are_held_in_place_and_links_swing_freely()
    {
        BuildMainScene();
        Mgr.GameType = GameType.Combine;
        var (rope, weight) = MakePair(1);
        rope.InitRope(false);
        // The top is pinned in place until FreezePosition, which, despite its name, lifts the
        // constraint.
        Assert.Equal(RigidbodyConstraints.FreezePosition, rope.Rb!.Constraints);
        rope.InitRopeConnect(weight, 3);
        Assert.All(rope.LinkBodies, b => Assert.Equal(RigidbodyConstraints.None, b.Constraints));
        rope.FreezePosition();
        Assert.Equal(RigidbodyConstraints.None, rope.Rb.Constraints);
    }

    [Fact]
    public void A_rope_of_no_links_is_still_connected_and_sounds()
    {
        BuildMainScene();
        var (rope, weight) = MakePair(0.1f);
        var clip = Resources.Load<AudioClip>("Audios/2005")!;
        // The sounds are counted before and after, so entries already there for this clip do not
        // matter.
        int before = AudioMgr.Instance!.GetAudioDatas(clip).Count;
        rope.InitRopeConnect(weight, rope.CalculateRopeLength(rope, weight));
        Assert.Empty(rope.LinkBodies);
        // There is no last link to hang from, so the weight gets no chain joint, yet both ends
        // count as connected.
        Assert.Null(weight.GetComponent<ConfigurableJoint>());
        Assert.True(rope.Connected && weight.Connected);
        Assert.Equal(before + 1, AudioMgr.Instance.GetAudioDatas(clip).Count);
    }

    [Fact]
    public void At_the_start_of_a_Cut_level_every_authored_rope_sounds_in_the_same_frame()
    {
        BuildMainScene();
        var clip = Resources.Load<AudioClip>("Audios/2005")!;
        int before = AudioMgr.Instance!.GetAudioDatas(clip).Count;
        int frame = Time.FrameCount;
        StartLevel(CutLevel);
        // Starting the level runs no frame, so both sounds belong to the start itself.
        Assert.Equal(frame, Time.FrameCount);
        Assert.Equal(before + 2, AudioMgr.Instance.GetAudioDatas(clip).Count); // the level's two ropes
    }

    [Fact]
    public void The_weight_hangs_its_distance_below_the_last_link_along_the_links_own_axis()
    {
        BuildMainScene();
        var (rope, weight) = MakePair(1);
        rope.InitRope(false);
        weight.InitRope(false);
        rope.InitRopeConnect(weight, 4);
        // Cut builds the links stiff, so they are released before the physics gets 1.5 seconds to
        // settle.
        rope.FreezeRotaion();
        Host.RunSeconds(1.5);
        var last = rope.LinkBodies[^1].Transform;
        // TransformPoint turns the offset with the link, so the check holds even when the chain
        // hangs at an angle.
        var expected = last.TransformPoint(new Vector3(0, -0.2f, 0));
        Assert.True(Vector3.Distance(expected, weight.Transform.Position) < 0.05f,
            $"weight at {weight.Transform.Position}, expected near {expected}");
    }

    [Fact]
    public void Taking_down_and_building_again_makes_a_new_holder_after_the_stale_links()
    {
        BuildMainScene();
        var (rope, weight) = MakePair(1);
        rope.InitRopeConnect(weight, 3);
        var first = rope.LinkBodies.ToArray();
        rope.RemoveLinkNode();
        Assert.False(rope.Connected);
        Assert.False(weight.Connected);
        Assert.All(first, b => Assert.True(b.GameObject.IsDestroyed));
        // The holder is looked up after a frame, when its removal has gone through.
        Host.Frame();
        Assert.Null(rope.Transform.Find("RopeRoot"));

        rope.InitRopeConnect(weight, 2);
        // RemoveLinkNode leaves the destroyed links in the list: 3 stale and 2 new make 5. The
        // hierarchy holds only the new holder.
        Assert.Equal(5, rope.LinkBodies.Count);
        Assert.Equal(1, rope.Transform.ChildCount);
        rope.FreezeRotaion(); // stale entries are skipped
        rope.RemoveLinkNode();
        Assert.False(rope.Connected);
    }

    [Fact]
    public void Without_a_link_template_nothing_is_built()
    {
        BuildMainScene(configure: m => m.Link = null);
        Mgr.Link = null;
        var (rope, weight) = MakePair(1);
        // Unlike a rope of zero links, which still connects, a missing template stops the build
        // before the holder is made.
        rope.InitRopeConnect(weight, 3);
        Assert.Empty(rope.LinkBodies);
        Assert.False(rope.Connected);
        Assert.Null(rope.Transform.Find("RopeRoot"));
    }

    [Fact]
    public void Key_A_releases_the_links_and_does_nothing_on_a_weight()
    {
        BuildMainScene();
        var (rope, weight) = MakePair(1);
        rope.InitRopeConnect(weight, 3);
        Host.Input.Keys.Add(KeyCode.A);
        Host.Frame();
        // Cleared after one frame, so the key counts as pressed in that frame only.
        Host.Input.Keys.Clear();
        Assert.All(rope.LinkBodies, b => Assert.Equal(RigidbodyConstraints.None, b.Constraints & RigidbodyConstraints.FreezeRotation));
        Assert.Empty(weight.LinkBodies);
    }

    [Fact]
    public void The_rope_outline_covers_all_links_at_once()
    {
        BuildMainScene();
        var (rope, weight) = MakePair(1);
        rope.InitRopeConnect(weight, 3);
        // One highlighter on the chain's root serves all the links, and it starts switched off.
        var outline = rope.RopeHighlightRoot!.Highlighter!;
        Assert.False(outline.Enabled);
        rope.ShowOutline();
        Assert.True(outline.Enabled);
        rope.HideOutline();
        Assert.False(outline.Enabled);
    }

    [Fact]
    public void In_Test_mode_every_rope_builds_itself_before_its_first_frame()
    {
        BuildMainScene(GameType.Test);
        var (rope, weight) = MakePair(1);
        // The private field is set by name, since no public call is used here to name the weight.
        // Renaming m_ConnectObj makes GetField return null, and the test then fails with an
        // exception.
        var field = typeof(Rope).GetField("m_ConnectObj", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        field.SetValue(rope, weight);
        Host.Frame();
        Assert.True(rope.Connected);
        // Seven is the authored length. The distance of 1 would have given 4.
        Assert.Equal(7, rope.LinkBodies.Count);
    }
}
