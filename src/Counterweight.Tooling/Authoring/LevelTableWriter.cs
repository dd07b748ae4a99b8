using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Counterweight.Tooling.Authoring;

/// <summary>
/// Writes the level table (Jsons/WiringTableTable.json) from the level sources: a row per source, filled from its
/// "row" and its ropes. Rows without a source stay as they are. Normal levels come first, then explorer levels,
/// each by id: the table order is the order of play, and a higher id is what the saved progress unlocks last.
/// </summary>
public static class LevelTableWriter
{
    public static string Write(IReadOnlyList<LevelSource> sources, string? existingTable)
    {
        var rows = new Dictionary<int, JsonObject>();
        if (!string.IsNullOrWhiteSpace(existingTable))
        {
            // Rows without a source are kept as they are, so the table they come from must read.
            JsonNode? table;
            try { table = JsonNode.Parse(existingTable); }
            catch (JsonException e) { throw new LevelSourceException(LevelAuthoring.TablePath, $"not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message.Split('.')[0]}"); }
            if (table?["WiringTableArray"] is JsonArray old)
            {
                int i = 0;
                foreach (var r in old)
                {
                    if (r is not JsonObject row || !Whole(row["Id"], out int id))
                        throw new LevelSourceException(LevelAuthoring.TablePath, $"WiringTableArray[{i}]: a row is an object with a whole-number \"Id\"");
                    if (row["IsExplorerModel"] is { } e && !Whole(e, out _))
                        throw new LevelSourceException(LevelAuthoring.TablePath, $"WiringTableArray[{i}]: \"IsExplorerModel\" is a whole number");
                    rows[id] = (JsonObject)row.DeepClone();
                    i++;
                }
            }
        }
        foreach (var s in sources) rows[s.Id] = RowOf(s);

        var ordered = rows.Values
            .OrderBy(r => Whole(r["IsExplorerModel"], out int e) && e > 0 ? 1 : 0)
            .ThenBy(r => Whole(r["Id"], out int id) ? id : 0)
            .ToList();
        var sb = new StringBuilder("{\n  \"WiringTableArray\": [\n");
        for (int i = 0; i < ordered.Count; i++)
            sb.Append("    ").Append(OneLine(ordered[i])).Append(i + 1 < ordered.Count ? ",\n" : "\n");
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    private static bool Whole(JsonNode? node, out int value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value);
    }

    public static JsonObject RowOf(LevelSource s)
    {
        var row = s.Row;
        bool explorer = row.IsExplorerModel > 0;
        return new JsonObject
        {
            ["Id"] = s.Id,
            ["ChapterName"] = row.ChapterName,
            ["ScName"] = row.ScName,
            ["FalselineNum"] = explorer ? row.FalselineNum ?? 0 : s.Ropes.Count(r => !r.Needed),
            ["ReallineNum"] = explorer ? row.ReallineNum ?? 0 : s.Ropes.Count(r => r.Needed),
            ["DefaultHight"] = row.DefaultHight,
            ["DefaultAngle"] = row.DefaultAngle,
            ["StartPhysicTime"] = row.StartPhysicTime,
            ["CameraFocusY"] = row.CameraFocusY,
            ["IsExplorerModel"] = row.IsExplorerModel,
            ["ResPath"] = $"Icons/Levels/L{s.Id}",
            ["PrefabPath"] = $"Models/L{s.Id}",
            // The row keeps its sky column, but the loader picks the sky by the level id: nothing to author here.
            ["SkyMat"] = 0,
        };
    }

    private static readonly JsonSerializerOptions s_OneLine = new()
    {
        WriteIndented = false,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>One row a line, with a space after each separator, as the table has always been written.</summary>
    private static string OneLine(JsonObject row)
    {
        var parts = row.Select(kv => $"{JsonSerializer.Serialize(kv.Key, s_OneLine)}: {kv.Value!.ToJsonString(s_OneLine)}");
        return "{" + string.Join(", ", parts) + "}";
    }
}
