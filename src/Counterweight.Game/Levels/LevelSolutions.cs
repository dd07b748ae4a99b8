using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Counterweight.Engine;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Levels;

/// <summary>A rope point a designer offers in an explorer level: a point on a model's face, in world space.</summary>
public sealed record ExplorerCandidate(string Name, string Model, Vector3 Point);

/// <summary>
/// What a level's authored source declares about its puzzle: the choices meant to win in each stage, and for
/// explorer levels the candidate rope points the search may use. Read from "Levels/L&lt;id&gt;.json"; fields the
/// analyser does not know are ignored, so the file can carry the rest of the level's source.
/// </summary>
public sealed class LevelSolutions
{
    public const string Folder = "Levels";

    /// <summary>Canonical choice keys (see <see cref="ChoiceKeys"/>) of the winning choices, by stage.</summary>
    public readonly HashSet<string> Cut = new(StringComparer.Ordinal);
    public readonly HashSet<string> Combine = new(StringComparer.Ordinal);
    public readonly HashSet<string> Explorer = new(StringComparer.Ordinal);
    public readonly List<ExplorerCandidate> ExplorerCandidates = new();
    public int ExplorerMaxRopes = 1;
    /// <summary>False when the file has no "solutions" object at all (nothing was declared).</summary>
    public bool Declared;

    public HashSet<string> For(GameType stage) => stage switch
    {
        GameType.Cut => Cut,
        GameType.Combine => Combine,
        _ => Explorer,
    };

    public static string FileOf(int levelId) => Path.Combine(Resources.Root, Folder, $"L{levelId}.json");

    /// <summary>The level's declarations; null with <paramref name="error"/> (file and field) when unreadable.</summary>
    public static LevelSolutions? Load(int levelId, out string? error)
    {
        string file = FileOf(levelId);
        error = null;
        if (!File.Exists(file)) { error = $"{file}: missing (the level's source declares its solutions)"; return null; }
        if (!TextFile.TryRead(file, out var text, out var reason)) { error = $"{file}: {reason}"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var s = Parse(doc.RootElement, out error);
            if (error != null) error = $"{file}: {error}";
            return s;
        }
        catch (JsonException e)
        {
            error = $"{file}: not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message.Split('.')[0]}";
            return null;
        }
    }

    public static LevelSolutions? Parse(JsonElement root, out string? error)
    {
        error = null;
        var s = new LevelSolutions();
        if (root.ValueKind != JsonValueKind.Object) { error = "the level source is a JSON object"; return null; }
        if (root.TryGetProperty("solutions", out var sol))
        {
            if (sol.ValueKind != JsonValueKind.Object) { error = "\"solutions\" must be an object"; return null; }
            s.Declared = true;
            if (sol.TryGetProperty("cut", out var cut) && !ReadSets(cut, "solutions.cut", s.Cut, pairs: false, out error)) return null;
            if (sol.TryGetProperty("combine", out var comb) && !ReadSets(comb, "solutions.combine", s.Combine, pairs: true, out error)) return null;
            if (sol.TryGetProperty("explorer", out var exp) && !ReadSets(exp, "solutions.explorer", s.Explorer, pairs: true, out error)) return null;
        }
        if (root.TryGetProperty("explorerCandidates", out var cands))
        {
            if (cands.ValueKind != JsonValueKind.Array) { error = "\"explorerCandidates\" must be an array"; return null; }
            int i = 0;
            foreach (var c in cands.EnumerateArray())
            {
                string where = $"explorerCandidates[{i++}]";
                if (c.ValueKind != JsonValueKind.Object
                    || !c.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                    || !c.TryGetProperty("model", out var m) || m.ValueKind != JsonValueKind.String
                    || !c.TryGetProperty("point", out var p) || p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 3
                    || p.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
                { error = $"{where}: needs \"name\", \"model\" and \"point\": [x, y, z]"; return null; }
                // A point is a place of the level: -1e400 reads as infinity, which no tap can be aimed at.
                var v = p.EnumerateArray().Select(x => x.TryGetDouble(out double d) ? (float)d : float.NaN).ToArray();
                if (v.Any(x => !LevelLimits.IsPlace(x)))
                { error = $"{where}: \"point\" needs three numbers from {-LevelLimits.Extent} to {LevelLimits.Extent}"; return null; }
                s.ExplorerCandidates.Add(new ExplorerCandidate(n.GetString()!, m.GetString()!, new Vector3(v[0], v[1], v[2])));
            }
            if (s.ExplorerCandidates.Select(c => c.Name).Distinct(StringComparer.Ordinal).Count() != s.ExplorerCandidates.Count)
            { error = "explorerCandidates: two candidates share a name"; return null; }
        }
        if (root.TryGetProperty("explorerMaxRopes", out var max))
        {
            if (max.ValueKind != JsonValueKind.Number || !max.TryGetInt32(out int n) || n < 1 || n > 8)
            { error = "\"explorerMaxRopes\" must be a whole number from 1 to 8"; return null; }
            s.ExplorerMaxRopes = n;
        }
        return s;
    }

    /// <summary>A list of sets: of rope paths (cut), or of two-element path lists (combine, explorer).</summary>
    private static bool ReadSets(JsonElement list, string where, HashSet<string> into, bool pairs, out string? error)
    {
        error = null;
        if (list.ValueKind != JsonValueKind.Array) { error = $"\"{where}\" must be a list of sets"; return false; }
        int i = 0;
        foreach (var set in list.EnumerateArray())
        {
            string at = $"{where}[{i++}]";
            if (set.ValueKind != JsonValueKind.Array) { error = $"{at} must be a list"; return false; }
            if (!pairs)
            {
                if (set.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String)) { error = $"{at}: rope paths are strings"; return false; }
                into.Add(ChoiceKeys.CutSet(set.EnumerateArray().Select(e => e.GetString()!)));
                continue;
            }
            var ps = new List<(string, string)>();
            foreach (var pair in set.EnumerateArray())
            {
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2 || pair.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
                { error = $"{at}: each pair is [\"path\", \"path\"]"; return false; }
                ps.Add((pair[0].GetString()!, pair[1].GetString()!));
            }
            into.Add(ChoiceKeys.Pairing(ps));
        }
        return true;
    }
}

/// <summary>
/// One spelling per choice, whatever order the player or the designer named its parts in, so declared and played
/// choices compare as strings: rope paths sorted and joined by " + "; a pair's ends sorted and joined by " & ".
/// </summary>
public static class ChoiceKeys
{
    public static string CutSet(IEnumerable<string> ropes) => string.Join(" + ", ropes.Order(StringComparer.Ordinal));

    public static string Pair(string a, string b) => string.CompareOrdinal(a, b) <= 0 ? $"{a} & {b}" : $"{b} & {a}";

    public static string Pairing(IEnumerable<(string A, string B)> pairs) =>
        pairs.Count() == 0 ? "(none)" : string.Join(" + ", pairs.Select(p => Pair(p.A, p.B)).Order(StringComparer.Ordinal));

    public static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
