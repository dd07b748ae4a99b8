namespace Counterweight.Engine;

/// <summary>
/// The resource store: assets addressed by a path under the assets folder without extension
/// ("Jsons/TableConfig" is assets/Jsons/TableConfig.json). Loads are synchronous.
/// </summary>
public static class Resources
{
    /// <summary>The assets folder: next to the program unless set.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The asset of class T at the path, or null when there is none of that class.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(TextAsset)) return LoadText(path) as T;
        return null;
    }

    private static TextAsset? LoadText(string path)
    {
        foreach (var ext in new[] { ".json", ".txt" })
        {
            var file = Path.Combine(Root, path + ext);
            if (File.Exists(file)) return new TextAsset(Path.GetFileName(path), File.ReadAllText(file));
        }
        return null;
    }
}
