using Counterweight.Tooling.Authoring;

// Writes the level models and the level table from the level sources:
//   Counterweight.LevelGen [--check] [assets folder]   (default: assets/ of this repository)
//   Counterweight.LevelGen generate --seed N --count K --kind normal|explorer [--idea NAME]   (proven candidates only)
// --check writes nothing and exits 1 when a checked-in file differs from what its source gives.
// Counterweight.LevelGen generate --seed N --count K --kind normal|explorer: see GenerateCommand.
if (args.Length > 0 && args[0] == "generate")
{
    string? repo = FindAssets() is string a ? Path.GetDirectoryName(a) : null;
    if (repo == null) { Console.Error.WriteLine("LevelGen: run generate inside the repository (looked for Counterweight.slnx upwards)"); return 2; }
    return Counterweight.LevelGen.Generation.GenerateCommand.Run(args[1..], repo);
}
// Counterweight.LevelGen skies: a sky for every level source that has none yet (see LevelSkies).
if (args.Length > 0 && args[0] == "skies" && FindAssets() is string skyAssets)
{
    foreach (var f in LevelAuthoring.SourceFiles(skyAssets))
    {
        var level = LevelSource.Load(f, Path.GetFileName(f));
        Counterweight.LevelGen.Generation.LevelSkies.Add(skyAssets, level.Id, level.Row.IsExplorerModel > 0);
    }
    return 0;
}
bool check = args.Contains("--check");
string? assets = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? FindAssets();
if (assets == null || !Directory.Exists(assets))
{
    Console.Error.WriteLine("LevelGen: cannot find the assets folder (looked for Counterweight.slnx upwards); give it");
    return 2;
}

List<LevelAuthoring.Output> outputs;
try { outputs = LevelAuthoring.Generate(assets); }
catch (LevelSourceException e)
{
    Console.Error.WriteLine($"LevelGen: {e.Message}");
    return 1;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"LevelGen: {e.Message}");
    return 1;
}

var stale = LevelAuthoring.Stale(assets, outputs);
if (check)
{
    foreach (var s in stale) Console.WriteLine($"differs from its source: {s}");
    Console.WriteLine(stale.Count == 0 ? $"all {outputs.Count} generated files match their sources" : $"{stale.Count} of {outputs.Count} generated files differ");
    return stale.Count == 0 ? 0 : 1;
}
foreach (var o in outputs.Where(o => stale.Contains(o.RelativePath)))
{
    string path = Path.Combine(assets, o.RelativePath);
    try
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, o.Text);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"LevelGen: {o.RelativePath} cannot be written: {e.Message}");
        return 1;
    }
    Console.WriteLine($"wrote {o.RelativePath}");
}
Console.WriteLine($"{outputs.Count} generated files, {stale.Count} written");
return 0;

static string? FindAssets()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Counterweight.slnx"))) return Path.Combine(dir.FullName, "assets");
    return null;
}
