namespace Counterweight.LevelGen.Generation;

/// <summary>
/// Gives each generated level a sky: the game picks a level's sky by its id ("SkyboxN" serves ids N and N + 1000,
/// listed in the start scene's loader), so a new id needs its material and its entry. The colours repeat those of
/// the shipped levels of its kind, in turn.
/// </summary>
public static class LevelSkies
{
    public static void Add(string assets, int id, bool explorer)
    {
        int key = explorer ? id : id - 1000;
        int shipped = explorer ? 2001 + (id - 2001) % 6 : 1 + (id - 1001) % 20;
        string material = Path.Combine(assets, "Materials", $"Skybox{key}.json");
        if (!File.Exists(material)) File.Copy(Path.Combine(assets, "Materials", $"Skybox{shipped}.json"), material);

        string scene = Path.Combine(assets, "Scenes", "Start.json");
        string text = File.ReadAllText(scene);
        string entry = $"\"asset\": \"Materials/Skybox{key}\"";
        if (text.Contains(entry, StringComparison.Ordinal)) return;
        // After the last sky of the loader's list, in the scene's own layout.
        int last = text.LastIndexOf("\"asset\": \"Materials/Skybox", StringComparison.Ordinal);
        int close = text.IndexOf('}', last);
        string indent = "       ";
        text = text[..(close + 1)] + ",\n" + indent + "{\n" + indent + " " + entry + "\n" + indent + "}" + text[(close + 1)..];
        File.WriteAllText(scene, text);
    }
}
