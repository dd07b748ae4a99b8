using System.Text.Json.Nodes;
using Counterweight.Tooling.Authoring;

namespace Counterweight.LevelGen.Generation;

/// <summary>
/// The names a batch (the levels one seed gave) may not take. A batch's names must come out the same whenever its
/// seed is composed again, so they may depend only on things that are themselves reproducible: the hand-made
/// levels' names, the names of the batches of smaller seeds (each reproducible from its own seed in turn), and the
/// names this batch has already kept, in candidate order. Later batches and whatever else the repository holds
/// are never looked at.
/// </summary>
public sealed class BatchNames
{
    private readonly HashSet<string> m_Taken;

    private BatchNames(HashSet<string> taken) => m_Taken = taken;

    public bool Taken(string name) => m_Taken.Contains(name);

    public void Take((string En, string Sc) name)
    {
        m_Taken.Add(name.En);
        m_Taken.Add(name.Sc);
    }

    /// <summary>The names reserved before the batch of <paramref name="seed"/> draws its first.</summary>
    public static BatchNames Before(string assets, ulong seed)
    {
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in LevelAuthoring.SourceFiles(assets))
        {
            var node = JsonNode.Parse(File.ReadAllText(f))!;
            ulong? from = node[LevelDifficulty.ProofKey]?["seed"]?.GetValue<ulong>();
            if (from is ulong s && s >= seed) continue;
            taken.Add(node["row"]!["ChapterName"]!.GetValue<string>());
            taken.Add(node["row"]!["ScName"]!.GetValue<string>());
        }
        return new BatchNames(taken);
    }

    /// <summary>The stored levels of a batch: id, candidate number and the file, in candidate order.</summary>
    public static List<(int Id, int Candidate, string File)> Stored(string assets, ulong seed, string idea)
    {
        var list = new List<(int, int, string)>();
        foreach (var f in LevelAuthoring.SourceFiles(assets))
        {
            var node = JsonNode.Parse(File.ReadAllText(f))!;
            var proof = node[LevelDifficulty.ProofKey];
            if (proof == null || proof["seed"]!.GetValue<ulong>() != seed || proof["idea"]!.GetValue<string>() != idea) continue;
            list.Add((node["id"]!.GetValue<int>(), proof["candidate"]!.GetValue<int>(), f));
        }
        return list.OrderBy(l => l.Item2).ToList();
    }
}
