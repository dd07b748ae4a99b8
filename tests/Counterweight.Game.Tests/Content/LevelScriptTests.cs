using Counterweight.Game.Play.Scripting;
using Counterweight.Tooling.Scripting;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// The level validation: every stored level script, played headless through the input model, ends the way it
/// says; and every level has a winning and a losing play in each of its stages.
/// </summary>
public sealed class LevelScriptTests : ContentTestBase
{
    private static string ScriptDir => Path.Combine(ShippedAssets, "Scripts");

    public static TheoryData<string, int> ScriptsAtFrameRates()
    {
        var data = new TheoryData<string, int>();
        var generated = GeneratedLevels();
        foreach (var f in Directory.GetFiles(ScriptDir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            string name = Path.GetFileName(f);
            // A generated level's plays were each played at every rate when it was kept, and --verify-levels plays
            // them all again; here its winning plays at one rate keep the suite's time from growing with every chapter.
            if (generated.Contains(LevelOf(name)))
            {
                if (name.EndsWith("-win.json", StringComparison.Ordinal)) data.Add(name, 60);
                continue;
            }
            foreach (int fps in new[] { 30, 60, 144 }) data.Add(name, fps);
        }
        return data;
    }

    private static int LevelOf(string script) => int.TryParse(script.AsSpan(1, script.IndexOf('-') - 1), out int id) ? id : 0;

    /// <summary>Levels whose source carries the generator's proof figures.</summary>
    private static HashSet<int> GeneratedLevels()
    {
        var ids = new HashSet<int>();
        foreach (var f in Directory.GetFiles(Path.Combine(ShippedAssets, "Levels"), "L*.json"))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(f));
            if (doc.RootElement.TryGetProperty(global::Counterweight.Tooling.Authoring.LevelDifficulty.ProofKey, out _)) ids.Add(doc.RootElement.GetProperty("id").GetInt32());
        }
        return ids;
    }

    /// <summary>Frame rates change when the input lands relative to the fixed physics steps; the plays must not care.</summary>
    [Theory]
    [MemberData(nameof(ScriptsAtFrameRates))]
    public void The_script_reaches_its_expected_result(string file, int fps)
    {
        var script = InputScript.Load(Path.Combine(ScriptDir, file), out var error);
        Assert.True(script != null, error);
        Assert.NotNull(script!.Level);
        Assert.NotNull(script.Type);
        Assert.NotNull(script.Expect);
        var result = HeadlessPlay.Run(script, script.Level!.Value, script.Type!.Value, frameTime: 1.0 / fps);
        Assert.True(result.Passed, result.Failure);
        Assert.Equal(script.Expect, result.FinalState);
    }

    [Fact]
    public void Every_level_and_stage_has_a_winning_and_a_losing_script()
    {
        var scripts = Directory.GetFiles(ScriptDir, "*.json").Select(f => InputScript.Load(f, out _)!).ToList();
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedAssets, "Jsons", "WiringTableTable.json")));
        foreach (var row in doc.RootElement.GetProperty("WiringTableArray").EnumerateArray())
        {
            int id = row.GetProperty("Id").GetInt32();
            var stages = row.GetProperty("IsExplorerModel").GetInt32() > 0 ? new[] { Counterweight.Game.Data.GlobalEnum.GameType.Explorer } : new[] { Counterweight.Game.Data.GlobalEnum.GameType.Cut, Counterweight.Game.Data.GlobalEnum.GameType.Combine };
            foreach (var stage in stages)
                foreach (var result in new[] { Counterweight.Game.Data.GlobalEnum.GameState.Success, Counterweight.Game.Data.GlobalEnum.GameState.Failed })
                    Assert.True(scripts.Any(s => s.Level == id && s.Type == stage && s.Expect == result), $"level {id} {Counterweight.Game.Data.GameTypeNames.Key(stage)}: no script that ends {result}");
        }
    }
}
