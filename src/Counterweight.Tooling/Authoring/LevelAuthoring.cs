namespace Counterweight.Tooling.Authoring;

/// <summary>
/// The authoring loop over an assets folder: every Levels/L&lt;id&gt;.json source gives Models/L&lt;id&gt;.json, and
/// together they give the level table. <see cref="Generate"/> only computes; the caller decides to write or compare.
/// </summary>
public static class LevelAuthoring
{
    public const string SourceFolder = "Levels";
    public const string ModelFolder = "Models";
    public const string TablePath = "Jsons/WiringTableTable.json";

    /// <summary>One generated file: where it goes and the text it must hold.</summary>
    public sealed record Output(string RelativePath, string Text);

    public static IReadOnlyList<string> SourceFiles(string assetsRoot)
    {
        string dir = Path.Combine(assetsRoot, SourceFolder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var files = Directory.GetFiles(dir, "L*.json");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>Every model and the table; throws <see cref="LevelSourceException"/> on the first bad source.</summary>
    public static List<Output> Generate(string assetsRoot)
    {
        var outputs = new List<Output>();
        var sources = new List<LevelSource>();
        foreach (var file in SourceFiles(assetsRoot))
        {
            string name = Path.GetFileName(file);
            var level = LevelSource.Load(file, name);
            if (name != $"L{level.Id}.json") throw new LevelSourceException(name, $"holds level {level.Id}; name it L{level.Id}.json");
            sources.Add(level);
            outputs.Add(new Output($"{ModelFolder}/L{level.Id}.json", LevelModelWriter.Write(level, name)));
            CheckMaterials(level, name, assetsRoot); // after the writer's checks: every entry is there
        }
        string tableFile = Path.Combine(assetsRoot, TablePath);
        string? table = null;
        if (File.Exists(tableFile) && !Engine.TextFile.TryRead(tableFile, out table, out var reason)) throw new LevelSourceException(TablePath, reason);
        outputs.Add(new Output(TablePath, LevelTableWriter.Write(sources, table)));
        return outputs;
    }

    /// <summary>
    /// Every material a source names is one of the game's: a misspelt one would be written into a model that
    /// then does not build, far from the source that caused it.
    /// </summary>
    private static void CheckMaterials(LevelSource level, string file, string assetsRoot)
    {
        string dir = Path.Combine(assetsRoot, "Materials");
        if (!Directory.Exists(dir)) return; // an assets folder of sources alone: nothing to check against
        foreach (var m in level.Models)
        {
            var named = m.Blocks.Select(b => b.Material).Concat(m.Cargo.SelectMany(c => c.Pieces().Select(p => p.Material)));
            foreach (var material in named)
                if (material.IndexOfAny(['/', '\\']) >= 0 || !File.Exists(Path.Combine(dir, material + ".json")))
                    throw new LevelSourceException(file, $"model {m.Name}: the material \"{material}\" is not one of assets/Materials");
        }
    }

    /// <summary>The generated files whose checked-in text differs (or is missing).</summary>
    public static List<string> Stale(string assetsRoot, IEnumerable<Output> outputs)
    {
        var stale = new List<string>();
        foreach (var o in outputs)
        {
            string path = Path.Combine(assetsRoot, o.RelativePath);
            // A checked-in file that does not read (not UTF-8, not a file) is as stale as a missing one.
            if (!File.Exists(path) || !Engine.TextFile.TryRead(path, out var text, out _) || Normalise(text) != Normalise(o.Text)) stale.Add(o.RelativePath);
        }
        return stale;
    }

    private static string Normalise(string s) => s.Replace("\r\n", "\n").TrimEnd();
}
