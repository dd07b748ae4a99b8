/*
 * Builds a temporary asset folder per test instance and points the resource loader at it, so
 * derived tests can load the extra level like a shipped one. The order matters: folders are copied
 * or linked first, then the model and its table row are added, and the root is switched last.
 */
using System.Text.Json.Nodes;
using Counterweight.Engine;
using Counterweight.Game.Tests.Content;

namespace Counterweight.Game.Tests.Levels;

/// <summary>
/// The shipped assets with one more level of the tests' own, FourRopePlank as level 9001 (two stages, two cuts,
/// two ropes to join): the models and the level table are copies this fixture may change, the rest is linked.
/// </summary>
public abstract class FixtureLevelAssets : ContentTestBase
{
    public const int FixtureId = 9001;
    protected readonly string Assets = Directory.CreateTempSubdirectory("cw-fixture-level-").FullName;
    protected string ModelFile => Path.Combine(Assets, "Models", $"L{FixtureId}.json");

    protected FixtureLevelAssets()
    {
        foreach (var dir in Directory.GetDirectories(ShippedAssets))
        {
            string name = Path.GetFileName(dir);
            // These two are written to afterwards; through a link, those writes would change the
            // shipped files.
            if (name is "Models" or "Jsons") CopyDir(dir, Path.Combine(Assets, name));
            else Directory.CreateSymbolicLink(Path.Combine(Assets, name), dir);
        }
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Levels", "Fixtures", "FourRopePlank.json"), ModelFile);
        var tableFile = Path.Combine(Assets, "Jsons", "WiringTableTable.json");
        var table = JsonNode.Parse(File.ReadAllText(tableFile))!;
        // The row's Id and PrefabPath must agree with the name in ModelFile, or the level cannot
        // find its model.
        table["WiringTableArray"]!.AsArray().Add(JsonNode.Parse($$"""
            {"Id": {{FixtureId}}, "ChapterName": "Fixture", "ScName": "Fixture", "FalselineNum": 2, "ReallineNum": 2, "DefaultHight": 135,
             "DefaultAngle": 0, "StartPhysicTime": 3, "CameraFocusY": 230, "IsExplorerModel": 0, "ResPath": "", "PrefabPath": "Models/L{{FixtureId}}", "SkyMat": 1}
            """));
        File.WriteAllText(tableFile, table.ToJsonString());
        Resources.Root = Assets;
    }

    public override void Dispose()
    {
        base.Dispose();
        // Recursive deletion removes the links themselves, not the folders they point to. A file
        // still in use only leaves the temporary folder behind.
        try { Directory.Delete(Assets, recursive: true); } catch (IOException) { }
    }

    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
