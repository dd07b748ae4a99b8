/*
 * Runs small physics scenes and checks how rigid bodies move, rest, freeze, sleep and react to
 * forces. Each test opens its own host first, because the objects created after it name no world,
 * and then steps it by frames or seconds. State goes both ways: tests write transforms and body
 * properties, the step hands them to the solver, and the resulting poses are read back from the
 * transforms. Where the solver is only approximate, the checks use ranges instead of exact values.
 */
using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Dynamic_body_falls_and_rests_on_static_ground()
    {
        using var host = Scenes.Host();
        Scenes.Ground();
        var box = Scenes.Box("Box", new Vector3(0, 3, 0));
        Scenes.Body(box);
        host.RunSeconds(3);
        // The resting height is 0.5, with 0.05 either way for the small overlap or gap that a
        // contact solver leaves.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Compound_children_move_with_the_body_and_add_their_shape()
    {
        using var host = Scenes.Host();
        Scenes.Ground();
        var root = new GameObject("Root");
        root.Transform.Position = new Vector3(0, 3, 0);
        var rb = Scenes.Body(root);
        var child = Scenes.Box("Child", new Vector3(2, 3, 0), parent: root.Transform);
        // The collider was added after the body and on a child object, yet it must attach to the
        // body of its ancestor.
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);
        host.RunSeconds(3);
        // The child box rests on the ground (the root has no collider of its own), tilted no further than the ground allows.
        Assert.InRange(child.Transform.Position.Y, 0.3f, 0.7f);
        // The two started 2 apart and belong to one rigid body, so tumbling may turn them but not
        // change the distance.
        Assert.InRange(Vector3.Distance(root.Transform.Position, child.Transform.Position), 1.99f, 2.01f);
    }

    [Fact]
    public void Off_centre_compound_turns_about_its_centre_of_mass()
    {
        using var host = Scenes.Host();
        // The pivot sits at one end; hung from the world at the pivot, the heavy box swings below it.
        var model = new GameObject("Model");
        model.Transform.Position = new Vector3(0, 5, 0);
        var rb = Scenes.Body(model, 2);
        // Drag takes energy out of the swing, so that it has come close to rest after six seconds.
        rb.Drag = 3;
        Scenes.Box("Heavy", new Vector3(2, 5, 0), parent: model.Transform);
        // The only collider sits at x = 2, so the centre of mass is there, while the body's
        // position stays at the pivot, x = 0. Mixing up the two would put the joint in the wrong
        // place.
        Assert.Equal(2f, rb.WorldCenterOfMass.X, 3);
        Assert.Equal(0f, rb.Position.X, 3);
        var hinge = model.AddComponent<ConfigurableJoint>();
        // Only the three linear motions are locked: the pivot is held in place and the body can
        // still turn about it.
        hinge.XMotion = hinge.YMotion = hinge.ZMotion = ConfigurableJointMotion.Locked;
        host.RunSeconds(6);
        Assert.Equal(0f, model.Transform.Position.X, 1);
        Assert.Equal(5f, model.Transform.Position.Y, 1);
        var heavy = model.Transform.GetChild(0).Position;
        // Hanging straight down, the box is 2 below the pivot at height 5, so it should be near 3.
        Assert.True(heavy.Y < 3.2f && heavy.Y > 2.9f, $"heavy at {heavy} model {model.Transform.Position} v {rb.AngularVelocity}");
        Assert.InRange(MathF.Abs(heavy.X), 0, 0.3f);
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_pushes_dynamic_ones_and_can_switch_back()
    {
        using var host = Scenes.Host();
        var pusher = Scenes.Box("Pusher", new Vector3(-2, 0.5f, 0));
        var rb = Scenes.Body(pusher, kinematic: true);
        var ball = Scenes.Box("Ball", new Vector3(0, 0.5f, 0));
        Scenes.Body(ball, gravity: false);
        // 50 moves of 0.05 carry the pusher 2.5 units, from -2 to 0.5. The ball has no gravity, so
        // only the contact can move it from 0.
        for (int i = 0; i < 50; i++) { pusher.Transform.Position += new Vector3(0.05f, 0, 0); host.Frame(); }
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);
        Assert.True(ball.Transform.Position.X > 0.4f, $"ball at {ball.Transform.Position}");
        rb.IsKinematic = false;
        host.RunSeconds(1);
        // There is no ground in this scene, so a body that has become dynamic drops past zero.
        Assert.True(pusher.Transform.Position.Y < 0, "falls once dynamic");
    }

    [Fact]
    public void Writing_a_dynamic_bodys_transform_teleports_it()
    {
        using var host = Scenes.Host();
        var box = Scenes.Box("Box", Vector3.Zero);
        var rb = Scenes.Body(box, gravity: false);
        // One frame lets the solver take over the body at its first pose, so the write below is a
        // real change to a running body.
        host.Frame();
        box.Transform.Position = new Vector3(5, 0, 0);
        host.Frame();
        Assert.Equal(5f, rb.Position.X, 3);
        // Both sides are checked: the body took the new pose, and the step did not write its old
        // one back over the transform.
        Assert.Equal(5f, box.Transform.Position.X, 3);
    }

    // A step only looks at bodies whose transform, forces or drag changed since it last looked: each kind of change
    // must still reach the solver after many steps in which nothing changed.
    [Fact]
    public void Changes_made_after_idle_steps_still_reach_the_solver()
    {
        using var host = Scenes.Host();
        // The holder has no body of its own, so moving it changes the child's world pose without a
        // write to the child. The other boxes stand 10 apart, to keep contacts out of the result.
        var holder = new GameObject("Holder");
        var child = Scenes.Box("Child", Vector3.Zero, parent: holder.Transform);
        var childBody = Scenes.Body(child, gravity: false);
        var pushed = Scenes.Body(Scenes.Box("Pushed", new Vector3(0, 10, 0)), gravity: false);
        var dragged = Scenes.Body(Scenes.Box("Dragged", new Vector3(0, 20, 0)), gravity: false);
        var free = Scenes.Body(Scenes.Box("Free", new Vector3(0, 30, 0)), gravity: false);
        var wall = Scenes.Box("Wall", new Vector3(50, 0, 0));
        // Enough steps without any change for everything to count as unchanged before the edits
        // below.
        host.Frames(30);

        holder.Transform.Position = new Vector3(3, 0, 0);
        pushed.AddForce(new Vector3(50, 0, 0));
        // Both get the same speed and only one gets the new drag, so the difference between them
        // is the effect of the drag.
        dragged.Velocity = free.Velocity = new Vector3(1, 0, 0);
        dragged.Drag = 20;
        wall.Transform.Position = new Vector3(-50, 0, 0);
        host.Frames(5);

        Assert.Equal(3f, childBody.Position.X, 3);
        Assert.Equal(3f, child.Transform.Position.X, 3);
        Assert.True(pushed.Velocity.X > 0.5f, $"the force moved it: {pushed.Velocity}");
        Assert.True(dragged.Velocity.X < free.Velocity.X * 0.5f, $"the drag slows it: {dragged.Velocity} vs {free.Velocity}");
        // The ray starts 5 above the wall's new place and reaches 5 below it, so it can only hit
        // if the collider moved along.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(-50, 5, 0), -Vector3.UnitY), out var hit, 10f), "the moved static collider is where its object is");
        Assert.Equal("Wall", hit.Collider!.Name);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0f, -1f)]
    [InlineData(RigidbodyConstraints.FreezePositionY, 1f, 0f)]
    [InlineData(RigidbodyConstraints.FreezePosition, 0f, 0f)]
    [InlineData(RigidbodyConstraints.None, 1f, -1f)]
    public void Frozen_axes_do_not_move_until_released(RigidbodyConstraints frozen, float expectX, float expectYSign)
    {
        using var host = Scenes.Host();
        var box = Scenes.Box("Box", Vector3.Zero);
        var rb = Scenes.Body(box);
        rb.Constraints = frozen;
        // The push along x and gravity along y try both axes at once. Each expected value is only
        // the sign of the movement: 0 for held, 1 for moved up the axis, -1 for fallen.
        rb.Velocity = new Vector3(2, 0, 0);
        host.RunSeconds(0.5);
        var p = box.Transform.Position;
        // Rounding to three decimals first turns tiny drift into zero, which has the sign 0.
        Assert.Equal(expectX, MathF.Sign(MathF.Round(p.X, 3)));
        Assert.Equal(expectYSign, MathF.Sign(MathF.Round(p.Y, 3)));
        rb.Constraints = RigidbodyConstraints.None;
        float y = p.Y;
        host.RunSeconds(0.5);
        Assert.True(box.Transform.Position.Y < y - 0.1f, "falls once released");
    }

    [Fact]
    public void Frozen_rotation_stays_put_under_an_off_centre_impulse()
    {
        using var host = Scenes.Host();
        var box = Scenes.Box("Box", Vector3.Zero);
        var rb = Scenes.Body(box, gravity: false);
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        host.Frame();
        // A push along z, 0.5 to the side of the centre, gives a torque about y.
        rb.AddImpulseAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 0, 0));
        host.RunSeconds(0.5);
        // W is the cosine of half the angle, so above 0.9999 means turned by less than about 1.6°,
        // and below 0.999 by more than about 5°.
        Assert.True(MathF.Abs(box.Transform.Rotation.W) > 0.9999f);
        rb.Constraints = RigidbodyConstraints.None;
        // The box has drifted since the first push, but along the line of the force, so the lever
        // arm is still 0.5.
        rb.AddImpulseAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 0, 0));
        host.RunSeconds(0.5);
        Assert.True(MathF.Abs(box.Transform.Rotation.W) < 0.999f, "turns once released");
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(4f, 0.5f)]
    public void Impulse_at_centre_changes_velocity_by_impulse_over_mass(float mass, float expected)
    {
        using var host = Scenes.Host();
        var box = Scenes.Box("Box", Vector3.Zero);
        var rb = Scenes.Body(box, mass, gravity: false);
        rb.Drag = 0;
        host.Frame();
        rb.AddImpulse(new Vector3(2, 0, 0));
        // Read without another frame: an impulse changes the velocity at once, 2 / 1 = 2 and 2 / 4
        // = 0.5. Acting at the centre, it adds no spin.
        Assert.Equal(expected, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.AngularVelocity.Length(), 4);
    }

    [Fact]
    public void Force_acts_over_one_step_and_sleep_can_be_forced_and_ended()
    {
        using var host = Scenes.Host();
        var box = Scenes.Box("Box", Vector3.Zero);
        var rb = Scenes.Body(box, 2, gravity: false);
        host.Frame();
        rb.AddForce(new Vector3(10, 0, 0));
        host.Frame();
        // A force of 10 on a mass of 2 over a step of 0.02 s gives 0.1; the range leaves a little
        // room below that for drag.
        Assert.InRange(rb.Velocity.X, 0.099f, 0.1f);
        rb.Sleep();
        Assert.True(rb.IsSleeping);
        host.Frame();
        Assert.True(rb.IsSleeping);
        var x = box.Transform.Position.X;
        host.Frame();
        // Compared exactly, because a sleeping body must not be moved at all, although it was in
        // motion when it was put to sleep.
        Assert.Equal(x, box.Transform.Position.X);
        rb.WakeUp();
        host.Frame();
        Assert.False(rb.IsSleeping);
    }

    [Fact]
    public void Same_scene_stepped_twice_gives_the_same_poses()
    {
        // Builds everything anew in its own host and, being static, captures nothing from outside,
        // so the two runs share no local state.
        static Vector3[] Run()
        {
            using var host = Scenes.Host();
            Scenes.Ground();
            var bodies = new List<GameObject>();
            for (int i = 0; i < 6; i++)
            {
                // The boxes are stacked with an offset and turned differently, so they tumble over
                // each other; small differences between runs would grow quickly.
                var b = Scenes.Box($"B{i}", new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.1f));
                b.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i, i * 0.5f, 0);
                Scenes.Body(b);
                bodies.Add(b);
            }
            var top = Scenes.Box("Top", new Vector3(3, 4, 0), new Vector3(0.2f, 0.2f, 0.2f));
            var links = Scenes.Chain(Scenes.Body(top, kinematic: true), 8);
            host.Frame();
            links[^1].AddImpulse(new Vector3(0.3f, 0, 0.1f));
            host.RunSeconds(2);
            return bodies.Select(b => b.Transform.Position).Concat(links.Select(l => l.Transform.Position)).ToArray();
        }
        // Exact equality on purpose: a tolerance would hide a solver whose result depends on
        // timing or on the order in which things are visited.
        Assert.Equal(Run(), Run());
    }
}
