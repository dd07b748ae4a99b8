using Counterweight.Engine;

namespace Counterweight.Game.Frame;

/// <summary>Loads assets from the engine's resource store. Every failure is the path followed by " load fail!".</summary>
public sealed class ResourcesLoader : Singleton<ResourcesLoader>, IResourceMgr
{
    protected override void Start()
    {
        EngineObject.DontDestroyOnLoad(GameObject);
    }

    public T? Load<T>(string path, AssetType type) where T : class
    {
        path ??= "";
        T? result = type switch
        {
            AssetType.Prefab => PlaceCopy<T>(path),
            AssetType.Atlas => SpriteFromAtlas<T>(path),
            // Clips, texts, sprites and shaders come straight from the store, shared.
            AssetType.AudioClip or AssetType.TextAsset or AssetType.Sprite or AssetType.Shader => Resources.Load<T>(path),
            _ => null,
        };
        // The game's own words first, then the file a maintainer has to look at.
        if (result == null) Engine.Log.Error(path + " load fail! " + FileOf(path, type));
        return result;
    }

    /// <summary>The file a resource path of that kind is read from, as the messages name it ("assets/Models/L1001.json").</summary>
    public static string FileOf(string path, AssetType type)
    {
        if (path.Length == 0) return "(no resource path given)";
        string[] extensions = type switch
        {
            AssetType.Prefab => [".json"],
            AssetType.TextAsset => [".json", ".txt"],
            AssetType.AudioClip => [".wav"],
            AssetType.Sprite => [".png"],
            AssetType.Atlas => [".json"],
            _ => [".json"],
        };
        // A sprite of an atlas lives in the atlas's file.
        string filePath = type == AssetType.Atlas ? SplitAtlasPath(path).AtlasPath : path;
        var found = Resources.FindFile(filePath, extensions);
        string name = $"assets/{filePath}{(found != null ? Path.GetExtension(found) : extensions[0])}";
        return found != null ? name : $"{name} (no such file)";
    }

    /// <summary>No asynchronous loading in this game: returns at once and never calls back.</summary>
    public void LoadAsync<T>(string path, AssetType type, Action<T> callback) where T : class { }

    /// <summary>No addressable assets in this game: returns at once and calls neither callback.</summary>
    public void LoadAsset<T>(string address, Action<T> completed, bool autoUnload, Action failed) where T : class { }

    /// <summary>The last piece of the path after its final "/" (the whole path when it has none).</summary>
    public static string GetName(string path)
    {
        int i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }

    private static T? PlaceCopy<T>(string path) where T : class
    {
        var template = Resources.Load<GameObject>(path);
        if (template == null) return null;
        bool wantsObject = typeof(T).IsAssignableFrom(typeof(GameObject));
        if (!wantsObject && template.GetComponent<T>() == null) return null;
        var copy = EngineObject.Instantiate(template);
        copy.Name = GetName(path);
        return wantsObject ? copy as T : copy.GetComponent<T>();
    }

    /// <summary>"Icons/Levels/L3" is the sprite "L3" of the atlas "Icons/Levels".</summary>
    internal static (string AtlasPath, string SpriteName) SplitAtlasPath(string path)
    {
        string name = GetName(path);
        return (path.Replace("/" + name, ""), name);
    }

    private static T? SpriteFromAtlas<T>(string path) where T : class
    {
        var (atlasPath, name) = SplitAtlasPath(path);
        var atlas = Resources.Load<SpriteAtlas>(atlasPath);
        return atlas?.GetSprite(name) as T;
    }
}
