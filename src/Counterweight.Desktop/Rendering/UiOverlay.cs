using System.Numerics;
using Counterweight.Desktop.Fonts;
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Rendering;

/// <summary>
/// Draws the engine's widgets over the 3D scene, back to front in the order the UI lays down. A UI that stands still
/// from one frame to the next is drawn once into a picture of its own and laid over the scene from there: behind the
/// title's sign and buttons the model turns every frame, and drawing each widget again (the sign is a third of the
/// window) was a large share of what the software renderer spent there. The picture holds the widgets already
/// blended together (colours times coverage, and the coverage), so one blend over the scene gives what drawing them in
/// turn gives, to the rounding of one step of colour.
/// </summary>
internal sealed class UiOverlay(FontLibrary fonts, TextureCache textures) : IOverlay, IDisposable
{
    private readonly UiDrawList m_List = new();
    private readonly StillUi m_Record = new();
    private RL.RenderTexture2D m_Kept;
    private bool m_KeptValid;

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public void DrawOverlay(World world)
    {
        m_List.Rebuild();
        int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
        if (!m_Record.SameAsLast(m_List, w, h)) { m_KeptValid = false; DrawItems(h); return; }
        if (!m_KeptValid) KeepPicture(w, h);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetBlendFactors(GlOne, GlOneMinusSrcAlpha, GlFuncAdd);
        RL.Raylib.BeginBlendMode(RL.BlendMode.Custom);
        RL.Raylib.DrawTexturePro(m_Kept.Texture, new RL.Rectangle(0, 0, w, -h), new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0, RL.Color.White);
        RL.Raylib.EndBlendMode();
    }

