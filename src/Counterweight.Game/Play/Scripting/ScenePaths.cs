using Counterweight.Engine;

namespace Counterweight.Game.Play.Scripting;

/// <summary>
/// Finds active scene objects by a path of names "Root/Child/Grandchild" in which each name may hold * (any run of
/// characters) and ? (one character). Matches come in scene order: roots in order, then depth first.
/// </summary>
public static class ScenePaths
{
    public static List<GameObject> FindAll(World world, string path)
    {
        var result = new List<GameObject>();
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return result;
        foreach (var scene in world.LoadedScenes)
            foreach (var root in scene.RootObjects) Walk(root.Transform, parts, 0, result);
        return result;
    }

    /// <summary>The <paramref name="index"/>-th match (from 0), or null.</summary>
    public static GameObject? Find(World world, string path, int index = 0)
    {
        var all = FindAll(world, path);
        return index >= 0 && index < all.Count ? all[index] : null;
    }

    private static void Walk(Transform t, string[] parts, int depth, List<GameObject> into)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy || !Matches(parts[depth], go.Name)) return;
        if (depth == parts.Length - 1) { into.Add(go); return; }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), parts, depth + 1, into);
    }

    /// <summary>Whole-name match with * and ? wildcards, case-sensitive like object names.</summary>
    public static bool Matches(string pattern, string name) => Match(pattern, 0, name, 0);

    private static bool Match(string p, int i, string s, int j)
    {
        while (i < p.Length)
        {
            char c = p[i];
            if (c == '*')
            {
                while (i < p.Length && p[i] == '*') i++;
                if (i == p.Length) return true;
                for (int k = j; k <= s.Length; k++)
                    if (Match(p, i, s, k)) return true;
                return false;
            }
            if (j >= s.Length || (c != '?' && c != s[j])) return false;
            i++;
            j++;
        }
        return j == s.Length;
    }
}
