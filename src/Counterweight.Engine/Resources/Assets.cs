namespace Counterweight.Engine;

/// <summary>A text resource (JSON tables, documents).</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
}

/// <summary>A rectangle of a texture image, drawn by UI images.</summary>
public sealed class Sprite
{
    public string Name { get; init; } = "";
    /// <summary>Resource path of the texture image (a PNG under the assets folder).</summary>
    public string TexturePath { get; init; } = "";
    /// <summary>The sprite's rectangle in the texture, in pixels (x, y from the top-left, width, height).</summary>
    public System.Numerics.Vector4 Rect { get; init; }
}

/// <summary>An image with named rectangles.</summary>
public sealed class SpriteAtlas
{
    public string Name { get; init; } = "";
    public Dictionary<string, Sprite> Sprites { get; } = new();
    public Sprite? GetSprite(string name) => Sprites.GetValueOrDefault(name);
}
