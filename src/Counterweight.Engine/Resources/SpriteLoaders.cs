using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;

namespace Counterweight.Engine;

/// <summary>
/// Sprites and atlases as data; the renderer loads the image itself.
/// A sprite is a PNG: Resources.Load&lt;Sprite&gt;("UI/Icon") is assets/UI/Icon.png, its rectangle the whole image.
/// An atlas is a JSON file next to its PNG: {"image": "Sheet.png", "sprites": {"name": [x, y, w, h]}}, rectangles in
/// pixels from the image's top-left; "image" is relative to the JSON's folder and defaults to the JSON's own name.
/// A sprite of an atlas is also found as "UI/Sheet/name" when there is no PNG of that path.
/// </summary>
internal static class SpriteLoaders
{
    private sealed class AtlasCache : ConcurrentDictionary<string, SpriteAtlas> { }
    private static AtlasCache Atlases => RunContext.Current.Cache<AtlasCache>();

    public static Sprite? LoadSprite(string path)
    {
        var file = Resources.FindFile(path, ".png");
        if (file != null)
        {
            var (w, h) = PngSize(file);
            return new Sprite { Name = LastPart(path), TexturePath = path, Rect = new Vector4(0, 0, w, h) };
        }
        int slash = path.LastIndexOf('/');
        if (slash <= 0 || Resources.FindFile(path[..slash], ".json") == null) return null;
        return LoadAtlas(path[..slash])?.GetSprite(path[(slash + 1)..]);
    }

    public static SpriteAtlas? LoadAtlas(string path)
    {
        var file = Resources.FindFile(path, ".json");
        if (file == null) return null;
        if (Atlases.TryGetValue(file, out var cached)) return cached;
        var atlas = ReadAtlas(path, TextFile.Read(file));
        if (atlas != null) Atlases[file] = atlas;
        return atlas;
    }

    private static SpriteAtlas? ReadAtlas(string path, string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Object)
                return Fail(path, "an atlas is {\"image\": \"X.png\", \"sprites\": {\"name\": [x, y, w, h]}}");
            string folder = path.Contains('/') ? path[..(path.LastIndexOf('/') + 1)] : "";
            string image = LastPart(path);
            if (root.TryGetProperty("image", out var img))
            {
                if (img.ValueKind != JsonValueKind.String) return Fail(path, "\"image\" must be a file name");
                image = Path.ChangeExtension(img.GetString()!, null).Replace('\\', '/');
            }
            string texture = folder + image;
            var atlas = new SpriteAtlas { Name = LastPart(path) };
            foreach (var s in sprites.EnumerateObject())
            {
                var r = s.Value;
                if (r.ValueKind != JsonValueKind.Array || r.GetArrayLength() != 4 || r.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number || !float.IsFinite((float)x.GetDouble())))
                    return Fail(path, $"sprite '{s.Name}' needs a rectangle [x, y, w, h]");
                var v = r.EnumerateArray().Select(x => (float)x.GetDouble()).ToArray();
                atlas.Sprites[s.Name] = new Sprite { Name = s.Name, TexturePath = texture, Rect = new Vector4(v[0], v[1], v[2], v[3]) };
            }
            return atlas;
        }
        catch (JsonException e) { return Fail(path, $"not valid JSON: {e.Message}"); }
    }

    private static SpriteAtlas? Fail(string path, string message)
    {
        Log.Error($"assets/{path}.json: {message}");
        return null;
    }

    /// <summary>Width and height from a PNG's header; zero when the file is not a PNG.</summary>
    private static (int, int) PngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(file);
        if (f.Read(head) < 24 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return (0, 0);
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    private static string LastPart(string path) => path[(path.LastIndexOf('/') + 1)..];
}
