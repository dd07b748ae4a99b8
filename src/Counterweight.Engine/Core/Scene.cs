/*
 * Keeps an ordered list of root objects without duplicates, and stamps the scene onto a whole
 * object tree whenever a root is added. World decides which scenes are loaded, while Transform
 * moves objects in and out of the list as they are re-parented.
 */
namespace Counterweight.Engine;

/// <summary>A set of root objects loaded together.</summary>
public sealed class Scene
{
    private readonly List<GameObject> m_Roots = new();

    internal Scene(string name, SceneKind kind = SceneKind.Normal)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    internal SceneKind Kind { get; }
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Templates (prefab assets) live in a hidden scene: never found, never run.</summary>
    internal bool IsTemplate => Kind == SceneKind.Templates;

    public IReadOnlyList<GameObject> RootObjects => m_Roots;

    internal void AddRoot(GameObject go)
    {
        if (!m_Roots.Contains(go)) m_Roots.Add(go);
        go.SetSceneRecursive(this);
    }

    internal void RemoveRoot(GameObject go) => m_Roots.Remove(go);

    internal int RootIndexOf(GameObject go) => m_Roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        // The index is clamped after the removal: with three roots, int.MaxValue becomes 2 and
        // puts the object last.
        if (!m_Roots.Remove(go)) return;
        m_Roots.Insert(Math.Clamp(index, 0, m_Roots.Count), go);
    }

    public override string ToString() => $"Scene({Name})";
}

internal enum SceneKind { Normal, Persistent, Templates }
