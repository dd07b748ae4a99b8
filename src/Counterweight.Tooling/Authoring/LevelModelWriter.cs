using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Counterweight.Tooling.Authoring;

/// <summary>
/// Turns a level source into the level model document the game loads (assets/Models/L&lt;id&gt;.json). The output
/// depends on the source alone, so regenerating an unchanged source gives the same bytes; the content tests rely
/// on that to catch a model edited without its source.
/// </summary>
public static class LevelModelWriter
{
    /// <summary>
    /// A rope's links sit this far apart: the link template's joint anchors (assets/Prefabs/Link.json) are half of it
    /// above and below each link's centre. Not the inverse of the links per unit the game uses for a computed rope
    /// (1/4.45 is 0.2247): an authored rope hangs at its chain's own length, and the difference adds up over a long one.
    /// </summary>
    public const float LinkSpacing = 0.225f;
    /// <summary>A rope's lower end hangs this far below its last link: the generated lower ends keep their default.</summary>
    public const float WeightDrop = Game.Physics.ConnectWeight.DefaultDrop;
    /// <summary>How far an authored span may miss a whole number of links.</summary>
    public const float SpanTolerance = 0.01f;
    private const float RopeEndMass = 0.1f;
    private static readonly float[] s_DefaultAnchorOffset = { 0, 0, -0.65f };

    /// <summary>The number of links of a straight rope whose ends are <paramref name="span"/> apart, or -1.</summary>
    public static int LinksForSpan(float span)
    {
        int n = (int)MathF.Round((span - WeightDrop) / LinkSpacing);
        return n >= 1 && MathF.Abs(n * LinkSpacing + WeightDrop - span) <= SpanTolerance ? n : -1;
    }

    public static float SpanOf(int links) => links * LinkSpacing + WeightDrop;

