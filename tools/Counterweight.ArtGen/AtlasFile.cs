using System.Text.Json;

namespace Counterweight.ArtGen;

/// <summary>Writes an atlas document the sprite loader reads: {"image": "X.png", "sprites": {"name": [x, y, w, h]}}.</summary>
internal static class AtlasFile
{
    public static void Write(string path, string image, IReadOnlyDictionary<string, int[]> sprites)
    {
        var doc = new Dictionary<string, object> { ["image"] = image, ["sprites"] = sprites };
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true }) + "\n");
        Console.WriteLine($"  {Path.GetRelativePath(Environment.CurrentDirectory, path)} {sprites.Count} sprites");
    }
}
