using System.Text.Json.Nodes;
using Counterweight.LevelGen.Generation;
using Counterweight.Tooling.Authoring;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// Every generated level comes back byte for byte when its seed is composed again with today's generator: the
/// structure, the names (which may depend only on reproducible things), the id. Composing is cheap (no proof), so
/// every batch is checked; the proof figures are the one part taken from the stored file, since only the analyser
/// makes them.
/// </summary>
public class GeneratedBatchTests
{
    private static string Assets => ContentTestBase.ShippedAssets;

    private static GeneratorParams Params => GeneratorParams.Load(Path.Combine(AppContext.BaseDirectory, "generator.json"));

    /// <summary>The batches the stored levels came from: seed, kind and idea.</summary>
    public static TheoryData<ulong, string, string> Batches()
    {
        var data = new TheoryData<ulong, string, string>();
        var seen = new HashSet<(ulong, string)>();
        foreach (var f in LevelAuthoring.SourceFiles(Assets))
        {
            var node = JsonNode.Parse(File.ReadAllText(f))!;
            var proof = node[LevelDifficulty.ProofKey];
            if (proof == null) continue;
            ulong seed = proof["seed"]!.GetValue<ulong>();
            string idea = proof["idea"]!.GetValue<string>();
            string kind = node["row"]!["IsExplorerModel"]!.GetValue<int>() > 0 ? "explorer" : "normal";
            if (seen.Add((seed, idea))) data.Add(seed, kind, idea);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Batches))]
    public void A_batch_composed_again_from_its_seed_gives_its_stored_sources(ulong seed, string kind, string idea)
    {
        var levels = BatchSources.Expected(Assets, Params, seed, kind, idea);
        Assert.NotEmpty(levels);
        foreach (var (id, expected, stored) in levels)
            Assert.True(expected == stored, $"L{id} (seed {seed}, {idea}) is not what the generator composes from its seed:\n{FirstDifference(expected, stored)}");
    }

    [Fact]
    public void Generated_names_are_unique_in_each_language()
    {
        var en = new HashSet<string>(StringComparer.Ordinal);
        var sc = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in LevelAuthoring.SourceFiles(Assets))
        {
            var row = JsonNode.Parse(File.ReadAllText(f))!["row"]!;
            Assert.True(en.Add(row["ChapterName"]!.GetValue<string>()), $"{Path.GetFileName(f)}: English name taken twice");
            Assert.True(sc.Add(row["ScName"]!.GetValue<string>()), $"{Path.GetFileName(f)}: Chinese name taken twice");
        }
    }

    private static string FirstDifference(string expected, string stored)
    {
        var a = expected.Split('\n');
        var b = stored.Split('\n');
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            string x = i < a.Length ? a[i] : "(end)", y = i < b.Length ? b[i] : "(end)";
            if (x != y) return $"line {i + 1}: composed {x.Trim()}\n         stored   {y.Trim()}";
        }
        return "(same lines)";
    }
}