    /// <summary>The document text, ending without a newline as the other documents do.</summary>
    public static string Write(LevelSource level, string file)
    {
        var root = Build(level, file);
        var options = new JsonWriterOptions { Indented = true, IndentSize = 1, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, options)) root.WriteTo(writer);
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n");
    }

    public static JsonObject Build(LevelSource level, string file)
    {
        new LevelSourceChecker(level, file).Check();
        var byName = level.Models.ToDictionary(m => m.Name, StringComparer.Ordinal);
        var objects = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        var children = new JsonArray { TerrainObject(level.Terrain ?? new TerrainSource()) };
        foreach (var m in level.Models)
        {
            var obj = m.Fixed ? FixedObject(m) : ModelObject(m);
            objects[m.Name] = obj;
            if (m.Holder != null)
                children.Add(new JsonObject { ["name"] = m.Holder.Name, ["position"] = Vec(m.Holder.At), ["children"] = new JsonArray { obj } });
            else children.Add(obj);
        }

        int anchorId = 1;
        foreach (var r in level.Ropes)
        {
            var from = byName[r.From];
            var to = byName[r.To];
            int links = LinksForSpan(r.Top[1] - r.Bottom[1]);
            string weightRef = "w" + r.Name;
            float[] topOffset = r.AnchorOffset ?? level.AnchorOffset ?? s_DefaultAnchorOffset;
            float[] bottomOffset = r.BottomAnchorOffset ?? r.AnchorOffset ?? level.AnchorOffset ?? s_DefaultAnchorOffset;

            var upper = new JsonObject
            {
                ["name"] = r.Name,
                ["position"] = Vec(Local(r.Top, from)),
                ["components"] = new JsonArray
                {
                    Component("Rigidbody", new JsonObject { ["Mass"] = RopeEndMass }),
                    Component("Rope", new JsonObject
                    {
                        ["m_RopeLength"] = links,
                        ["m_ConnectObj"] = new JsonObject { ["ref"] = weightRef },
                        ["RightRope"] = r.Needed,
                    }),
                },
                ["children"] = new JsonArray { AnchorObject(topOffset, anchorId), RopeEndVisual() },
            };
            var lower = new JsonObject
            {
                ["name"] = EndName(r),
                ["id"] = weightRef,
                ["position"] = Vec(Local(r.Bottom, to)),
                ["components"] = new JsonArray
                {
                    Component("Rigidbody", new JsonObject { ["Mass"] = RopeEndMass }),
                    new JsonObject { ["type"] = "ConnectWeight", ["id"] = weightRef + "c" },
                },
                ["children"] = new JsonArray { AnchorObject(bottomOffset, anchorId), RopeEndVisual() },
            };
            ((JsonArray)objects[r.From]["children"]!).Add(upper);
            ((JsonArray)objects[r.To]["children"]!).Add(lower);
            anchorId++;
        }

        foreach (var group in level.ExplorerCandidates.GroupBy(c => ModelName(c.Model)))
        {
            var m = byName[group.Key];
            var pegs = new JsonArray();
            foreach (var c in group) pegs.Add(PegObject(c, m));
            ((JsonArray)objects[m.Name]["children"]!).Add(new JsonObject { ["name"] = PegsName, ["children"] = pegs });
        }

        var levelRoot = new JsonObject { ["name"] = $"L{level.Id}", ["children"] = children };
        return new JsonObject { ["objects"] = new JsonArray { levelRoot } };
    }

    /// <summary>The object under a model that holds its pegs.</summary>
    public const string PegsName = "Pegs";
    private const float PegMarkerSize = 0.18f;

    /// <summary>A peg names its model by path under the level root; the model itself goes by its last part.</summary>
    public static string ModelName(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>
    /// A peg at its point, facing out of the face of the model's own box it lies on, with its marker (hidden
    /// until the pointer is over the model).
    /// </summary>
    private static JsonObject PegObject(PegSource c, ModelSource m)
    {
        var local = Local(c.Point, m);
        var marker = Visual("Marker", new float[3], new[] { PegMarkerSize, PegMarkerSize, PegMarkerSize }, "Builtin/Sphere", "Anchor");
        marker["active"] = false;
        return new JsonObject
        {
            ["name"] = c.Name[(c.Name.LastIndexOf('/') + 1)..],
            ["position"] = Vec(local),
            ["components"] = new JsonArray { Component("RopePeg", new JsonObject { ["Label"] = c.Name, ["Normal"] = Vec(FaceNormal(local, m.Blocks[0])) }) },
            ["children"] = new JsonArray { marker },
        };
    }

    /// <summary>The outward normal of the face of the block nearest to a point in the model's space.</summary>
    public static float[] FaceNormal(float[] local, BlockSource block)
    {
        var centre = block.At ?? new float[3];
        int axis = 0;
        float sign = 1, best = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
            foreach (float side in new[] { -1f, 1f })
            {
                float d = MathF.Abs(local[i] - (centre[i] + side * block.Size[i] / 2));
                if (d < best) { best = d; axis = i; sign = side; }
            }
        var n = new float[3];
        n[axis] = sign;
        return n;
    }

    public static string EndName(RopeSource r) =>
        r.End ?? (r.Name.StartsWith("Rope", StringComparison.Ordinal) ? "End" + r.Name["Rope".Length..] : r.Name + "End");

    /// <summary>A world point in the model's own space (models are authored unturned).</summary>
    private static float[] Local(float[] world, ModelSource m) =>
        new[] { world[0] - m.At[0], world[1] - m.At[1], world[2] - m.At[2] };

    private static float[] ModelLocal(ModelSource m)
    {
        var h = m.Holder?.At ?? new float[3];
        return new[] { m.At[0] - h[0], m.At[1] - h[1], m.At[2] - h[2] };
    }

    private static JsonObject TerrainObject(TerrainSource t) => new()
    {
        ["name"] = "Terrain",
        ["position"] = Vec(new[] { 0, -t.Size[1] / 2, 0 }),
        ["components"] = new JsonArray
        {
            Component("BoxCollider", new JsonObject { ["Size"] = Vec(t.Size) }),
            new JsonObject { ["type"] = "Terrain" },
        },
        ["children"] = new JsonArray { Visual("Visual", new float[3], t.Size, "Builtin/Cube", "Ground", castShadows: false) },
    };

    private static JsonObject FixedObject(ModelSource m)
    {
        var first = m.Blocks[0];
        var children = new JsonArray { BlockVisual("Visual", first) };
        for (int i = 1; i < m.Blocks.Count; i++) children.Add(BlockObject(m.Blocks[i], i));
        return new JsonObject
        {
            ["name"] = m.Name,
            ["position"] = Vec(ModelLocal(m)),
            ["components"] = new JsonArray { BoxCollider(first) },
            ["children"] = children,
        };
    }

    private static JsonObject ModelObject(ModelSource m)
    {
        var first = m.Blocks[0];
        var body = new JsonObject { ["Mass"] = Num(m.Mass) };
        if (!m.Selectable) { body["UseGravity"] = false; body["Constraints"] = "FreezeAll"; }
        // The first child is where Explorer draws the model's axes from.
        var children = new JsonArray { new JsonObject { ["name"] = "AxisRoot" }, BlockVisual("Visual", first) };
        for (int i = 1; i < m.Blocks.Count; i++) children.Add(BlockObject(m.Blocks[i], i));
        // Cargo sits two levels below its model, in its holder: a piece ignores contact with its grandparent.
        var holders = new List<(string Name, JsonArray Children)>();
        JsonArray HolderOf(string name)
        {
            foreach (var h in holders) if (h.Name == name) return h.Children;
            var list = new JsonArray();
            holders.Add((name, list));
            return list;
        }
        if (m.Cargo.Count == 0) HolderOf(CargoSource.DefaultHolder);
        foreach (var c in m.Cargo)
        {
            var holder = HolderOf(c.Holder);
            foreach (var (name, at, material) in c.Pieces()) holder.Add(CargoObject(name, at, c.Size, material, m));
            if (c.HangFrom is float top) holder.Add(StrapObject(c, top, m));
        }
        foreach (var (name, list) in holders) children.Add(new JsonObject { ["name"] = name, ["children"] = list });
        var components = new JsonArray
        {
            Component("Rigidbody", body),
            BoxCollider(first),
            Component("Model", new JsonObject { ["CanSelect"] = m.Selectable }),
        };
        if (m.Turn != null) components.Add(Component("RotateComponent", TurnFields(m.Turn)));
        return new JsonObject
        {
            ["name"] = m.Name,
            ["position"] = Vec(ModelLocal(m)),
            ["rotation"] = Vec(new float[3]),
            ["components"] = components,
            ["children"] = children,
        };
    }

    /// <summary>The drag's limits; a model without a RotateComponent gets one with the defaults when it is made.</summary>
    private static JsonObject TurnFields(TurnSource t)
    {
        var fields = new JsonObject();
        if (t.Y != null) { fields["yLimitMin"] = Num(t.Y[0]); fields["yLimitMax"] = Num(t.Y[1]); }
        if (t.X != null) { fields["RotateX"] = true; fields["xLimitMin"] = Num(t.X[0]); fields["xLimitMax"] = Num(t.X[1]); }
        if (t.Step is float step) fields["Step"] = Num(step);
        return fields;
    }

    /// <summary>A further solid block: a child object whose collider joins the model's body.</summary>
    private static JsonObject BlockObject(BlockSource b, int index) => new()
    {
        ["name"] = b.Name ?? $"Block{index}",
        ["position"] = Vec(b.At ?? new float[3]),
        ["components"] = new JsonArray { Component("BoxCollider", new JsonObject { ["Size"] = Vec(b.Size) }) },
        ["children"] = new JsonArray { Visual("Visual", new float[3], b.Size, "Builtin/Cube", b.Material) },
    };

    private static JsonObject BoxCollider(BlockSource b)
    {
        var fields = new JsonObject { ["Size"] = Vec(b.Size) };
        if (b.At != null && b.At.Any(v => v != 0)) fields["Center"] = Vec(b.At);
        return Component("BoxCollider", fields);
    }

    private static JsonObject BlockVisual(string name, BlockSource b) =>
        Visual(name, b.At ?? new float[3], b.Size, "Builtin/Cube", b.Material);

    private static JsonObject CargoObject(string name, float[] at, float[] size, string material, ModelSource m) => new()
    {
        ["name"] = name,
        ["position"] = Vec(Local(at, m)),
        ["components"] = new JsonArray
        {
            Component("BoxCollider", new JsonObject { ["Size"] = Vec(size), ["IsTrigger"] = true }),
            new JsonObject { ["type"] = "PackageItem" },
        },
        ["children"] = new JsonArray { Visual("Visual", new float[3], size, "Builtin/Cube", material) },
    };

    /// <summary>The hanger of a piece hung below its model: only a picture, so it neither bumps nor is bumped.</summary>
    private static JsonObject StrapObject(CargoSource c, float top, ModelSource m)
    {
        float bottom = c.At[1] + c.Size[1] / 2;
        var centre = new[] { c.At[0], (top + bottom) / 2, c.At[2] };
        return Visual("Strap" + c.Name, Local(centre, m), new[] { StrapWidth, top - bottom, StrapWidth }, "Builtin/Cube", "RopeEnd");
    }

    private const float StrapWidth = 0.06f;

    private static JsonObject AnchorObject(float[] offset, int id) => new()
    {
        ["name"] = "Anchor",
        ["position"] = Vec(offset),
        ["components"] = new JsonArray
        {
            Component("BoxCollider", new JsonObject { ["Size"] = Vec(new[] { 0.3f, 0.3f, 0.3f }), ["IsTrigger"] = true }),
            Component("Anchor", new JsonObject { ["AnchorId"] = id }),
        },
        ["children"] = new JsonArray { Visual("Visual", new float[3], new[] { 0.15f, 0.15f, 0.15f }, "Builtin/Sphere", "Anchor") },
    };

    private static JsonObject RopeEndVisual() =>
        Visual("Visual", new float[3], new[] { 0.14f, 0.05f, 0.14f }, "Builtin/Cylinder", "RopeEnd");

    private static JsonObject Visual(string name, float[] at, float[] scale, string mesh, string material, bool castShadows = true)
    {
        var renderer = new JsonObject { ["SharedMaterial"] = new JsonObject { ["asset"] = "Materials/" + material } };
        if (!castShadows) renderer["CastShadows"] = false;
        return new JsonObject
        {
            ["name"] = name,
            ["position"] = Vec(at),
            ["scale"] = Vec(scale),
            ["components"] = new JsonArray
            {
                Component("MeshFilter", new JsonObject { ["SharedMesh"] = new JsonObject { ["asset"] = mesh } }),
                Component("MeshRenderer", renderer),
            },
        };
    }

    private static JsonObject Component(string type, JsonObject fields) => new() { ["type"] = type, ["fields"] = fields };

    private static JsonArray Vec(float[] v) => new(Num(v[0]), Num(v[1]), Num(v[2]));

    /// <summary>Four decimals: world-to-local sums would otherwise leave float noise such as 4.1000001.</summary>
    private static JsonNode Num(float v)
    {
        // decimal keeps the float's seven digits exactly as written ("4.1", not 4.099999904632568)
        decimal d = Math.Round((decimal)v, 4);
        if (d == decimal.Truncate(d)) return JsonValue.Create((long)d);
        return JsonValue.Create(decimal.Parse(d.ToString("0.####", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
    }
}
