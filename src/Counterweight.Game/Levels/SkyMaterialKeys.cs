using System.Globalization;
using Counterweight.Engine;

namespace Counterweight.Game.Levels;

/// <summary>Registers sky materials by the number in their name: "SkyboxN" serves level ids N and N + 1000.</summary>
internal static class SkyMaterialKeys
{
    public static void Register(List<Material>? skyMats, Dictionary<int, Material> into, string owner)
    {
        if (skyMats == null) return;
        foreach (var mat in skyMats)
        {
            if (mat == null) continue;
            string rest = mat.Name.Replace("Skybox", "");
            if (!int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) continue;
            Add(into, n, mat, owner);
            Add(into, n + 1000, mat, owner);
        }
    }

    private static void Add(Dictionary<int, Material> into, int key, Material mat, string owner)
    {
        // Two materials for one level id is a scene configuration error; the first one keeps the key.
        if (!into.TryAdd(key, mat))
            Log.Error($"{owner}: sky materials {into[key].Name} and {mat.Name} both serve level {key}");
    }
}
