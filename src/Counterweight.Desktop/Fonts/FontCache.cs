using System.Numerics;
using System.Text;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Fonts;

/// <summary>
/// The game font rasterised per pixel size, holding only the glyphs seen so far. A text with a new character
/// enlarges the shared codepoint set, and every size's atlas is rebuilt with it before its next draw, so anything
/// typed shows, and each size is drawn at its own resolution (crisp at any canvas scale).
/// </summary>
public sealed class FontCache : IDisposable
{
    public const string DefaultFontPath = "Fonts/WenQuanYiMicroHei";

    private readonly string? m_File;
    private readonly HashSet<int> m_Codepoints = new();
    private int[] m_CodepointArray = [];
    private int m_SetVersion;
    private readonly Dictionary<int, (RL.Font Font, int Version)> m_Sizes = new();

    public FontCache(string resourcePath = DefaultFontPath)
    {
        m_File = Engine.Resources.FindFile(resourcePath, ".ttf", ".otf");
        if (m_File == null) Engine.Log.Error($"font '{resourcePath}' not found under {Engine.Resources.Root}; drawing with raylib's built-in font");
        for (int c = 32; c < 127; c++) m_Codepoints.Add(c);
        foreach (var c in "，。！？：；、“”‘’（）《》…—·") m_Codepoints.Add(c);
        RebuildArray();
    }

    public int GlyphCount => m_Codepoints.Count;

    private void RebuildArray()
    {
        m_CodepointArray = new int[m_Codepoints.Count];
        m_Codepoints.CopyTo(m_CodepointArray);
        m_SetVersion++;
    }

    /// <summary>Adds the text's characters to the set (a no-op, without allocation, when all are known).</summary>
    public void Require(string text)
    {
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && m_Codepoints.Add(rune.Value)) added = true;
        if (added) RebuildArray();
    }

    /// <summary>The atlas for a pixel size with every known glyph.</summary>
    public RL.Font Get(float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 4, 256);
        if (m_Sizes.TryGetValue(size, out var e) && e.Version == m_SetVersion) return e.Font;
        if (e.Font.Texture.Id != 0 && e.Font.Texture.Id != RL.Raylib.GetFontDefault().Texture.Id) RL.Raylib.UnloadFont(e.Font);
        var font = m_File != null ? RL.Raylib.LoadFontEx(m_File, size, m_CodepointArray, m_CodepointArray.Length) : RL.Raylib.GetFontDefault();
        if (font.Texture.Id == 0) font = RL.Raylib.GetFontDefault();
        else RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        m_Sizes[size] = (font, m_SetVersion);
        return font;
    }

    public Vector2 Measure(string text, float pixelSize)
    {
        if (text.Length == 0) return new Vector2(0, pixelSize);
        Require(text);
        return RL.Raylib.MeasureTextEx(Get(pixelSize), text, MathF.Round(pixelSize), 0);
    }

    /// <summary>Draws text with its top-left corner at a raylib (top-left origin) position.</summary>
    public void Draw(string text, Vector2 topLeft, float pixelSize, RL.Color color)
    {
        if (text.Length == 0) return;
        Require(text);
        RL.Raylib.DrawTextEx(Get(pixelSize), text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), MathF.Round(pixelSize), 0, color);
    }

    public void Dispose()
    {
        var def = RL.Raylib.GetFontDefault().Texture.Id;
        foreach (var (_, e) in m_Sizes) if (e.Font.Texture.Id != 0 && e.Font.Texture.Id != def) RL.Raylib.UnloadFont(e.Font);
        m_Sizes.Clear();
    }
}

/// <summary>Text measuring for layout, backed by the rasterised font (the window's answer to the engine's text metrics).</summary>
public sealed class RaylibFontMetrics(FontCache fonts)
{
    public float MeasureWidth(string text, float fontSize) => fonts.Measure(text, fontSize).X;
    public float LineHeight(float fontSize) => fontSize;

    /// <summary>The x offset of each character boundary (0 and after every character), for carets and per-character effects.</summary>
    public void CharacterOffsets(string text, float fontSize, List<float> into)
    {
        into.Clear();
        into.Add(0);
        var sb = new StringBuilder();
        foreach (var rune in text.EnumerateRunes())
        {
            sb.Append(rune.ToString());
            into.Add(fonts.Measure(sb.ToString(), fontSize).X);
        }
    }
}
