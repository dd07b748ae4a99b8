/*
 * Tests how two anchors are joined by a rope, joined again and deleted, and how the player places
 * and removes a rope point by tapping. ConnectOther has two outcomes. A designed join, for equal
 * ids in Combine, uses the rope components already on the two ends; a computed join disables those
 * and adds new ones, kept in OtherRope, with a chain sized by the distance. Most tests build loose
 * points with MakePoint and call the anchors directly, while the tap test plays a real level
 * through the camera and pointer input.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Physics;
using Counterweight.Game.Tests.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Physics;

public class AnchorTests : LevelFixture
{
    /// <summary>A model with a rope end and an anchor under it, as a player's rope point sits on a model face.</summary>
    private Anchor MakePoint(string name, Vector3 at, bool weightEnd = false, int id = 0)
    {
        var model = new GameObject(name + "Model");
        model.Transform.Position = at;
        model.AddComponent<Model>();
        var end = new GameObject(name + "End", model.Transform);
        // A ConnectWeight is also a Rope, so either kind can be read through the anchor's Rope.
        // The end gets its component before the anchor is added, since tests read a.Rope as soon
        // as this returns, with no frame in between.
        if (weightEnd) end.AddComponent<ConnectWeight>(); else end.AddComponent<Rope>();
        var anchor = new GameObject(name, end.Transform);
        var a = anchor.AddComponent<Anchor>();
        // Tests that leave the id out give both points 0. The ids are then equal, but in Explorer
        // that still leads to a computed rope.
        a.AnchorId = id;
        return a;
    }

    /// <summary>
    /// Selecting the level's row is enough for tests that make their own points. The tap test uses
    /// StartLevel instead, because it needs the level's models and running play.
    /// </summary>
    private void StartExplorer()
    {
        BuildMainScene(GameType.Explorer);
        Mgr.SelectScene(TableManager.Instance!.GetTableById<WiringTableTable>(ExplorerLevel)!);
    }

    [Fact]
    public void An_anchor_is_a_trigger_tagged_anchor_that_knows_its_rope_end()
    {
        StartExplorer();
        // MakePoint sets no tag and adds no collider or highlighter, so those checked below come
        // with the Anchor itself.
        var a = MakePoint("P", Vector3.Zero);
        Assert.Equal("Anchor", a.GameObject.Tag);
        Assert.True(a.box!.IsTrigger);
        Assert.Same(a.Transform.Parent!.GetComponent<Rope>(), a.Rope);
        Assert.NotNull(a.Highlighter);
    }

    /// <summary>
    /// The link count is the distance times 4.45, rounded: 2 units give 8.9 and so 9 links, while
    /// 0.1 gives 0.445 and so none. The limit near 0.112 is where the product reaches one half.
    /// </summary>
    [Theory]
    [InlineData(2f, 9)]
    [InlineData(0.1f, 0)] // closer than about 0.112: a rope of no links, still connected
    public void At_equal_heights_the_first_selected_anchor_is_the_upper_end(float apart, int links)
    {
        StartExplorer();
        var first = MakePoint("First", new Vector3(-apart / 2, 3, 0));
        var second = MakePoint("Second", new Vector3(apart / 2, 3, 0));
        first.ConnectOther(second);
        // IsType demands the exact type, so a ConnectWeight on the upper end would fail here
        // although it is a Rope.
        Assert.IsType<Rope>(first.OtherRope);
        Assert.IsType<ConnectWeight>(second.OtherRope);
        Assert.Equal(links, first.OtherRope!.LinkBodies.Count);
        Assert.True(first.OtherRope.Connected && second.OtherRope!.Connected);
    }

    /// <summary>A plain rope end above a weight end one unit lower; the upper end starts disabled, as an earlier computed join leaves it.</summary>
    [Theory]
    [InlineData(GameType.Combine, 1, 1, true)]
    [InlineData(GameType.Combine, 1, 2, false)]
    [InlineData(GameType.Explorer, 1, 1, false)]
    public void Only_a_pair_of_equal_ids_in_Combine_gets_the_designed_rope(GameType type, int firstId, int secondId, bool designed)
    {
        BuildMainScene();
        Mgr.GameType = type;
        var first = MakePoint("First", new Vector3(0, 5, 0), id: firstId);
        var second = MakePoint("Second", new Vector3(0, 4, 0), weightEnd: true, id: secondId);
        // Starting disabled makes the designed case prove that the join switches the end's own
        // rope back on, not merely that it leaves it alone.
        first.Rope!.Enabled = false;

        first.ConnectOther(second);

        Assert.Same(second, first.ConnectAnchor);
        Assert.Same(first, second.ConnectAnchor);
        if (designed)
        {
            // A designed join works with the ends' own components, so OtherRope stays null and the
            // chain hangs on Rope.
            Assert.True(first.Rope.Enabled && second.Rope!.Enabled);
            Assert.Null(first.OtherRope);
            Assert.Equal(7, first.Rope.LinkBodies.Count); // the authored length, not the distance
            Assert.Same(second.Rope, first.Rope.ConnectWeight);
        }
        else
        {
            // A computed join turns off both ends' own ropes and leaves them without links; the
            // new pair in OtherRope carries the chain and the link to the weight.
            Assert.False(first.Rope.Enabled || second.Rope!.Enabled);
            Assert.Empty(first.Rope.LinkBodies);
            Assert.Equal(4, first.OtherRope!.LinkBodies.Count); // one unit × 4.45
            Assert.Same(second.OtherRope, first.OtherRope.ConnectWeight);
        }
    }

    /// <summary>Which side builds the authored chain: 0 the first selected, 1 the second, -1 neither.</summary>
    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 1)]  // the first is the weight: roles swap
    [InlineData(false, false, -1)] // two plain ends: joined, but nothing to hang a chain on
    public void A_designed_pair_is_built_by_its_plain_end_toward_its_weight(bool firstIsWeight, bool secondIsWeight, int builder)
    {
        BuildMainScene();
        Mgr.GameType = GameType.Combine;
        // The first point is the higher one in every case, so height does not choose the builder:
        // in the second row the lower, plain end builds the chain up toward the weight.
        var first = MakePoint("First", new Vector3(0, 5, 0), firstIsWeight, 3);
        var second = MakePoint("Second", new Vector3(0, 4, 0), secondIsWeight, 3);

        first.ConnectOther(second);

        var ends = new[] { first.Rope!, second.Rope! };
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(i == builder ? 7 : 0, ends[i].LinkBodies.Count);
            // With a builder, both ends count as connected although only the builder holds links.
            // With two plain ends neither does.
            Assert.Equal(i == builder || (builder >= 0 && ends[i] is ConnectWeight), ends[i].Connected);
        }
        if (builder >= 0) Assert.Same(ends[1 - builder], ends[builder].ConnectWeight);
        // The anchors are paired even when no chain could be built, so a set ConnectAnchor does
        // not prove that there is a rope.
        Assert.Same(second, first.ConnectAnchor);
    }

    [Fact]
    public void Joining_again_replaces_the_components_of_the_first_join()
    {
        StartExplorer();
        var upper = MakePoint("Up", new Vector3(0, 4, 0));
        var lower = MakePoint("Down", new Vector3(0, 3, 0));
        upper.ConnectOther(lower);
        var firstRope = upper.OtherRope!;
        var firstWeight = lower.OtherRope!;
        // The old chain is taken off first, while its components stay on the ends; the second join
        // has to replace those itself.
        firstRope.RemoveLinkNode();
        upper.ConnectOther(lower);
        Assert.True(firstRope.IsDestroyed);
        Assert.True(firstWeight.IsDestroyed);
        Assert.NotSame(firstRope, upper.OtherRope);
        Assert.True(upper.OtherRope!.Connected);
        // The components are counted only after a frame, whereas IsDestroyed is already true
        // straight after the join.
        Host.Frame();
        Assert.Single(upper.Transform.Parent!.GameObject.GetComponents<FixedJoint>());
        Assert.Equal(2, upper.Transform.Parent.GameObject.GetComponents<Rope>().Length); // the end's own and the new one
    }

    [Fact]
    public void Deleting_the_lower_anchor_takes_the_chain_off_the_upper_end_and_removes_the_lower_end()
    {
        StartExplorer();
        var upper = MakePoint("Up", new Vector3(0, 4, 0));
        var lower = MakePoint("Down", new Vector3(0, 3, 0));
        upper.ConnectOther(lower);
        // The links are copied because deleting takes the chain apart, and the rope's own list
        // could no longer show what became of them.
        var links = upper.OtherRope!.LinkBodies.ToArray();
        var lowerEnd = lower.Transform.Parent!.GameObject;
        lower.DeleteAnchor();
        Assert.All(links, l => Assert.True(l.GameObject.IsDestroyed));
        Assert.False(upper.OtherRope.Connected);
        Assert.True(lowerEnd.IsDestroyed);
        Assert.False(upper.Transform.Parent!.GameObject.IsDestroyed);
        Assert.Same(lower, upper.ConnectAnchor); // the other side still names the deleted anchor
    }

    [Fact]
    public void Deleting_the_upper_anchor_removes_the_upper_end_with_the_chain_under_it()
    {
        StartExplorer();
        var upper = MakePoint("Up", new Vector3(0, 4, 0));
        var lower = MakePoint("Down", new Vector3(0, 3, 0));
        upper.ConnectOther(lower);
        var links = upper.OtherRope!.LinkBodies.ToArray();
        // The chain hangs on the upper end, so it goes with that end. The lower end is left
        // standing, just as the upper one is when the lower anchor is deleted.
        upper.DeleteAnchor();
        Assert.True(upper.Transform.Parent!.GameObject.IsDestroyed);
        Assert.All(links, l => Assert.True(l.GameObject.IsDestroyed));
        Assert.False(lower.Transform.Parent!.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // selected second: the anchor must not be turned into a rope end
    public void An_anchor_without_a_rope_end_joins_nothing(bool looseFirst)
    {
        StartExplorer();
        // This anchor has no parent and therefore no rope end, unlike one from MakePoint.
        var loose = new GameObject("Loose").AddComponent<Anchor>();
        var other = MakePoint("Other", new Vector3(0, 1, 0));
        if (looseFirst) loose.ConnectOther(other); else other.ConnectOther(loose);
        Assert.Null(loose.ConnectAnchor);
        Assert.Null(other.ConnectAnchor);
        Assert.Null(other.OtherRope);
        Assert.Null(loose.OtherRope);
        Assert.Equal("Anchor", loose.GameObject.Tag);
        Assert.Null(loose.GetComponent<Rope>());
        // A computed join would have disabled this rope, so finding it enabled shows that the join
        // stopped before changing the valid side.
        Assert.True(other.Rope!.Enabled);
    }

    [Fact]
    public void Deleting_an_anchor_never_joined_destroys_only_its_rope_point()
    {
        StartExplorer();
        var a = MakePoint("Lone", new Vector3(0, 2, 0));
        var end = a.Transform.Parent!.GameObject;
        var model = end.Transform.Parent!.GameObject;
        a.DeleteAnchor();
        Assert.True(end.IsDestroyed && a.IsDestroyed);
        Assert.False(model.IsDestroyed);
    }

    [Fact]
    public void In_Explorer_a_tap_on_a_model_face_places_a_rope_point_and_a_double_tap_deletes_it()
    {
        // The template has to be handed over while the scene is being built; taps on a model face
        // place copies of it.
        BuildMainScene(GameType.Explorer, m => m.AutoRopePrefab = MakeRopePointTemplate());
        StartLevel(ExplorerLevel);
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 3);
        Host.RunSeconds(2.5);
        var plank = Mgr.models![0]!;
        // A point on the plank's front face (towards the camera) away from its anchors.
        var face = plank.Transform.Position + new Vector3(0.3f, 0, -0.5f);
        Tap(face);
        // The copy is looked up by its exact clone name first, then by prefix, so the test does
        // not depend on the suffix a copy receives.
        var point = plank.Transform.Find("RopePoint(Clone)") ?? FindChildNamedLike(plank.Transform, "RopePoint");
        Assert.NotNull(point);
        // The distance is rounded to one decimal, so the point may lie up to about 0.05 units from
        // the tapped spot.
        Assert.Equal(0f, Vector3.Distance(face, point!.Position), 1);
        var placed = point.GetComponentInChildren<Anchor>()!;

        Tap(placed.Transform.Position);
        Assert.Same(placed, Mgr.Selection.Current);
        // The second tap follows about 0.3 seconds after the first and still counts as a double
        // tap. The first only selects the anchor; the second deletes the whole rope point and
        // clears the selection.
        Host.RunSeconds(0.3);
        Tap(placed.Transform.Position);
        Assert.True(point.GameObject.IsDestroyed);
        Assert.Null(Mgr.Selection.Current);
    }

    /// <summary>
    /// Looks at direct children only, matches case, and returns null when none fits.
    /// </summary>
    private static Transform? FindChildNamedLike(Transform parent, string start)
    {
        foreach (var c in parent.Children) if (c.GameObject.Name.StartsWith(start, StringComparison.Ordinal)) return c;
        return null;
    }

    private void Tap(Vector3 world)
    {
        // The world point is projected to pixels, because the game receives only a pointer
        // position. Press and release each get a frame of their own; without the frame between
        // them the button would never be seen down.
        var p = Cam.WorldToScreenPoint(world);
        Host.Input.Pointer = new Vector2(p.X, p.Y);
        Host.Input.Buttons[0] = true;
        Host.Frame();
        Host.Input.Buttons[0] = false;
        Host.Frame();
    }

    private static GameObject MakeRopePointTemplate()
    {
        // Root and child are both created inside this scope, so the whole hierarchy is a template
        // and not a live rope point in the scene.
        using (World.Current.CreatingTemplates())
        {
            var root = new GameObject("RopePoint");
            // Nothing welds a placed point to its model until it is joined, so the point's body holds still.
            var body = root.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Constraints = RigidbodyConstraints.FreezeAll;
            root.AddComponent<Rope>();
            var anchor = new GameObject("Point", root.Transform);
            anchor.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.15f, 0.15f);
            anchor.AddComponent<Anchor>();
            return root;
        }
    }
}
