namespace Counterweight.Game.Frame;

/// <summary>Kind of asset requested from a loader.</summary>
public enum AssetType
{
    AudioClip = 0,
    TextAsset = 1,
    Prefab = 2,
    Sprite = 3,
    Atlas = 4,
    Shader = 5,
}

/// <summary>Which loader the factory hands out.</summary>
public enum LoadType
{
    Resource = 0,
    AssetBundle = 1,
}

/// <summary>A source of assets addressed by path.</summary>
public interface IResourceMgr
{
    T? Load<T>(string path, AssetType type) where T : class;
    void LoadAsync<T>(string path, AssetType type, Action<T> callback) where T : class;
    void LoadAsset<T>(string address, Action<T> completed, bool autoUnload, Action failed) where T : class;
}

/// <summary>Hands out the loader for a load type.</summary>
public static class ResourceMgr
{
    /// <summary>The resource-store loader for <see cref="LoadType.Resource"/>; none for asset bundles, which the game does not ship.</summary>
    public static IResourceMgr? GetManager(LoadType type) =>
        type == LoadType.Resource ? ResourcesLoader.Instance : null;
}
