using System.Text.Json;
using System.Text.Json.Serialization;

namespace Counterweight.Tooling.Authoring;

/// <summary>
/// The hand-written form of a level (assets/Levels/L&lt;id&gt;.json): models by size and place, cargo, ropes by their
/// two end points, and the level row. All positions are world positions of the level as it hangs in Cut; the
/// generator turns them into the model document's local poses. Fields a reader does not know are ignored, so the
/// level tools can keep their own keys (solutions, explorer candidates) in the same file.
/// </summary>
public sealed class LevelSource
{
    public int Id { get; set; }
    public LevelRowSource Row { get; set; } = new();
    public TerrainSource? Terrain { get; set; }
    /// <summary>Where an anchor sits relative to its rope end: in front of it, so a tap meets it before the model.</summary>
    public float[]? AnchorOffset { get; set; }
    public List<ModelSource> Models { get; set; } = new();
    public List<RopeSource> Ropes { get; set; } = new();
    /// <summary>Explorer: the pegs a rope point can go to, by world point on a model's face (see <see cref="PegSource"/>).</summary>
    public List<PegSource> ExplorerCandidates { get; set; } = new();

    private static readonly JsonSerializerOptions s_Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        // the row keeps the table's own column names (DefaultHight, ScName), the rest is camelCase
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // "models": null is a damaged file, not an empty level: a null where the class has none is refused.
        RespectNullableAnnotations = true,
        Converters = { new FiniteSingleConverter() },
    };

    /// <summary>Reads a source file (strict UTF-8, a regular file of a sane size) as <see cref="Parse"/> does its text.</summary>
    public static LevelSource Load(string path, string file)
    {
        if (!Engine.TextFile.TryRead(path, out var text, out var reason)) throw new LevelSourceException(file, reason);
        return Parse(text, file);
    }

    /// <summary>Reads a source; a syntax or type error becomes a <see cref="LevelSourceException"/> naming the file and place.</summary>
    public static LevelSource Parse(string json, string file)
    {
        try
        {
            return JsonSerializer.Deserialize<LevelSource>(json, s_Options)
                ?? throw new LevelSourceException(file, "the file holds no level");
        }
        catch (JsonException e)
        {
            throw new LevelSourceException(file, $"{e.Path ?? "$"}: {FirstLine(e.Message)}");
        }
    }

    private static string FirstLine(string s) { int i = s.IndexOf('\n'); return i < 0 ? s : s[..i]; }

    /// <summary>
    /// A float that is a real value: the serializer reads 1e39 or 1e400 as infinity without a word, which would
    /// reach the checker as a number that compares as no other does.
    /// </summary>
    private sealed class FiniteSingleConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out double d) || !float.IsFinite((float)d))
                throw new JsonException(reader.TokenType == JsonTokenType.Number ? "the number is too large for a float" : "expected a number");
            return (float)d;
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }
}

/// <summary>The level row's columns, in their own units (hundredths for heights and angles).</summary>
public sealed class LevelRowSource
{
    public string ChapterName { get; set; } = "";
    public string ScName { get; set; } = "";
    public int DefaultHight { get; set; }
    public int DefaultAngle { get; set; }
    public int StartPhysicTime { get; set; } = 3;
    public int CameraFocusY { get; set; }
    public int IsExplorerModel { get; set; }
    /// <summary>Only for explorer levels, which have no authored ropes to count.</summary>
    public int? FalselineNum { get; set; }
    public int? ReallineNum { get; set; }
}

public sealed class TerrainSource
{
    public float[] Size { get; set; } = { 40, 1, 20 };
}

/// <summary>
/// A model of the structure, or fixed scenery (a ceiling, a post, a wall) with <see cref="Fixed"/>. The first block
/// is the model's own collider; further blocks (a weight bolted on one end) add solid volume, and so move the
/// centre of mass, since a body's mass spreads evenly over its solid shapes.
/// </summary>
public sealed class ModelSource
{
    public string Name { get; set; } = "";
    public float[] At { get; set; } = { 0, 0, 0 };
    /// <summary>Static scenery: no body, no Model component; ropes may hang from it.</summary>
    public bool Fixed { get; set; }
    /// <summary>False for an explorer level's frozen beam: a Model the player cannot select, held in place.</summary>
    public bool Selectable { get; set; } = true;
    public float Mass { get; set; } = 5;
    /// <summary>A parent object between the level root and the model; Combine raises a model to DefaultHight in its
    /// parent's space, so a holder lets two models start at different heights.</summary>
    public HolderSource? Holder { get; set; }
    /// <summary>How far a Combine player may turn the model; none gives the drag's own limits (Y all round, no X).</summary>
    public TurnSource? Turn { get; set; }
    public List<BlockSource> Blocks { get; set; } = new();
    public List<CargoSource> Cargo { get; set; } = new();
}

