using System.Numerics;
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

    /// <summary>
    /// The font file, read once: a new character rebuilds every size's atlas in one frame, and reading the 4.6 MB
    /// file again for each of them made that frame longer still.
    /// </summary>
    private readonly byte[]? m_Data;
    private readonly string m_FileType = ".ttf";
    private readonly HashSet<int> m_Codepoints = new();
    private int[] m_CodepointArray = [];
    private int m_SetVersion;
    private readonly Dictionary<int, (RL.Font Font, int Version)> m_Sizes = new();

    public FontCache(string resourcePath = DefaultFontPath) : this(Engine.Resources.FindFile(resourcePath, ".ttf", ".otf"), resourcePath) { }

    /// <summary>A cache over a font file (null: raylib's built-in font).</summary>
    public FontCache(string? file, string name)
    {
        if (file == null) Engine.Log.Error($"font '{name}' not found under {Engine.Resources.Root}; drawing with raylib's built-in font");
        else
        {
            try
            {
                m_Data = File.ReadAllBytes(file);
                m_FileType = Path.GetExtension(file).ToLowerInvariant();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Error($"font '{name}' could not be read ({e.Message}); drawing with raylib's built-in font");
            }
        }
        for (int c = 32; c < 127; c++) m_Codepoints.Add(c);
        foreach (var c in "，。！？：；、“”‘’（）《》…—·") m_Codepoints.Add(c);
        RebuildArray();
    }

    public int GlyphCount => m_Codepoints.Count;
    /// <summary>Atlases rasterised so far (a new size, or a new character that rebuilds every size).</summary>
    public int AtlasBuilds { get; private set; }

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
        var font = m_Data != null ? RL.Raylib.LoadFontFromMemory(m_FileType, m_Data, size, m_CodepointArray, m_CodepointArray.Length) : RL.Raylib.GetFontDefault();
        AtlasBuilds++;
        if (font.Texture.Id == 0) font = RL.Raylib.GetFontDefault();
        else RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        m_Sizes[size] = (font, m_SetVersion);
        return font;
    }

    /// <summary>Adds one character to the set.</summary>
    public void Require(int codepoint)
    {
        if (codepoint >= 32 && m_Codepoints.Add(codepoint)) RebuildArray();
    }

    /// <summary>The horizontal advance of one character at a pixel size.</summary>
    public unsafe float Advance(int codepoint, float pixelSize)
    {
        Require(codepoint);
        var font = Get(pixelSize);
        int i = RL.Raylib.GetGlyphIndex(font, codepoint);
        float scale = MathF.Round(pixelSize) / Math.Max(1, font.BaseSize);
        var g = font.Glyphs[i];
        return (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width) * scale;
    }

    public void DrawCodepoint(int codepoint, Vector2 topLeft, float pixelSize, RL.Color color)
    {
        Require(codepoint);
        RL.Raylib.DrawTextCodepoint(Get(pixelSize), codepoint, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), MathF.Round(pixelSize), color);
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

/// <summary>
/// Measuring and drawing for the widgets' fonts: the game font by default, or a font asset's own file, each
/// rasterised on demand (the engine's text layout asks for advances through <see cref="Engine.Ui.IFontMetrics"/>).
/// </summary>
public sealed class FontLibrary : Engine.Ui.IFontMetrics, IDisposable
{
    public const float LineHeightFactor = 1.25f;
    private readonly Dictionary<string, FontCache> m_ByFile = new();

    public FontLibrary(FontCache defaultFont) { Default = defaultFont; }

    public FontCache Default { get; }

    /// <summary>Atlases every font of the library has rasterised so far.</summary>
    public int AtlasBuilds
    {
        get
        {
            int n = Default.AtlasBuilds;
            foreach (var (_, c) in m_ByFile) if (c != Default) n += c.AtlasBuilds;
            return n;
        }
    }

    public FontCache For(Engine.Ui.FontAsset? font)
    {
        if (font?.FilePath is not { } file) return Default;
        if (!m_ByFile.TryGetValue(file, out var cache)) m_ByFile[file] = cache = new FontCache(File.Exists(file) ? file : null, font.Path);
        return cache;
    }

    public float Advance(Engine.Ui.FontAsset? font, int codepoint, float fontSize) =>
        codepoint < 0x20 || codepoint == 0x7F ? 0f : For(font).Advance(codepoint, fontSize);

    public float LineHeight(Engine.Ui.FontAsset? font, float fontSize) => LineHeightFactor * fontSize;
    public float Ascent(Engine.Ui.FontAsset? font, float fontSize) => fontSize;

    public void Dispose()
    {
        foreach (var c in m_ByFile.Values) c.Dispose();
        m_ByFile.Clear();
    }
}
