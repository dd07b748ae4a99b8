/*
 * Fills the world with a fixed set of objects that exercise sky, light, shadows, meshes, an
 * outline and lines. Build sets the render settings, then creates the camera, the sun and the
 * solids; Solid returns each object so that Build can add components or a parent to it. The
 * chain's links are placed by a formula, and ShowcaseSpin keeps one box turning once frames run.
 */
using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Desktop.Window;

/// <summary>
/// The drawing showcase built in code, for as long as scene documents cannot be loaded here
/// (assets/Scenes/Showcase.json describes the same scene; delete this file once documents load).
/// </summary>
public static class ShowcaseScene
{
    public static void Build()
    {
        RenderSettings.Skybox = new Material { Name = "Sky", TopColor = new(0.35f, 0.55f, 0.85f), BottomColor = new(0.85f, 0.88f, 0.92f) };
        RenderSettings.AmbientColor = new(0.32f, 0.34f, 0.40f);

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 4.5f, 11);
        cam.Transform.LookAt(new Vector3(0, 1.5f, 0));
        cam.AddComponent<Camera>().FieldOfView = 50;

        var sun = new GameObject("Sun");
        // Adding the sun's own position makes the vector a pure direction, down and slightly
        // sideways, wherever the sun stands.
        sun.Transform.LookAt(new Vector3(0.45f, -1f, -0.35f) + sun.Transform.Position);
        sun.AddComponent<Light>().Intensity = 1.0f;

        Solid("Ground", "Builtin/Plane", new Vector3(0, 0, 0), Vector3.One * 2, new Color(0.55f, 0.62f, 0.48f));
        // The boxes stand on the ground at y = 0 because each centre is half its scale high: 0.5
        // for 1, 0.4 for 0.8, 0.75 for 1.5.
        Solid("Box A", "Builtin/Cube", new Vector3(-3, 0.5f, 0), Vector3.One, new Color(0.85f, 0.35f, 0.25f));
        Solid("Box B", "Builtin/Cube", new Vector3(-1.6f, 0.4f, 1.5f), Vector3.One * 0.8f, new Color(0.25f, 0.5f, 0.85f));
        var spinner = Solid("Box C", "Builtin/Cube", new Vector3(2.8f, 0.75f, -0.5f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.9f, 0.75f, 0.3f));
        spinner.AddComponent<ShowcaseSpin>();
        var outlined = Solid("Outlined", "Builtin/Sphere", new Vector3(0.6f, 0.8f, 1.8f), Vector3.One * 1.2f, new Color(0.7f, 0.7f, 0.75f));
        var child = Solid("Outlined Child", "Builtin/Cylinder", new Vector3(0, 0.8f, 0), new Vector3(0.3f, 0.4f, 0.3f), new Color(0.5f, 0.5f, 0.55f));
        // False keeps the values given to Solid as local ones, so 0.8 is an offset from the
        // sphere's centre, not a height above the ground.
        child.Transform.SetParent(outlined.Transform, false);
        var outline = outlined.AddComponent<Outline>();
        outline.OutlineColor = new Color(1f, 0.8f, 0.1f);
        outline.OutlineWidth = 0.05f;
        Solid("Capsule", "Builtin/Capsule", new Vector3(-3.5f, 0.5f, -2.5f), new Vector3(0.6f, 0.5f, 0.6f), new Color(0.6f, 0.4f, 0.75f));

        // A chain of small links hanging from two posts: many identical meshes, as ropes are.
        var left = new Vector3(-2.5f, 3.2f, -1.5f); var right = new Vector3(2.5f, 3.2f, -1.5f);
        // The 1.6 is half the anchors' height of 3.2 and does not follow it; x and z do come from
        // the anchor.
        Solid("Post L", "Builtin/Cylinder", new Vector3(left.X, 1.6f, left.Z), new Vector3(0.15f, 1.6f, 0.15f), new Color(0.4f, 0.3f, 0.2f));
        Solid("Post R", "Builtin/Cylinder", new Vector3(right.X, 1.6f, right.Z), new Vector3(0.15f, 1.6f, 0.15f), new Color(0.4f, 0.3f, 0.2f));
        var chain = new GameObject("Chain");
        const int links = 40;
        for (int i = 0; i < links; i++)
        {
            // The half step centres each link in its share of the span, so none sits on a post: t
            // runs from 0.0125 to 0.9875.
            float t = (i + 0.5f) / links;
            float x = float.Lerp(left.X, right.X, t);
            // A parabola, 0 at the posts and 1.4 in the middle, where the chain hangs at 3.2 - 1.4
            // = 1.8.
            float sag = 1.4f * (1 - (2 * t - 1) * (2 * t - 1));
            var link = Solid($"Link{i}", "Builtin/Capsule", new Vector3(x, left.Y - sag, left.Z), new Vector3(0.09f, 0.07f, 0.09f), new Color(0.75f, 0.7f, 0.6f));
            float slope = 1.4f * 4 * (2 * t - 1) / (right.X - left.X) * 2;
            // The quarter turn lays the link's local Y axis along the span; the arctangent adds
            // the tilt, opposite in the two halves.
            link.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2 + MathF.Atan(slope));
            link.Transform.SetParent(chain.Transform, true);
        }

        Axis("Axis X", Vector3.UnitX, Color.Red);
        Axis("Axis Y", Vector3.UnitY, Color.Green);
        Axis("Axis Z", Vector3.UnitZ, Color.Blue);
    }

    /// <summary>
    /// Each call makes its own material, so recolouring one object leaves the others alone.
    /// </summary>
    private static GameObject Solid(string name, string mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = Resources.Load<Mesh>(mesh);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(color, name);
        return go;
    }

    private static void Axis(string name, Vector3 dir, Color color)
    {
        var line = new GameObject(name).AddComponent<LineRenderer>();
        // Raised by 0.02 so that the X and Z lines do not lie in the ground's plane and flicker
        // against it.
        line.SetPositions([new Vector3(0, 0.02f, 0), dir * 2f + new Vector3(0, 0.02f, 0)]);
        line.Width = 0.06f;
        line.Color = color;
    }
}

/// <summary>Turns its object slowly, so that a showcase run shows moving shadows.</summary>
public sealed class ShowcaseSpin : Behaviour
{
    /// <summary>
    /// Scaled by the frame's time, so speed does not depend on frame rate: 30 gives half a degree
    /// in 1/60 s and a full turn in 12 s.
    /// </summary>
    public float DegreesPerSecond = 30;
    protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * (float)Time.DeltaTime, 0));
}
