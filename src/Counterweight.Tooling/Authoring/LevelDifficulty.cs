using System.Text.Json;

namespace Counterweight.Tooling.Authoring;

/// <summary>
/// What a full proof of one stage says about how hard it is: how many choices a player has, how many of the wrong
/// ones fail late (they look right for a while), how many winners there are to find, how many ropes the stage asks
/// to cut or place, how many poses a turn can put a model in, and how long the least visible failure took.
/// </summary>
public sealed record StageProof(string Stage, int Choices, int Winners, int Tempting, int Ropes, int Turns, double LeastContact);

/// <summary>
/// One number per stage from its proof, so the order of a chapter can be checked rather than guessed. A larger choice
/// space and each rope to handle count; tempting wrong choices count most, since those are what a player falls for;
/// every further winner makes the stage easier to stumble on.
/// </summary>
public static class LevelDifficulty
{
    public const string ProofKey = "proof";

    public static double Score(StageProof s)
    {
        double score = 10 * Math.Log10(Math.Max(1, s.Choices)) + 4 * s.Ropes + 3 * Math.Min(s.Tempting, 6)
            + 2 * Math.Clamp(s.LeastContact, 0, 10) - 3 * Math.Max(0, s.Winners - 1);
        return Math.Round(Math.Max(0, score), 1);
    }

    /// <summary>A level's score: its stages' together, since a normal level is played as Cut and then as Combine.</summary>
    public static double Score(IEnumerable<StageProof> stages) => Math.Round(stages.Sum(Score), 1);

    /// <summary>The proof figures a generated source keeps under "proof"; none for a source without them.</summary>
    public static List<StageProof> Read(JsonElement source)
    {
        var stages = new List<StageProof>();
        if (!source.TryGetProperty(ProofKey, out var proof) || proof.ValueKind != JsonValueKind.Object) return stages;
        foreach (var stage in new[] { "cut", "combine", "explorer" })
        {
            if (!proof.TryGetProperty(stage, out var s)) continue;
            stages.Add(new StageProof(stage, s.GetProperty("choices").GetInt32(), s.GetProperty("winners").GetInt32(),
                s.GetProperty("tempting").GetInt32(), s.GetProperty("ropes").GetInt32(), s.GetProperty("turns").GetInt32(),
                s.GetProperty("leastContact").GetDouble()));
        }
        return stages;
    }
}
