using System.Text.Json.Nodes;
using Counterweight.Tooling.Authoring;

namespace Counterweight.LevelGen.Generation;

/// <summary>
/// Composes a seed's candidates again, without proving them, and gives each stored level of that batch the text
/// the generator writes for it today: the composed structure and names, the stored id and the stored proof figures
/// (those come from the analyser, which a composition does not run). A stored file that differs from its text was
/// made by another generator, or edited by hand.
/// </summary>
public static class BatchSources
{
    public const int CandidateId = 1999, ExplorerCandidateId = 2999;

    /// <summary>Candidate k of a seed, or null with the composer's reason; the name drawn is taken only when kept.</summary>
    public static JsonObject? Compose(GeneratorParams p, ulong seed, int k, string kind, string idea, BatchNames names,
        out (string En, string Sc) name, out string why)
    {
        var r = new GenRandom(GenRandom.Derive(seed, k));
        name = DrawName(r, p, names, seed, k);
        return kind == "explorer" ? ExplorerComposer.Compose(r, p, idea, ExplorerCandidateId, name, out why)
            : NormalComposer.Compose(r, p, idea, CandidateId, name, out why);
    }

    /// <summary>The text of every stored level of the batch as today's generator writes it, with the stored one.</summary>
    public static List<(int Id, string Expected, string Stored)> Expected(string assets, GeneratorParams p, ulong seed, string kind, string idea)
    {
        var stored = BatchNames.Stored(assets, seed, idea);
        var kept = stored.ToDictionary(s => s.Candidate);
        var names = BatchNames.Before(assets, seed);
        var result = new List<(int, string, string)>();
        int last = stored.Count == 0 ? -1 : stored[^1].Candidate;
        for (int k = 0; k <= last; k++)
        {
            var source = Compose(p, seed, k, kind, idea, names, out var name, out _);
            if (!kept.TryGetValue(k, out var s)) continue;
            names.Take(name);
            string text = File.ReadAllText(s.File);
            if (source == null) { result.Add((s.Id, "", text)); continue; }
            source["id"] = s.Id;
            var proof = JsonNode.Parse(text)![LevelDifficulty.ProofKey]!.DeepClone().AsObject();
            proof["generator"] = p.Version;
            source[LevelDifficulty.ProofKey] = proof;
            result.Add((s.Id, SourceText.Write(source), text));
        }
        return result;
    }

    /// <summary>
    /// A name pair not yet taken in either language, drawn from the parameters' word lists. Always two draws from the
    /// candidate's stream, whatever names are taken: a taken pair is replaced from a stream of its own, so the names
    /// never shift the structure drawn after them.
    /// </summary>
    private static (string En, string Sc) DrawName(GenRandom r, GeneratorParams p, BatchNames names, ulong seed, int k)
    {
        var en = p.Words("en");
        var sc = p.Words("sc");
        var nen = p.Words("nounsEn");
        var nsc = p.Words("nounsSc");
        int a = r.Int(0, en.Count - 1), b = r.Int(0, nen.Count - 1);
        var other = new GenRandom(GenRandom.Derive(~seed, k));
        for (int attempt = 0; ; attempt++)
        {
            var name = ($"{en[a]} {nen[b]}", sc[a] + nsc[b]);
            if (!names.Taken(name.Item1) && !names.Taken(name.Item2)) return name;
            if (attempt > 10000) throw new InvalidOperationException("generator.json: the word lists have run out of names");
            a = other.Int(0, en.Count - 1);
            b = other.Int(0, nen.Count - 1);
        }
    }
}
