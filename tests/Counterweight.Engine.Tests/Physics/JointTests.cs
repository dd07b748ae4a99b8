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

    /// <summary>
    /// Ropes whose joints are all built in one step leave the solver's islands in the order the ropes were made (it
    /// walks them in list order every step; without the reordering this scene's islands come out shuffled), and the
    /// placeholders that put them there leave nothing behind.
    /// </summary>
    [Fact]
    public void Ropes_built_in_one_step_keep_their_islands_in_building_order()
    {
        using var host = Scenes.Host();
        var ropes = new List<List<Rigidbody>>();
        for (int r = 0; r < 12; r++)
        {
            var top = Scenes.Body(Scenes.Box($"Top{r}", new Vector3(r * 1.5f, 6, 0), new Vector3(0.1f, 0.1f, 0.1f)), kinematic: true);
            ropes.Add(Scenes.Chain(top, 10));
        }
        host.Frame();
        var jitter = PhysicsWorld.Get().Jitter;
        var firstIds = new List<ulong>();
        foreach (var island in jitter.Islands)
            if (island.Bodies.Count > 1) firstIds.Add(island.Bodies.Min(b => b.RigidBodyId));
        Assert.Equal(12, firstIds.Count);
        Assert.Equal(firstIds.Order(), firstIds);
        // Each link: a ball socket, a cone and a twist limit; nothing else.
        Assert.Equal(12 * 10, jitter.RawData.ActiveConstraints.Length);
        Assert.Equal(12 * 10 * 2, jitter.RawData.ActiveSmallConstraints.Length);
        host.RunSeconds(1);
        Assert.All(ropes, links => Assert.InRange(links[^1].Transform.Position.Y, 6 - 10 * 0.225f - 0.1f, 6 - 9 * 0.225f));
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

    [Fact]
    public void Plank_on_four_ropes_with_an_off_centre_crate_hangs_nearly_level()
    {
        using var host = Scenes.Host();
        const int links = 20;
        const float top = 8f;
        float hang = top - links * 0.225f - 0.05f;
        var plank = Scenes.Box("Plank", new Vector3(0, hang, 0), new Vector3(2f, 0.1f, 0.8f));
        // The crate is a box of the plank's own body, a fifth of its volume: 2 of the 12 kg, a quarter length off centre.
        Scenes.Box("Crate", new Vector3(0.5f, hang + 0.25f, 0), new Vector3(0.2f, 0.4f, 0.4f), plank.Transform);
        var prb = Scenes.Body(plank, 12);
        var all = new List<Rigidbody>();
        foreach (var (x, z) in new[] { (-0.8f, -0.3f), (0.8f, -0.3f), (-0.8f, 0.3f), (0.8f, 0.3f) })
        {
            var anchor = Scenes.Body(Scenes.Box("Anchor", new Vector3(x, top, z), new Vector3(0.1f, 0.1f, 0.1f)), kinematic: true);
            var chain = Scenes.Chain(anchor, links, lockRotation: true);
            HangFromRope(prb, new Vector3(x, 0.05f, z), chain[^1]);
            all.AddRange(chain);
        }
        host.RunSeconds(1);
        foreach (var l in all) l.Constraints = RigidbodyConstraints.None;
        host.RunSeconds(2);

        Assert.InRange(prb.WorldCenterOfMass.X, 0.07f, 0.1f); // 2 kg at 0.5 of 12 kg: the crate weighs on the body
        Assert.InRange(plank.Transform.Position.Y, hang - 0.1f, hang + 0.02f);
        var up = Vector3.Transform(Vector3.UnitY, plank.Transform.Rotation);
        float tilt = MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180 / MathF.PI;
        Assert.InRange(tilt, 0, 1f);
    }

    /// <summary>A rope's lower end: a small body welded under the load, held by the last link.</summary>
    private static void HangFromRope(Rigidbody load, Vector3 localAnchor, Rigidbody lastLink)
    {
        var end = new GameObject("RopeEnd", load.Transform);
        end.Transform.LocalPosition = localAnchor;
        Scenes.Body(end, 0.1f);
        end.AddComponent<FixedJoint>().ConnectedBody = load;
        var j = end.AddComponent<ConfigurableJoint>();
        j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.AutoConfigureConnectedAnchor = false;
        j.ConnectedAnchor = new Vector3(0, -0.1125f, 0);
        j.ConnectedBody = lastLink;
    }
}
