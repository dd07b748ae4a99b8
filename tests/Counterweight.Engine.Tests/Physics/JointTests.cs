using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Engine.Tests.Physics;

public class JointTests
{
    [Fact]
    public void Fixed_joint_to_the_world_holds_a_body_in_place()
    {
        using var host = Scenes.Host();
        var box = Scenes.Box("Box", new Vector3(0, 2, 0));
        Scenes.Body(box, 5);
        var j = box.AddComponent<FixedJoint>();
        host.RunSeconds(2);
        Assert.True(j.IsBuilt);
        Assert.InRange(box.Transform.Position.Y, 1.98f, 2.02f);
    }

    [Fact]
    public void Fixed_joint_to_a_parent_body_welds_the_child_in_its_relative_pose()
    {
        using var host = Scenes.Host();
        var parent = Scenes.Box("Model", new Vector3(0, 5, 0));
        var prb = Scenes.Body(parent, 2);
        var end = Scenes.Box("End", new Vector3(1, 5, 0), new Vector3(0.2f, 0.2f, 0.2f), parent.Transform);
        Scenes.Body(end, 0.2f);
        end.AddComponent<FixedJoint>().ConnectedBody = prb;
        host.Frame();
        prb.AddImpulseAtPosition(new Vector3(0, 0, 2), new Vector3(0, 5.5f, 0));
        host.RunSeconds(0.6);
        var local = parent.Transform.InverseTransformPoint(end.Transform.Position);
        Assert.InRange(Vector3.Distance(local, new Vector3(1, 0, 0)), 0, 0.02f);
        Assert.True(parent.Transform.Position.Y < 4, "the pair falls together");
    }

    [Fact]
    public void Chain_spawned_at_one_point_settles_into_a_line_of_link_spacing()
    {
        using var host = Scenes.Host();
        var top = Scenes.Box("Top", new Vector3(0, 5, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var trb = Scenes.Body(top, kinematic: true);
        var links = Scenes.Chain(trb, 10);
        host.RunSeconds(3);
        var last = links[^1].Transform.Position;
        float expected = 5 - 0.1125f - 9 * 0.225f; // link centres hang half a spacing below each joint
        Assert.InRange(last.Y, expected - 0.03f, expected + 0.03f);
        Assert.InRange(MathF.Abs(last.X) + MathF.Abs(last.Z), 0, 0.05f);
        Assert.All(links, l => Assert.True(l.Velocity.Length() < 0.05f));
    }

    [Fact]
    public void Connected_body_set_after_creation_is_honoured_and_a_destroyed_link_breaks_the_chain()
    {
        using var host = Scenes.Host();
        var top = Scenes.Box("Top", new Vector3(0, 5, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var trb = Scenes.Body(top, kinematic: true);
        var links = Scenes.Chain(trb, 8, lockRotation: true);
        var weight = Scenes.Box("Weight", new Vector3(0, 5, 0), new Vector3(0.3f, 0.3f, 0.3f));
        Scenes.Body(weight, 2);
        var wj = weight.AddComponent<ConfigurableJoint>();
        wj.XMotion = wj.YMotion = wj.ZMotion = ConfigurableJointMotion.Locked;
        wj.AutoConfigureConnectedAnchor = false;
        host.Frame();
        wj.ConnectedBody = links[^1];
        wj.ConnectedAnchor = new Vector3(0, -0.2f, 0);
        host.RunSeconds(2);
        // Released rotation lets the chain hang straight under the weight.
        foreach (var l in links) l.Constraints = RigidbodyConstraints.None;
        host.RunSeconds(2);
        float hang = 5 - 0.1125f - 7 * 0.225f - 0.2f;
        Assert.InRange(weight.Transform.Position.Y, hang - 0.05f, hang + 0.05f);

        // Cut: the middle link goes, both halves get a kick; the lower half with the weight falls away.
        links[3].AddImpulse(new Vector3(-5, 0, 0));
        links[5].AddImpulse(new Vector3(5, 0, 0));
        EngineObject.Destroy(links[4].GameObject);
        host.RunSeconds(1.5);
        Assert.True(weight.Transform.Position.Y < hang - 3, "the lower half falls");
        Assert.InRange(links[0].Transform.Position.Y, 4.5f, 5f);
        Assert.True(float.IsFinite(weight.Transform.Position.Y));
        host.RunSeconds(5);
        Assert.All(links.Take(4), l => Assert.True(l.Velocity.Length() < 0.05f, $"upper half calms down: {l.Velocity.Length()}"));
    }

    [Fact]
    public void Dynamic_bodies_nested_under_a_dynamic_body_keep_their_own_motion()
    {
        using var host = Scenes.Host();
        // A model with a rope end welded below it, and links under the rope end, all falling together.
        // The parent's body is made last, so that a naive write order would move the children after their own write.
        var model = Scenes.Box("Model", new Vector3(0, 10, 0));
        var end = Scenes.Box("End", new Vector3(0, 10.6f, 0), new Vector3(0.1f, 0.1f, 0.1f), model.Transform);
        var erb = Scenes.Body(end, 0.1f);
        var links = Scenes.Chain(erb, 4);
        var mrb = Scenes.Body(model, 5);
        end.AddComponent<FixedJoint>().ConnectedBody = mrb;
        host.RunSeconds(1);
        float fallen = 10 - model.Transform.Position.Y;
        Assert.InRange(fallen, 4.0f, 5.2f); // about g t^2 / 2 less damping
        Assert.InRange(Vector3.Distance(end.Transform.Position, model.Transform.Position), 0.58f, 0.62f);
        Assert.All(links, l => Assert.True(Vector3.Distance(l.Transform.Position, end.Transform.Position) < 1.2f));
    }
}