    /// <summary>The widgets into the picture: colours blended as on the screen, coverage summed the same way.</summary>
    private void KeepPicture(int w, int h)
    {
        if (m_Kept.Id == 0 || m_Kept.Texture.Width != w || m_Kept.Texture.Height != h)
        {
            Dispose();
            m_Kept = RL.Raylib.LoadRenderTexture(w, h);
            RL.Raylib.SetTextureFilter(m_Kept.Texture, RL.TextureFilter.Point);
        }
        RL.Raylib.BeginTextureMode(m_Kept);
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 0));
        RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.Raylib.BeginBlendMode(RL.BlendMode.CustomSeparate);
        DrawItems(h);
        RL.Raylib.EndBlendMode();
        RL.Raylib.EndTextureMode();
        m_KeptValid = true;
    }

    public void Dispose()
    {
        if (m_Kept.Id != 0) RL.Raylib.UnloadRenderTexture(m_Kept);
        m_Kept = default;
        m_KeptValid = false;
    }

    private void DrawItems(int h)
    {
        for (int i = 0; i < m_List.Count; i++)
        {
            var item = m_List[i];
            switch (item.Kind)
            {
                case UiDrawKind.Image: DrawImage((Image)item.Graphic!, h); break;
                case UiDrawKind.Text: DrawLabel((Label)item.Graphic!, h); break;
                case UiDrawKind.Caret: FillRect(item.Field!.CaretRect, item.Field.CaretColor, h); break;
            }
        }
    }

    /// <summary>An engine rectangle (bottom-left origin) as raylib's (top-left origin).</summary>
    private static RL.Rectangle ToRaylib(UiRect r, int h) => new(r.X, h - r.YMax, r.Width, r.Height);

    private static void FillRect(UiRect r, Engine.Color c, int h)
    {
        if (c.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        RL.Raylib.DrawRectangleRec(ToRaylib(r, h), c.ToRaylib());
    }

    /// <summary>The image's corner radius in pixels.</summary>
    private static float Radius(Image img) => img.CornerRadius * img.RectTransform.PixelScale.Y;

    private static void FillRounded(UiRect r, float radius, Engine.Color c, int h)
    {
        if (radius <= 0.5f) { FillRect(r, c, h); return; }
        if (c.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        // raylib's roundness is the radius over half the shorter side.
        float roundness = Math.Clamp(2f * radius / Math.Min(r.Width, r.Height), 0f, 1f);
        RL.Raylib.DrawRectangleRounded(ToRaylib(r, h), roundness, 8, c.ToRaylib());
    }

    private void DrawImage(Image img, int h)
    {
        var color = img.DrawColor;
        if (color.A <= 0) return;
        bool textured = img.Sprite is { } sprite && textures.TryGet(sprite.TexturePath, out _);
        switch (img.FillMethod)
        {
            case FillMethod.Radial360: DrawRadial(img, color, h); return;
            case FillMethod.Horizontal:
            {
                var full = img.DrawRect; var part = img.HorizontalFillRect;
                if (!textured) { FillRounded(part, Radius(img), color, h); return; }
                float t0 = full.Width > 0 ? (part.X - full.X) / full.Width : 0, t1 = full.Width > 0 ? (part.XMax - full.X) / full.Width : 1;
                DrawSprite(img.Sprite!, part, t0, t1, color, h);
                return;
            }
            default:
                if (textured) DrawSprite(img.Sprite!, img.DrawRect, 0, 1, color, h);
                else FillRounded(img.DrawRect, Radius(img), color, h);
                return;
        }
    }

    private void DrawSprite(Sprite sprite, UiRect dest, float u0, float u1, Engine.Color color, int h)
    {
        if (!textures.TryGet(sprite.TexturePath, out var tex) || dest.Width <= 0) return;
        var src = sprite.Rect.Z > 0 ? sprite.Rect : new Vector4(0, 0, tex.Width, tex.Height);
        var cut = new RL.Rectangle(src.X + src.Z * u0, src.Y, src.Z * (u1 - u0), src.W);
        RL.Raylib.DrawTexturePro(tex, cut, ToRaylib(dest, h), Vector2.Zero, 0, color.ToRaylib());
    }

    /// <summary>A pie: FillAmount of a full turn from the start angle, as a fan of thin triangles (solid colour).</summary>
    private static void DrawRadial(Image img, Engine.Color color, int h)
    {
        var r = img.DrawRect;
        if (img.FillAmount <= 0 || r.Width <= 0) return;
        var c = r.Center;
        float rx = r.Width * 0.5f, ry = r.Height * 0.5f;
        int steps = Math.Max(2, (int)(64 * img.FillAmount));
        float start = img.FillStartAngle * MathF.PI / 180f, sweep = img.FillAmount * 2 * MathF.PI * (img.FillClockwise ? -1 : 1);
        var rc = color.ToRaylib();
        var centre = new Vector2(c.X, h - c.Y);
        for (int i = 0; i < steps; i++)
        {
            float a0 = start + sweep * i / steps, a1 = start + sweep * (i + 1) / steps;
            var p0 = new Vector2(c.X + MathF.Cos(a0) * rx, h - (c.Y + MathF.Sin(a0) * ry));
            var p1 = new Vector2(c.X + MathF.Cos(a1) * rx, h - (c.Y + MathF.Sin(a1) * ry));
            // raylib culls triangles that are not counter-clockwise as seen on screen (y down: negative cross product).
            float z = (p0.X - centre.X) * (p1.Y - centre.Y) - (p0.Y - centre.Y) * (p1.X - centre.X);
            if (z < 0) RL.Raylib.DrawTriangle(centre, p0, p1, rc); else RL.Raylib.DrawTriangle(centre, p1, p0, rc);
        }
    }

    private void DrawLabel(Label label, int h)
    {
        var glyphs = label.Glyphs;
        var cache = fonts.For(label.Font);
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (!g.Draws || g.Color.A <= 0) continue;
            var topLeft = new Vector2(g.Min.X, h - g.Max.Y);
            var c = g.Color.ToRaylib();
            cache.DrawCodepoint(g.Codepoint, topLeft, g.FontSize, c);
            if (g.Bold) cache.DrawCodepoint(g.Codepoint, topLeft + Vector2.UnitX, g.FontSize, c);
        }
    }
}
