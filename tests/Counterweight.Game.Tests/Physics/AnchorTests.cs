using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Physics;
using Counterweight.Game.Tests.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Physics;

public class AnchorTests : LevelFixture
{
    /// <summary>A model with a rope end and an anchor under it, as a player's rope point sits on a model face.</summary>
    private Anchor MakePoint(string name, Vector3 at)
    {
        var model = new GameObject(name + "Model");
        model.Transform.Position = at;
        model.AddComponent<Model>();
        var end = new GameObject(name + "End", model.Transform);
        end.AddComponent<Rope>();
        var anchor = new GameObject(name, end.Transform);
        return anchor.AddComponent<Anchor>();
    }

    private void StartExplorer()
    {
        BuildMainScene(GameType.Explorer);
        Mgr.SelectScene(TableManager.Instance!.GetTableById<WiringTableTable>(ExplorerLevel)!);
    }

    [Fact]
    public void An_anchor_is_a_trigger_tagged_anchor_that_knows_its_rope_end()
    {
        StartExplorer();
        var a = MakePoint("P", Vector3.Zero);
        Assert.Equal("Anchor", a.GameObject.Tag);
        Assert.True(a.box!.IsTrigger);
        Assert.Same(a.Transform.Parent!.GetComponent<Rope>(), a.Rope);
        Assert.NotNull(a.Highlighter);
    }

    [Fact]
    public void At_equal_heights_the_first_selected_anchor_is_the_upper_end()
    {
        StartExplorer();
        var first = MakePoint("First", new Vector3(-1, 3, 0));
        var second = MakePoint("Second", new Vector3(1, 3, 0));
        first.ConnectOther(second);
        Assert.IsType<Rope>(first.OtherRope);
        Assert.IsType<ConnectWeight>(second.OtherRope);
        Assert.Equal(9, first.OtherRope!.LinkBodies.Count); // two units apart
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
        firstRope.RemoveLinkNode();
        upper.ConnectOther(lower);
        Assert.True(firstRope.IsDestroyed);
        Assert.True(firstWeight.IsDestroyed);
        Assert.NotSame(firstRope, upper.OtherRope);
        Assert.True(upper.OtherRope!.Connected);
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
        upper.DeleteAnchor();
        Assert.True(upper.Transform.Parent!.GameObject.IsDestroyed);
        Assert.All(links, l => Assert.True(l.GameObject.IsDestroyed));
        Assert.False(lower.Transform.Parent!.GameObject.IsDestroyed);
    }

    [Fact]
    public void An_anchor_without_a_rope_end_joins_nothing()
    {
        StartExplorer();
        var loose = new GameObject("Loose").AddComponent<Anchor>();
        var other = MakePoint("Other", new Vector3(0, 1, 0));
        loose.ConnectOther(other);
        Assert.Null(loose.ConnectAnchor);
        Assert.Null(other.ConnectAnchor);
        Assert.Null(other.OtherRope);
    }

    [Fact]
    public void In_Explorer_a_tap_on_a_model_face_places_a_rope_point_and_a_double_tap_deletes_it()
    {
        BuildMainScene(GameType.Explorer, m => m.AutoRopePrefab = MakeRopePointTemplate());
        StartLevel(ExplorerLevel);
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 3);
        Host.RunSeconds(2.5);
        var plank = Mgr.models![0]!;
        // A point on the plank's front face (towards the camera) away from its anchors.
        var face = plank.Transform.Position + new Vector3(0.3f, 0, -0.5f);
        Tap(face);
        var point = plank.Transform.Find("RopePoint(Clone)") ?? FindChildNamedLike(plank.Transform, "RopePoint");
        Assert.NotNull(point);
        Assert.Equal(0f, Vector3.Distance(face, point!.Position), 1);
        var placed = point.GetComponentInChildren<Anchor>()!;

        Tap(placed.Transform.Position);
        Assert.Same(placed, Mgr.lastSelectedObject);
        Host.RunSeconds(0.3);
        Tap(placed.Transform.Position);
        Assert.True(point.GameObject.IsDestroyed);
        Assert.Null(Mgr.lastSelectedObject);
    }

    private static Transform? FindChildNamedLike(Transform parent, string start)
    {
        foreach (var c in parent.Children) if (c.GameObject.Name.StartsWith(start, StringComparison.Ordinal)) return c;
        return null;
    }

    private void Tap(Vector3 world)
    {
        var p = Cam.WorldToScreenPoint(world);
        Host.Input.Pointer = new Vector2(p.X, p.Y);
        Host.Input.Buttons[0] = true;
        Host.Frame();
        Host.Input.Buttons[0] = false;
        Host.Frame();
    }

    private static GameObject MakeRopePointTemplate()
    {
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
