using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Counterweight.LevelGen.Generation;

/// <summary>
/// Writes a level source as the hand-written ones read: a block, a cargo piece or a rope a line, larger things opened
/// up. The text depends on the source alone (no culture, no dictionary order), so one seed gives one file byte for byte.
/// </summary>
public static class SourceText
{
    private const int LineWidth = 160;

    private static readonly JsonSerializerOptions s_Inline = new()
    {
        WriteIndented = false,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(JsonObject source)
    {
        var sb = new StringBuilder();
        Append(sb, source, 0);
        return sb.Append('\n').ToString();
    }

    private static void Append(StringBuilder sb, JsonNode? node, int depth)
    {
        string inline = Inline(node);
        if (depth > 0 && inline.Length + depth * 2 <= LineWidth || node is not (JsonObject or JsonArray))
        {
            sb.Append(inline);
            return;
        }
        string pad = new(' ', (depth + 1) * 2), close = new(' ', depth * 2);
        if (node is JsonObject o)
        {
            sb.Append("{\n");
            int i = 0;
            foreach (var (key, value) in o)
            {
                sb.Append(pad).Append(JsonSerializer.Serialize(key, s_Inline)).Append(": ");
                Append(sb, value, depth + 1);
                sb.Append(++i < o.Count ? ",\n" : "\n");
            }
            sb.Append(close).Append('}');
        }
        else if (node is JsonArray a)
        {
            sb.Append("[\n");
            for (int i = 0; i < a.Count; i++)
            {
                sb.Append(pad);
                Append(sb, a[i], depth + 1);
                sb.Append(i + 1 < a.Count ? ",\n" : "\n");
            }
            sb.Append(close).Append(']');
        }
    }

    /// <summary>One line, with a space after each separator as the shipped sources have it.</summary>
    private static string Inline(JsonNode? node) => node switch
    {
        JsonObject o => "{" + string.Join(", ", o.Select(kv => $"{JsonSerializer.Serialize(kv.Key, s_Inline)}: {Inline(kv.Value)}")) + "}",
        JsonArray a => "[" + string.Join(", ", a.Select(Inline)) + "]",
        null => "null",
        _ => node.ToJsonString(s_Inline),
    };

    /// <summary>A number as a source gives it: at most four decimals, so float noise never reaches a file.</summary>
    public static JsonNode N(double v) => JsonValue.Create(Math.Round(v, 4) == 0 ? 0.0 : Math.Round(v, 4));

    public static JsonArray V(params double[] v) => new(v.Select(N).ToArray());
}
