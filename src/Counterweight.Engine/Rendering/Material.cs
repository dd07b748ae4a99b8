/*
 * Builds a material from a small JSON document, starting from the property defaults so that a
 * document names only what differs. Load finds the file and hands its text to Parse, which walks
 * the keys and sends the colour values through ReadColor. A wrong value for a known key rejects
 * the whole document with a logged error and null, while an unknown key costs only a warning.
 */
using System.Text.Json;

namespace Counterweight.Engine;

/// <summary>How a surface looks: a colour, an optional texture, and gradient colours when used as a sky.</summary>
public sealed class Material
{
    public string Name { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Resource path of a texture image (PNG), or empty.</summary>
    public string Texture { get; set; } = "";
    public Color TopColor { get; set; } = new(0.45f, 0.62f, 0.85f);
    public Color BottomColor { get; set; } = new(0.86f, 0.88f, 0.9f);

    public Material() { }
    public Material(Color color, string name = "") { Color = color; Name = name; }

    /// <summary>Reads "Materials/NAME.json": {"color": "#RRGGBB", "texture": "Textures/x", "topColor", "bottomColor"}.</summary>
    public static Material? Load(string path)
    {
        var file = Resources.FindFile(path, ".json");
        if (file == null) return null;
        // Bytes that are not UTF-8 make TextFile.Read throw rather than return null;
        // Resources.Load catches that exception when the call comes through it.
        return Parse(TextFile.Read(file), path);
    }

    /// <summary>Parses a material document; a bad one is logged (naming <paramref name="source"/>) and gives null.</summary>
    public static Material? Parse(string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Error($"{source}: a material is a JSON object"); return null; }
            var m = new Material { Name = Path.GetFileName(source) };
            // A repeated key is applied again, so its last value wins. The name set above is the
            // last path segment: "Materials/Wood" gives "Wood".
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "color": if (!ReadColor(p.Value, source, p.Name, out var c)) return null; m.Color = c; break;
                    case "topColor": if (!ReadColor(p.Value, source, p.Name, out var t)) return null; m.TopColor = t; break;
                    case "bottomColor": if (!ReadColor(p.Value, source, p.Name, out var b)) return null; m.BottomColor = b; break;
                    case "texture":
                        if (p.Value.ValueKind != JsonValueKind.String) { Log.Error($"{source}: \"texture\" must be a resource path"); return null; }
                        m.Texture = p.Value.GetString() ?? "";
                        break;
                    default: Log.Warning($"{source}: unknown material key \"{p.Name}\" ignored"); break;
                }
            }
            return m;
        }
        catch (JsonException e)
        {
            Log.Error($"{source}: not a valid material document ({e.Message})");
            return null;
        }
    }

    private static bool ReadColor(JsonElement v, string source, string key, out Color c)
    {
        c = Color.White;
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString(), out c)) return true;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            // Alpha is preset to 1, so [0.2, 0.4, 0.6] comes out opaque and only a fourth number
            // changes it.
            Span<float> f = stackalloc float[4] { 1, 1, 1, 1 };
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                // The -1 fails the i >= 3 test below, so [1, "x", 0] ends in the same logged error
                // as a value of the wrong kind.
                if (e.ValueKind != JsonValueKind.Number) { i = -1; break; }
                f[i++] = e.GetSingle();
            }
            if (i >= 3) { c = new Color(f[0], f[1], f[2], f[3]); return true; }
        }
        Log.Error($"{source}: \"{key}\" must be a colour \"#RRGGBB\" or [r, g, b]");
        return false;
    }
}
