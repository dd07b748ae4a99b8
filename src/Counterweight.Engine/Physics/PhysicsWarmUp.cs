using System.Numerics;

namespace Counterweight.Engine;

/// <summary>
/// Plays a tiny world of its own through the physics layer's paths a level takes first (static and dynamic box
/// bodies, a capsule chain on joints, a landing with its contact callbacks, a few steps), then throws it away.
/// The first use of each path costs milliseconds (code made ready, types loaded): the first collider of a run took
/// 2–4 ms in the frame that built the level. The window does this while starting, so that the frame does not.
/// The game's world is never touched; the solver's ids keep counting up across worlds, as they always do.
/// </summary>
public static class PhysicsWarmUp
{
    public static void Run()
    {
        var previous = World.Current;
        var world = new World(World.Current.Context);
        World.Current = world;
        try
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);

            var crate = new GameObject("Crate");
            crate.Transform.Position = new Vector3(1, 0.3f, 0);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>();

            var hook = new GameObject("Hook");
            hook.Transform.Position = new Vector3(0, 2, 0);
            hook.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
            var previousLink = hook.AddComponent<Rigidbody>();
            previousLink.IsKinematic = true;
            for (int i = 0; i < 3; i++)
            {
                var link = new GameObject($"Link{i}");
                link.Transform.Position = new Vector3(0, 1.8f - 0.2f * i, 0);
                var capsule = link.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.04f;
                capsule.Height = 0.2f;
                var rb = link.AddComponent<Rigidbody>();
                rb.Mass = 0.1f;
                var joint = link.AddComponent<ConfigurableJoint>();
                joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
                joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Limited;
                joint.LowAngularXLimit = -20; joint.HighAngularXLimit = 20;
                joint.AngularYLimit = 60; joint.AngularZLimit = 60;
                joint.AutoConfigureConnectedAnchor = false;
                joint.Anchor = new Vector3(0, 0.1f, 0);
                joint.ConnectedAnchor = new Vector3(0, -0.1f, 0);
                joint.ConnectedBody = previousLink;
                previousLink = rb;
            }
            // Long enough for the crate to land: its contact begins, is reported and ends with the world.
            for (int i = 0; i < 20; i++) world.RunFrame(1.0 / 60.0);
            EngineObject.Destroy(crate);
            world.RunFrame(1.0 / 60.0);
        }
        catch (Exception e) { Log.Exception(e, "physics warm-up"); }
        finally
        {
            (world.Physics as IDisposable)?.Dispose();
            world.Physics = null;
            World.Current = previous;
        }
    }
}
