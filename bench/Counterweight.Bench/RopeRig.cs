/*
 * Builds hanging ropes out of game objects, rigid bodies and joints for the benchmarks to
 * simulate. A rope is made from the top down: Anchor gives the fixed body, Links chains capsules
 * below it, and Hang ties the last link to a load such as one from Block. LoadedRopes runs that
 * whole sequence for a row of ropes, and MaxSpeed reads how fast bodies are moving. Joint anchors
 * and load positions all derive from Spacing, so they must change together.
 */
using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Bench;

/// <summary>Ropes built from engine components the way the game builds them: links spawned at one point, chained by configurable joints.</summary>
internal static class RopeRig
{
    public const float Spacing = Tooling.Authoring.LevelModelWriter.LinkSpacing;
    public const float LinkMass = 0.1f;
    public const float SwingLimit = 60f;
    public const float TwistLimit = 20f;

    /// <summary>
    /// Kinematic, so the rope's pull cannot move it.
    /// </summary>
    public static Rigidbody Anchor(Vector3 at)
    {
        var go = new GameObject("Anchor");
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        return rb;
    }

    /// <summary>
    /// Returns the links from top to bottom, so the last item is the one to hang a load on; a count
    /// of 0 gives an empty list.
    /// </summary>
    public static List<Rigidbody> Links(Rigidbody top, int count, bool lockRotation)
    {
        var list = new List<Rigidbody>(count);
        var previous = top;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"Link{i}", top.Transform) { Tag = "Link" };
            var cap = go.AddComponent<CapsuleCollider>();
            cap.Radius = 0.04f;
            cap.Height = Spacing;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = LinkMass;
            if (lockRotation) rb.Constraints = RigidbodyConstraints.FreezeRotation;
            var j = go.AddComponent<ConfigurableJoint>();
            j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Limited;
            j.LowAngularXLimit = -TwistLimit;
            j.HighAngularXLimit = TwistLimit;
            j.AngularYLimit = j.AngularZLimit = SwingLimit;
            // The joint's X axis runs along the capsule, so the X limits bound twist to 20 degrees
            // either way and the Y and Z limits bound swing to 60.
            j.Axis = Vector3.UnitY;
            j.AutoConfigureConnectedAnchor = false;
            j.Anchor = new Vector3(0, Spacing / 2, 0);
            // The first link's upper end is pinned to the top body's origin, each later one to the
            // lower end of the link before, half a Spacing below its centre.
            j.ConnectedAnchor = i == 0 ? Vector3.Zero : new Vector3(0, -Spacing / 2, 0);
            j.ProjectionMode = JointProjectionMode.PositionAndRotation;
            j.ConnectedBody = previous;
            list.Add(rb);
            previous = rb;
        }
        return list;
    }

    /// <summary>A rope's lower end as the game makes it: a small body under the load, welded to it, joined to the last link.</summary>
    public static ConfigurableJoint Hang(Rigidbody load, Vector3 loadAnchor, Rigidbody lastLink)
    {
        var end = new GameObject("RopeEnd", load.Transform);
        end.Transform.LocalPosition = loadAnchor;
        var erb = end.AddComponent<Rigidbody>();
        erb.Mass = LinkMass;
        end.AddComponent<FixedJoint>().ConnectedBody = load;
        var j = end.AddComponent<ConfigurableJoint>();
        j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.AutoConfigureConnectedAnchor = false;
        j.Anchor = Vector3.Zero;
        j.ConnectedAnchor = new Vector3(0, -Spacing / 2, 0);
        j.ConnectedBody = lastLink;
        return j;
    }

    /// <summary>
    /// The step benchmark's scene through our components: <paramref name="ropes"/> ropes of <paramref name="links"/>
    /// links side by side, each carrying a 1 kg box; <see cref="DirectJitterRopes"/> builds the same on bare Jitter2.
    /// </summary>
    public static void LoadedRopes(int ropes, int links)
    {
        for (int r = 0; r < ropes; r++)
        {
            var top = new Vector3(r * 1.5f, 10, 0);
            var chain = Links(Anchor(top), links, lockRotation: false);
            // The box's centre sits half its 0.3 height below the straight chain's end, so its top
            // face, where Hang attaches, meets the last link. Needs at least one link, or
            // chain[^1] throws.
            var load = Block($"Load{r}", top - new Vector3(0, links * Spacing + 0.15f, 0), new Vector3(0.3f, 0.3f, 0.3f), 1f);
            Hang(load, new Vector3(0, 0.15f, 0), chain[^1]);
        }
    }

    public static Rigidbody Block(string name, Vector3 at, Vector3 size, float mass)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// Linear speed only; destroyed bodies are skipped, and with none left the result is 0.
    /// </summary>
    public static float MaxSpeed(IEnumerable<Rigidbody> bodies)
    {
        float m = 0;
        foreach (var b in bodies) if (EngineObject.Alive(b)) m = MathF.Max(m, b.Velocity.Length());
        return m;
    }
}
