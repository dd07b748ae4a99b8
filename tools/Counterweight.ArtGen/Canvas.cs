using System.Numerics;
using RL = Raylib_cs;

namespace Counterweight.ArtGen;

/// <summary>
/// One picture being drawn: raylib draws it at <see cref="Scale"/> times its size into a render texture and
/// <see cref="Save"/> averages each Scale×Scale block down, which gives smooth edges without relying on the
/// driver's multisampling. Coordinates are in pixels of the final picture. The target holds premultiplied colour
/// (see <see cref="Begin"/>), so soft edges over transparency keep their colour instead of fading to black.
/// Only one canvas may be open at a time (raylib has one texture mode).
/// </summary>
internal sealed unsafe class Canvas : IDisposable
{
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly RL.RenderTexture2D m_Target;
    private readonly List<RL.Font> m_Fonts = new();
    private readonly List<RL.Texture2D> m_Textures = new();
    private bool m_Open;

    public int Width { get; }
    public int Height { get; }
    public int Scale { get; }

    public Canvas(int width, int height, int scale = 4)
    {
        Width = width; Height = height; Scale = scale;
        m_Target = RL.Raylib.LoadRenderTexture(width * scale, height * scale);
        RL.Raylib.BeginTextureMode(m_Target);
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 0));
        m_Open = true;
        Begin();
    }

    /// <summary>Source-over in premultiplied form: colour × alpha is added, the destination keeps (1 − alpha).</summary>
    private static void Begin()
    {
        RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.Raylib.BeginBlendMode(RL.BlendMode.CustomSeparate);
    }

    /// <summary>Drawing inside cuts holes: the destination is scaled by (1 − source alpha).</summary>
    public void Erase(Action draw)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.EndBlendMode();
        RL.Rlgl.SetBlendFactorsSeparate(GlZero, GlOneMinusSrcAlpha, GlZero, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.Raylib.BeginBlendMode(RL.BlendMode.CustomSeparate);
        draw();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.EndBlendMode();
        Begin();
    }

    private Vector2 S(Vector2 p) => p * Scale;
    private float S(float v) => v * Scale;

    public void Fill(RL.Color c) => RL.Raylib.DrawRectangle(0, 0, Width * Scale, Height * Scale, c);

    public void GradientV(float x, float y, float w, float h, RL.Color top, RL.Color bottom) =>
        RL.Raylib.DrawRectangleGradientEx(new RL.Rectangle(S(x), S(y), S(w), S(h)), top, bottom, bottom, top);

    public void Rect(float x, float y, float w, float h, RL.Color c) =>
        RL.Raylib.DrawRectangleRec(new RL.Rectangle(S(x), S(y), S(w), S(h)), c);

    public void RoundRect(float x, float y, float w, float h, float radius, RL.Color c)
    {
        float r = Math.Min(radius, Math.Min(w, h) / 2);
        RL.Raylib.DrawRectangleRounded(new RL.Rectangle(S(x), S(y), S(w), S(h)), 2 * r / Math.Min(w, h), 24, c);
    }

    /// <summary>A rectangle turned by <paramref name="degrees"/> about its centre.</summary>
    public void RotatedRect(Vector2 centre, float w, float h, float degrees, RL.Color c) =>
        RL.Raylib.DrawRectanglePro(new RL.Rectangle(S(centre.X), S(centre.Y), S(w), S(h)), new Vector2(S(w) / 2, S(h) / 2), degrees, c);

    /// <summary>A disc fading from one colour at its centre to another at its rim (one draw, so no steps).</summary>
    public void Glow(Vector2 c, float r, RL.Color centre, RL.Color rim) =>
        RL.Raylib.DrawCircleGradient((int)S(c.X), (int)S(c.Y), S(r), centre, rim);

    /// <summary>
    /// A rounded frame of thickness <paramref name="t"/> whose inside is the rectangle with corner radius
    /// <paramref name="r"/>; with t ≥ 0.42 r it also hides whatever square corner lies under it.
    /// </summary>
    public void Frame(float x, float y, float w, float h, float r, float t, RL.Color c)
    {
        Ring(new(x + r, y + r), r, r + t, 180, 270, c);
        Ring(new(x + w - r, y + r), r, r + t, 270, 360, c);
        Ring(new(x + w - r, y + h - r), r, r + t, 0, 90, c);
        Ring(new(x + r, y + h - r), r, r + t, 90, 180, c);
        Rect(x + r, y - t, w - 2 * r, t, c);
        Rect(x + r, y + h, w - 2 * r, t, c);
        Rect(x - t, y + r, t, h - 2 * r, c);
        Rect(x + w, y + r, t, h - 2 * r, c);
    }

    public void Circle(Vector2 c, float r, RL.Color col) => RL.Raylib.DrawCircleV(S(c), S(r), col);

    /// <summary>A ring between two radii, from one angle to another (degrees, 0 = +x, clockwise on screen).</summary>
    public void Ring(Vector2 c, float inner, float outer, float from, float to, RL.Color col) =>
        RL.Raylib.DrawRing(S(c), S(inner), S(outer), from, to, 96, col);

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thick, RL.Color c, bool roundEnds = true)
    {
        RL.Raylib.DrawLineEx(S(a), S(b), S(thick), c);
        if (!roundEnds) return;
        Circle(a, thick / 2, c);
        Circle(b, thick / 2, c);
    }

    /// <summary>A filled triangle, whichever way round its corners are given.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, RL.Color col)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        RL.Raylib.DrawTriangle(S(a), S(b), S(c), col);
    }

    /// <summary>A convex polygon, as a fan from its first corner.</summary>
    public void Convex(ReadOnlySpan<Vector2> points, RL.Color col)
    {
        for (int i = 1; i + 1 < points.Length; i++) Triangle(points[0], points[i], points[i + 1], col);
    }

    /// <summary>A quadratic curve as a chain of round-ended segments.</summary>
    public void Curve(Vector2 a, Vector2 control, Vector2 b, float thick, RL.Color c, int segments = 24)
    {
        var prev = a;
        for (int i = 1; i <= segments; i++)
        {
            float t = i / (float)segments;
            var p = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * control + t * t * b;
            Line(prev, p, thick, c);
            prev = p;
        }
    }

    /// <summary>
    /// The font with the text's glyphs. raylib sizes its glyph atlas from the glyph count, and one or two huge glyphs
    /// overrun it (a crash), so every font holds the printable ASCII too and is rasterised at 256 px at most; drawing
    /// scales it, which the block averaging hides.
    /// </summary>
    public RL.Font Font(string text, float size)
    {
        var codepoints = Enumerable.Range(32, 95).Concat(text.EnumerateRunes().Select(r => r.Value)).Distinct().ToArray();
        int pixels = Math.Min(256, (int)MathF.Round(S(size)));
        var font = RL.Raylib.LoadFontEx(Assets.FontFile, pixels, codepoints, codepoints.Length);
        if (font.Texture.Id == 0) throw new InvalidOperationException($"the font {Assets.FontFile} did not load");
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        m_Fonts.Add(font);
        return font;
    }

    /// <summary>Size of a text in picture pixels.</summary>
    public Vector2 Measure(RL.Font font, string text, float size, float spacing = 0) =>
        RL.Raylib.MeasureTextEx(font, text, S(size), S(spacing)) / Scale;

    /// <summary>
    /// Draws a text with its centre at <paramref name="centre"/>; <paramref name="weight"/> thickens the strokes
    /// (the font has one weight) and <paramref name="outline"/> rings it in <paramref name="outlineColor"/>.
    /// </summary>
    public void Text(string text, Vector2 centre, float size, RL.Color color, float spacing = 0, float weight = 0,
        float outline = 0, RL.Color outlineColor = default, Vector2 shadow = default, RL.Color shadowColor = default,
        float maxWidth = float.PositiveInfinity)
    {
        var font = Font(text, size);
        var box = Measure(font, text, size, spacing);
        // A picture with a text running out of its room is a broken picture: stop rather than write it.
        if (box.X + 2 * (weight + outline) > maxWidth)
            throw new InvalidOperationException($"the text \"{text}\" is {box.X:0} px wide at {size} px; it has {maxWidth:0} px");
        var origin = centre - box / 2;
        void Draw(Vector2 at, RL.Color c, float grow)
        {
            int steps = grow > 0 ? 16 : 1;
            for (int i = 0; i < steps; i++)
            {
                float a = i * MathF.Tau / steps;
                var off = grow > 0 ? new Vector2(MathF.Cos(a), MathF.Sin(a)) * grow : Vector2.Zero;
                RL.Raylib.DrawTextEx(font, text, S(at + off), S(size), S(spacing), c);
            }
        }
        if (shadowColor.A > 0) Draw(origin + shadow, shadowColor, weight + outline);
        if (outline > 0) Draw(origin, outlineColor, weight + outline);
        Draw(origin, color, weight);
        if (weight > 0) Draw(origin, color, weight / 2);
    }

    /// <summary>A picture file drawn into the rectangle.</summary>
    public void Image(string file, float x, float y, float w, float h)
    {
        var tex = RL.Raylib.LoadTexture(file);
        if (tex.Id == 0) throw new InvalidOperationException($"{file} did not load");
        RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Bilinear);
        m_Textures.Add(tex);
        RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, tex.Height), new RL.Rectangle(S(x), S(y), S(w), S(h)), Vector2.Zero, 0, RL.Color.White);
    }

    /// <summary>Ends drawing, averages the blocks down and writes the PNG.</summary>
    public void Save(string path)
    {
        Close();
        var big = RL.Raylib.LoadImageFromTexture(m_Target.Texture);
        RL.Raylib.ImageFlipVertical(ref big); // render textures are stored bottom row first
        var src = RL.Raylib.LoadImageColors(big);
        var pixels = Downsample(src, Width, Height, Scale);
        RL.Raylib.UnloadImageColors(src);
        RL.Raylib.UnloadImage(big);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        fixed (byte* data = pixels)
        {
            var image = new RL.Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            if (!RL.Raylib.ExportImage(image, Path.GetFullPath(path))) throw new IOException($"could not write {path}");
        }
        Console.WriteLine($"  {Path.GetRelativePath(Environment.CurrentDirectory, path)} {Width}x{Height}");
    }

    /// <summary>Box filter over premultiplied colour, then back to straight alpha for the PNG.</summary>
    private static byte[] Downsample(RL.Color* src, int w, int h, int scale)
    {
        var result = new byte[w * h * 4];
        int bigW = w * scale, n = scale * scale;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            long r = 0, g = 0, b = 0, a = 0;
            for (int dy = 0; dy < scale; dy++)
            {
                var row = src + (y * scale + dy) * bigW + x * scale;
                for (int dx = 0; dx < scale; dx++) { r += row[dx].R; g += row[dx].G; b += row[dx].B; a += row[dx].A; }
            }
            int o = (y * w + x) * 4;
            if (a == 0) continue;
            result[o] = (byte)Math.Min(255, (r * 255 + a / 2) / a);
            result[o + 1] = (byte)Math.Min(255, (g * 255 + a / 2) / a);
            result[o + 2] = (byte)Math.Min(255, (b * 255 + a / 2) / a);
            result[o + 3] = (byte)((a + n / 2) / n);
        }
        return result;
    }

    private void Close()
    {
        if (!m_Open) return;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.EndBlendMode();
        RL.Raylib.EndTextureMode();
        m_Open = false;
    }

    public void Dispose()
    {
        Close();
        foreach (var f in m_Fonts) RL.Raylib.UnloadFont(f);
        foreach (var t in m_Textures) RL.Raylib.UnloadTexture(t);
        RL.Raylib.UnloadRenderTexture(m_Target);
    }
}
