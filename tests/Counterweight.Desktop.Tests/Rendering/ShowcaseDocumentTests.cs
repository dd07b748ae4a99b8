/*
 * Reads the scene as raw JSON, without building its objects, and checks the values against the
 * loaders and the rotation maths. Objects fetches the root list and Walk flattens the tree, so
 * nested objects are covered as well. One test loads the asset references it finds; the other
 * turns stored rotations into directions.
 */
using System.Numerics;
using System.Text.Json;
using Counterweight.Engine;

namespace Counterweight.Desktop.Tests.Rendering;

/// <summary>The showcase scene document refers only to assets that load, and its camera and light point where intended.</summary>
public sealed class ShowcaseDocumentTests
{
    private static JsonElement Objects()
    {
        var text = Resources.Load<TextAsset>("Scenes/Showcase");
        Assert.NotNull(text);
        return JsonDocument.Parse(text!.Text).RootElement.GetProperty("objects");
    }

    /// <summary>
    /// Yields a parent before its children, depth first; "children" may be absent.
    /// </summary>
    private static IEnumerable<JsonElement> Walk(JsonElement objects)
    {
        foreach (var o in objects.EnumerateArray())
        {
            yield return o;
            if (o.TryGetProperty("children", out var c)) foreach (var d in Walk(c)) yield return d;
        }
    }

    [Fact]
    public void EveryAssetReferenceLoads()
    {
        int refs = 0;
        foreach (var o in Walk(Objects()))
        {
            if (!o.TryGetProperty("components", out var comps)) continue;
            foreach (var c in comps.EnumerateArray())
            {
                if (!c.TryGetProperty("fields", out var fields)) continue;
                foreach (var f in fields.EnumerateObject())
                {
                    if (f.Value.ValueKind != JsonValueKind.Object || !f.Value.TryGetProperty("asset", out var a)) continue;
                    var path = a.GetString()!;
                    // The field name decides the type: SharedMesh is loaded as a mesh, any other
                    // reference as a material. A reference to another kind of asset needs its own
                    // case here.
                    object? asset = f.Name == "SharedMesh" ? Resources.Load<Mesh>(path) : Resources.Load<Material>(path);
                    Assert.True(asset != null, $"{o.GetProperty("name")}.{f.Name}: '{path}' does not load");
                    refs++;
                }
            }
        }
        // Without this floor the test would pass having checked nothing, for instance if a
        // property were renamed and the loops skipped everything.
        Assert.True(refs > 40, $"only {refs} asset references");
    }

    [Theory]
    [InlineData("Main Camera", 0f, -3f, -11f)]
    [InlineData("Sun", 0.45f, -1f, -0.35f)]
    public void RotationsPointTheForwardAxisAsIntended(string name, float x, float y, float z)
    {
        var o = Walk(Objects()).First(e => e.GetProperty("name").GetString() == name);
        var r = o.GetProperty("rotation").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // The local forward axis is +z. Only the object's own rotation is applied, not that of a
        // parent.
        var forward = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(new Vector3(r[0], r[1], r[2])));
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(x, y, z)), forward) < 1e-3f, $"{name} looks along {forward}");
    }
}
