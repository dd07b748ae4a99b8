using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Counterweight.Tooling.Analysis;
using Counterweight.Tooling.Authoring;
using Counterweight.Game.Levels;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// The rope points an explorer level offers must be points a tap can place: on the face of the model's own box
/// (a tap on a bolted-on weight finds no model and places nothing), on a face the starting camera sees, and with
/// no cargo piece in front of them (a cargo trigger takes the tap).
/// </summary>
public sealed class ExplorerCandidateTests : ContentTestBase
{
    private const float OnFace = 0.005f;
    /// <summary>The camera starts this far in front of its focus, looking along +Z.</summary>
    private const float CameraDistance = 10f;

    public static TheoryData<string> ExplorerLevelSources()
    {
        var data = new TheoryData<string>();
        foreach (var f in LevelAuthoring.SourceFiles(ShippedAssets))
            if (JsonNode.Parse(File.ReadAllText(f))!["row"]?["IsExplorerModel"]?.GetValue<int>() > 0) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ExplorerLevelSources))]
    public void Every_candidate_lies_on_a_face_of_its_model_that_the_starting_camera_reaches(string file)
    {
        string text = File.ReadAllText(Path.Combine(ShippedAssets, LevelAuthoring.SourceFolder, file));
        var level = LevelSource.Parse(text, file);
        using var doc = JsonDocument.Parse(text);
        var solutions = LevelSolutions.Parse(doc.RootElement, out var error);
        Assert.True(solutions != null, error);
        Assert.NotEmpty(solutions!.ExplorerCandidates);
        var camera = new Vector3(0, level.Row.CameraFocusY * 0.01f, -CameraDistance);

        foreach (var c in solutions.ExplorerCandidates)
        {
            string name = c.Model[(c.Model.LastIndexOf('/') + 1)..];
            var model = level.Models.SingleOrDefault(m => m.Name == name);
            Assert.True(model != null, $"{file}: {c.Name} names model {c.Model}, which the level does not have");
            var (min, max) = Box(model!.At, model.Blocks[0]);
            Assert.True(Inside(c.Point, min, max, OnFace) && !Inside(c.Point, min, max, -OnFace),
                $"{file}: {c.Name} at {c.Point} is not on the face of {name}'s own box");
            // Where the game puts the model when the level starts, and the point with it.
            var lift = Lift(level, model);
            var point = c.Point + lift;
            min += lift;
            max += lift;
            // The ray from the camera must first meet the model's box at the point itself...
            var dir = Vector3.Normalize(point - camera);
            Assert.True(Entry(camera, dir, min, max) is float t && Vector3.Distance(camera + dir * t, point) < 0.01f,
                $"{file}: {c.Name} is on a face the starting camera does not see");
            // ...and no cargo piece of the level may stand before it.
            float reach = Vector3.Distance(camera, point);
            foreach (var m in level.Models)
                foreach (var cargo in m.Cargo)
                {
                    var half = new Vector3(cargo.Size[0], cargo.Size[1], cargo.Size[2]) / 2;
                    var at = new Vector3(cargo.At[0], cargo.At[1], cargo.At[2]) + Lift(level, m);
                    Assert.False(Entry(camera, dir, at - half, at + half) is float hit && hit < reach,
                        $"{file}: cargo {m.Name}/{cargo.Name} stands before {c.Name} and would take its tap");
                }
        }
    }

    /// <summary>Explorer starts every selectable model at DefaultHight in its holder's space.</summary>
    private static Vector3 Lift(LevelSource level, ModelSource m)
    {
        if (m.Fixed || !m.Selectable) return Vector3.Zero;
        float holder = m.Holder?.At[1] ?? 0f;
        return new Vector3(0, holder + level.Row.DefaultHight * 0.01f - m.At[1], 0);
    }

    private static (Vector3 Min, Vector3 Max) Box(float[] at, BlockSource b)
    {
        var centre = new Vector3(at[0], at[1], at[2]) + (b.At is { } o ? new Vector3(o[0], o[1], o[2]) : Vector3.Zero);
        var half = new Vector3(b.Size[0], b.Size[1], b.Size[2]) / 2;
        return (centre - half, centre + half);
    }

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max, float margin) =>
        p.X >= min.X - margin && p.Y >= min.Y - margin && p.Z >= min.Z - margin &&
        p.X <= max.X + margin && p.Y <= max.Y + margin && p.Z <= max.Z + margin;

    /// <summary>Where a ray first enters a box (slab test), or null when it misses.</summary>
    private static float? Entry(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max)
    {
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = dir[i], lo = min[i], hi = max[i];
            if (MathF.Abs(d) < 1e-9f) { if (o < lo || o > hi) return null; continue; }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
        }
        return near <= far && far >= 0 ? near : null;
    }
}