/// <summary>
/// Turn limits of a model, in degrees of its local angles: <see cref="Y"/> [min, max] about Y (the drag's own
/// default is -180 to 180), <see cref="X"/> [min, max] about X, which also lets vertical drags turn it (off by default),
/// and <see cref="Step"/>, the degrees of each step the turn stands at (15 when left out).
/// </summary>
public sealed class TurnSource
{
    public float[]? Y { get; set; }
    public float[]? X { get; set; }
    public float? Step { get; set; }
}

public sealed class HolderSource
{
    public string Name { get; set; } = "";
    public float[] At { get; set; } = { 0, 0, 0 };
}

/// <summary>A solid box of a model; <see cref="At"/> is its centre relative to the model's place.</summary>
public sealed class BlockSource
{
    public string? Name { get; set; }
    public float[] Size { get; set; } = { 1, 1, 1 };
    public float[]? At { get; set; }
    public string Material { get; set; } = "Wood";
}

/// <summary>
/// A cargo piece, in world space; it rides on its model as a trigger. Pieces sit in a holder object under the
/// model (a piece ignores contact with its grandparent, the model); a piece hung below the model on a strap, or a
/// stack of pieces on top, is authored here too.
/// </summary>
public sealed class CargoSource
{
    public const string DefaultHolder = "Cargo";

    public string Name { get; set; } = "";
    public float[] At { get; set; } = { 0, 0, 0 };
    public float[] Size { get; set; } = { 0.4f, 0.4f, 0.4f };
    public string Material { get; set; } = "Cargo";
    /// <summary>The holder object the piece rides in; pieces that name the same holder share it.</summary>
    public string Holder { get; set; } = DefaultHolder;
    /// <summary>World height the piece hangs from (the model's underside): a rigid strap, seen but not solid,
    /// runs from there down to the piece's top.</summary>
    public float? HangFrom { get; set; }
    /// <summary>This many pieces stacked upward from <see cref="At"/>, named Name1, Name2, ...</summary>
    public int Stack { get; set; } = 1;
    /// <summary>Materials the stacked pieces take in turn, so a stack reads as separate pieces.</summary>
    public List<string>? Materials { get; set; }

    /// <summary>The pieces this entry stands for, bottom first: (name, world centre, material).</summary>
    public IEnumerable<(string Name, float[] At, string Material)> Pieces()
    {
        if (Stack <= 1) { yield return (Name, At, Materials is { Count: > 0 } ? Materials[0] : Material); yield break; }
        for (int i = 0; i < Stack; i++)
        {
            string material = Materials is { Count: > 0 } ? Materials[i % Materials.Count] : Material;
            yield return ($"{Name}{i + 1}", new[] { At[0], At[1] + i * Size[1], At[2] }, material);
        }
    }
}

/// <summary>
/// A rope, by its two end points in world space: the upper end on <see cref="From"/>, the lower on <see cref="To"/>.
/// The lower end must sit straight below the upper one at the span of a whole number of links.
/// </summary>
public sealed class RopeSource
{
    public string Name { get; set; } = "";
    public bool Needed { get; set; }
    public string From { get; set; } = "";
    public string To { get; set; } = "";
    public float[] Top { get; set; } = { 0, 0, 0 };
    public float[] Bottom { get; set; } = { 0, 0, 0 };
    /// <summary>Name of the lower end object; by default the rope's name with "Rope" turned into "End".</summary>
    public string? End { get; set; }
    public float[]? AnchorOffset { get; set; }
    public float[]? BottomAnchorOffset { get; set; }
}

/// <summary>
/// A peg of an explorer level: <see cref="Name"/> as the solutions name it ("Beam/L"), the <see cref="Model"/>'s
/// path under the level root ("BarHolder/Bar") and the world <see cref="Point"/> on a face of the model's own box.
/// The generator puts a peg there, facing out of the face the point lies on.
/// </summary>
public sealed class PegSource
{
    public string Name { get; set; } = "";
    public string Model { get; set; } = "";
    public float[] Point { get; set; } = { 0, 0, 0 };
}

/// <summary>A level source that cannot be turned into a model: the message names the file, the object and the field.</summary>
public sealed class LevelSourceException(string file, string message) : Exception($"{file}: {message}");
