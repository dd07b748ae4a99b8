/*
 * Checks which pairs of colliders touch, which enter callbacks they raise, and how both change
 * when layers, joints, trigger flags, enabled state or object lifetime change. Where callbacks
 * matter, a ContactRecorder on one or both objects gathers the names of the other party, and the
 * test compares that list after stepping the host. Exact list comparisons therefore catch
 * duplicate reports as well as missing ones. Where only the push matters, the resting or fallen
 * height is the evidence.
 */
using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Falling_box_reports_one_collision_enter_on_both_sides()
    {
        using var host = Scenes.Host();
        var ground = Scenes.Ground();
        var groundRec = ground.AddComponent<ContactRecorder>();
        var box = Scenes.Box("Box", new Vector3(0, 2, 0));
        Scenes.Body(box);
        var rec = box.AddComponent<ContactRecorder>();
        host.RunSeconds(2);
        // Two seconds leave time to land and settle, so a contact reported again on later steps
        // would show up as a second name.
        Assert.Equal(new[] { "Ground" }, rec.Collisions);
        Assert.Equal(new[] { "Box" }, groundRec.Collisions);
        Assert.Empty(rec.Triggers);
    }

    [Fact]
    public void Trigger_reports_once_never_pushes_and_reports_again_after_separating()
    {
        using var host = Scenes.Host();
        var zone = Scenes.Box("Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneRec = zone.AddComponent<ContactRecorder>();
        var ball = Scenes.Box("Ball", new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = Scenes.Body(ball, gravity: false);
        host.Frame();
        rb.Velocity = new Vector3(4, 0, 0);
        // At 4 units a second the ball covers 3 in 0.75 s, from x = -3 to about 0, the middle of a
        // zone reaching from -1 to 1.
        host.RunSeconds(0.75); // passes through, still inside
        Assert.Equal(new[] { "Ball" }, zoneRec.Triggers);
        Assert.Empty(zoneRec.Collisions);
        Assert.True(rb.Velocity.X > 3.5f, "a trigger never pushes");
        host.RunSeconds(1); // leaves at the far side
        // After another second the ball is near x = 4, clear of the zone, so the pair has ended
        // and this jump back must count as a new enter.
        ball.Transform.Position = new Vector3(0, 0, 0); // back inside
        host.Frames(2);
        Assert.Equal(new[] { "Ball", "Ball" }, zoneRec.Triggers);
    }

    [Fact]
    public void Ignored_layer_pairs_neither_touch_nor_report()
    {
        using var host = Scenes.Host();
        Engine.Physics.IgnoreLayerCollision(8, 9);
        var zone = Scenes.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.Layer = 8;
        var zoneRec = zone.AddComponent<ContactRecorder>();
        var ground = Scenes.Ground(-2);
        ground.Layer = 8;
        var ball = Scenes.Box("Ball", new Vector3(0, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        ball.Layer = 9;
        Scenes.Body(ball);
        host.RunSeconds(2);
        // The pair was set as (8, 9) and is asked for as (9, 8): the setting must not depend on
        // the order of the layers.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(9, 8));
        // The ball starts inside the zone and then falls through the ground, so both the trigger
        // and the solid contact had a chance to occur.
        Assert.Empty(zoneRec.Triggers);
        Assert.True(ball.Transform.Position.Y < -3, "falls through the ignored ground");
    }

    /// <summary>
    /// Joined bodies never touch; once the joint goes they do, at once. The crate is held by its joint resting exactly
    /// on the shelf, so their boxes overlap all along and the pair must come back when the joint goes.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Joined_bodies_pass_through_each_other_until_the_joint_goes(bool removeJoint)
    {
        using var host = Scenes.Host();
        // The shelf's top is at 0.1, and so is the crate's underside: 0.4 - 0.3.
        var shelf = Scenes.Box("Shelf", Vector3.Zero, new Vector3(2, 0.2f, 2));
        var srb = Scenes.Body(shelf, kinematic: true);
        var crate = Scenes.Box("Crate", new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.6f, 0.6f));
        Scenes.Body(crate);
        var joint = crate.AddComponent<ConfigurableJoint>();
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.ConnectedBody = srb;
        host.RunSeconds(0.5);
        Assert.InRange(crate.Transform.Position.Y, 0.39f, 0.41f);
        // Both cases release the crate from the same pose; only the first also ends the joint,
        // which is what should let the two boxes collide again.
        if (removeJoint) EngineObject.Destroy(joint);
        else
        {
            // Free to fall, still joined: nothing between them touches.
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Free;
        }
        float lowest = float.MaxValue;
        // Keeps the lowest height over the whole run, so a crate that sinks into the shelf and is
        // pushed back out still fails the upper case's narrow range.
        for (int i = 0; i < 100; i++) { host.Frame(); lowest = MathF.Min(lowest, crate.Transform.Position.Y); }
        if (removeJoint) Assert.InRange(lowest, 0.385f, 0.41f);
        else Assert.True(lowest < -5, $"falls through the shelf it is joined to: {lowest}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Trigger_cargo_on_a_kinematic_model_reports_kinematic_or_static_terrain(bool kinematicTerrain)
    {
        using var host = Scenes.Host();
        var terrain = Scenes.Ground();
        terrain.Name = "Terrain";
        // Without this body the terrain is a plain static collider. Neither case has a dynamic
        // body in the pair, yet the trigger must report in both.
        if (kinematicTerrain)
        {
            var trb = Scenes.Body(terrain, kinematic: true);
            trb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        }
        var model = new GameObject("Model");
        model.Transform.Position = new Vector3(0, 3, 0);
        Scenes.Body(model, kinematic: true);
        var holder = new GameObject("Holder", model.Transform);
        // The cargo gets no body of its own; it belongs to the model's body two levels up, through
        // a holder that has neither body nor collider.
        var cargo = Scenes.Box("Cargo", new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), holder.Transform, trigger: true);
        var rec = cargo.AddComponent<ContactRecorder>();
        host.RunSeconds(0.2);
        // Guards the later check: the cargo's underside is still at 2.75, so nothing may have been
        // reported yet.
        Assert.Empty(rec.Triggers);
        // Fifty moves of 0.06 lower the model by 3, taking the cargo's centre from y = 3 to 0,
        // where it straddles the terrain's surface. The model is moved through its transform, with
        // a frame after each move so that the physics sees every position.
        for (int i = 0; i < 50; i++) { model.Transform.Position -= new Vector3(0, 0.06f, 0); host.Frame(); }
        Assert.Equal(new[] { "Terrain" }, rec.Triggers);
    }

    [Fact]
    public void Switching_a_collider_to_trigger_at_run_time_lets_bodies_fall_through()
    {
        using var host = Scenes.Host();
        var ground = Scenes.Ground();
        var box = Scenes.Box("Box", new Vector3(0, 1, 0));
        Scenes.Body(box);
        host.RunSeconds(1);
        // Shows that the box was really resting on the ground, so the later fall can only come
        // from switching the flag on an existing contact.
        Assert.InRange(box.Transform.Position.Y, 0.4f, 0.6f);
        ground.GetComponent<BoxCollider>()!.IsTrigger = true;
        host.RunSeconds(1);
        Assert.True(box.Transform.Position.Y < -1);
    }

    [Fact]
    public void Destroying_in_a_callback_or_mid_frame_leaves_no_stale_callbacks()
    {
        using var host = Scenes.Host();
        var zone = Scenes.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneRec = zone.AddComponent<ContactRecorder>();
        var a = Scenes.Box("A", new Vector3(0.5f, 0, 0), new Vector3(0.3f, 0.3f, 0.3f));
        var b = Scenes.Box("B", new Vector3(-0.5f, 0, 0), new Vector3(0.3f, 0.3f, 0.3f));
        Scenes.Body(a, gravity: false);
        Scenes.Body(b, gravity: false);
        // The first report destroys both balls: the second pair of the same step must not be delivered.
        zoneRec.OnTrigger = _ => { EngineObject.Destroy(a); EngineObject.Destroy(b); };
        host.Frames(3);
        // Both balls overlap the zone from the start, so without the destruction two names would
        // be recorded.
        Assert.Single(zoneRec.Triggers);
        var c = Scenes.Box("C", new Vector3(0, 0, 0), new Vector3(0.3f, 0.3f, 0.3f));
        Scenes.Body(c, gravity: false);
        zoneRec.OnTrigger = null;
        EngineObject.Destroy(c); // removed at once, before any step sees it
        host.Frames(3);
        Assert.Single(zoneRec.Triggers);
        // The destroyed object's wrapper can still be queried. The null-conditional chain passes
        // if the collider, its rigidbody or the underlying body is gone, and fails only if a live
        // body is still reachable.
        Assert.Null(c.GetComponent<BoxCollider>()?.AttachedRigidbody?.Body);
    }

    [Fact]
    public void Disabled_collider_leaves_the_world_and_comes_back_when_enabled()
    {
        using var host = Scenes.Host();
        var ground = Scenes.Ground();
        var box = Scenes.Box("Box", new Vector3(0, 1, 0));
        var rb = Scenes.Body(box, gravity: false);
        var rec = box.AddComponent<ContactRecorder>();
        // Disabled before the first frame and before gravity is switched on, so the box never gets
        // to rest on the ground.
        ground.GetComponent<BoxCollider>()!.Enabled = false;
        rb.UseGravity = true;
        host.RunSeconds(0.5);
        Assert.Empty(rec.Collisions);
        // Half a second of free fall is about 1.2 units, from y = 1 to roughly -0.2, well below
        // the 0.5 at which the box would rest.
        Assert.True(box.Transform.Position.Y < 0.3f, "falls into the disabled ground");
        ground.SetActive(true);
        ground.GetComponent<BoxCollider>()!.Enabled = true;
        host.RunSeconds(0.3);
        // The box already overlaps the ground when the collider returns, so the enter must come
        // from that overlap and be reported just once.
        Assert.Equal(new[] { "Ground" }, rec.Collisions);
    }
}
