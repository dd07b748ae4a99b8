/*
 * Builds the scenes that physics tests run in: boxes, bodies, a ground slab and hanging chains,
 * plus a behaviour that records contacts by name. Box makes an object with a collider, and Body
 * then turns that object, or one the caller made, into a rigid body. Chain uses Body for its links
 * and ties each one to the link before it with a joint.
 */
using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Engine.Tests.Physics;

/// <summary>Counts the contact callbacks an object receives.</summary>
public sealed class ContactRecorder : Behaviour
{
    /// <summary>
    /// Names are kept in order of arrival with repeats, so a second enter by the same object shows
    /// as a second entry.
    /// </summary>
    public readonly List<string> Triggers = new();
    public readonly List<string> Collisions = new();
    /// <summary>
    /// Runs after the name is added, so a handler already finds this contact in Triggers.
    /// </summary>
    public Action<Collider>? OnTrigger;

    protected internal override void OnTriggerEnter(Collider other) { Triggers.Add(other.Name); OnTrigger?.Invoke(other); }
    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision.GameObject.Name);
}

internal static class Scenes
{
    public static HeadlessHost Host() => new(0.02);

    public static GameObject Box(string name, Vector3 position, Vector3? size = null, Transform? parent = null, bool trigger = false)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        // A null size keeps the collider's own default.
        if (size is { } s) box.Size = s;
        box.IsTrigger = trigger;
        return go;
    }

    public static Rigidbody Body(GameObject go, float mass = 1f, bool kinematic = false, bool gravity = true)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>
    /// The slab is 1 high and centred half a unit below y, so its top face lies at y: for y = 0 it
    /// spans -1 to 0.
    /// </summary>
    public static GameObject Ground(float y = 0) => Box("Ground", new Vector3(0, y - 0.5f, 0), new Vector3(20, 1, 20));

    /// <summary>A chain of links hanging from a fixed point, spawned all at that point like the game does.</summary>
    public static List<Rigidbody> Chain(Rigidbody top, int links, float spacing = 0.225f, float linkMass = 0.1f, bool lockRotation = false)
    {
        var list = new List<Rigidbody>();
        var previous = top;
        for (int i = 0; i < links; i++)
        {
            // Links are all children of top, not of each other, so only the joints hold them in a
            // row.
            var go = new GameObject($"Link{i}", top.Transform);
            go.Tag = "Link";
            go.AddComponent<CapsuleCollider>().Radius = 0.04f;
            go.GetComponent<CapsuleCollider>()!.Height = spacing;
            var rb = Body(go, linkMass);
            if (lockRotation) rb.Constraints = RigidbodyConstraints.FreezeRotation;
            var j = go.AddComponent<ConfigurableJoint>();
            j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
            j.AngularXMotion = ConfigurableJointMotion.Limited;
            j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Limited;
            j.LowAngularXLimit = -20; j.HighAngularXLimit = 20;
            j.AngularYLimit = 60; j.AngularZLimit = 60;
            j.Axis = Vector3.UnitY;
            j.AutoConfigureConnectedAnchor = false;
            j.Anchor = new Vector3(0, spacing / 2, 0);
            // A link's upper end meets the lower end of the one before: with spacing 0.225 the
            // anchors are +0.1125 and -0.1125. The first link hangs from top's own origin.
            j.ConnectedAnchor = i == 0 ? Vector3.Zero : new Vector3(0, -spacing / 2, 0);
            j.ConnectedBody = previous;
            list.Add(rb);
            previous = rb;
        }
        return list;
    }
}
