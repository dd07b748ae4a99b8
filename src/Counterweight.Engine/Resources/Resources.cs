using System.Collections.Concurrent;

namespace Counterweight.Engine;

/// <summary>
/// The resource store: assets addressed by a path under the assets folder without extension
/// ("Jsons/TableConfig" is assets/Jsons/TableConfig.json). Loads are synchronous.
/// Each asset class has a loader; subsystems register theirs (documents, clips, sprites, materials).
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<Type, Func<string, object?>> Loaders = new();

    static Resources()
    {
        // The engine's own asset classes are there from the start; other subsystems add theirs.
        Register(LoadText);
        Register(Documents.LoadTemplate);
        Register(SpriteLoaders.LoadSprite);
        Register(SpriteLoaders.LoadAtlas);
    }

    /// <summary>The assets folder of this thread's run (<see cref="RunContext.AssetRoot"/>): next to the program unless set.</summary>
    public static string Root { get => RunContext.Current.AssetRoot; set => RunContext.Current.AssetRoot = value; }

    /// <summary>Sets the loader of an asset class: it gets the resource path and returns the asset or null.</summary>
    public static void Register<T>(Func<string, T?> loader) where T : class => Loaders[typeof(T)] = p => loader(p);

    /// <summary>The asset of class T at the path, or null when there is none of that class.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path) || !IsSafe(path)) return null;
        if (!Loaders.TryGetValue(typeof(T), out var loader)) return null;
        try { return loader(path) as T; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            Log.Error($"{path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The file for a resource path with one of the given extensions, or null.</summary>
    public static string? FindFile(string path, params string[] extensions)
    {
        if (!IsSafe(path)) return null;
        foreach (var ext in extensions)
        {
            var file = Path.Combine(Root, path + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>Resource paths stay inside the assets folder.</summary>
    private static bool IsSafe(string path) =>
        !Path.IsPathRooted(path) && !path.Split('/', '\\').Any(p => p == "..");

    private sealed class TextCache : ConcurrentDictionary<string, (DateTime Written, TextAsset Asset)> { }

    // Tables are read many times; the copy is kept until the file changes on disk. A file that is not UTF-8
    // is no text asset (the caller reports the failed load; TextProblem says why).
    private static TextAsset? LoadText(string path)
    {
        var file = FindFile(path, ".json", ".txt");
        if (file == null) return null;
        var written = File.GetLastWriteTimeUtc(file);
        var texts = RunContext.Current.Cache<TextCache>();
        if (texts.TryGetValue(file, out var c) && c.Written == written) return c.Asset;
        if (!TextFile.TryRead(file, out var text, out _)) return null;
        var asset = new TextAsset(Path.GetFileName(path), text);
        texts[file] = (written, asset);
        return asset;
    }

    /// <summary>Why the text asset at the path does not load ("assets/Jsons/X.json: not UTF-8 text ..."), or null.</summary>
    public static string? TextProblem(string path)
    {
        var file = FindFile(path, ".json", ".txt");
        if (file == null) return $"assets/{path}.json: no such file";
        return TextFile.TryRead(file, out _, out var reason) ? null : $"assets/{path}{Path.GetExtension(file)}: {reason}";
    }
}
