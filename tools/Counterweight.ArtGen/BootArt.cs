using System.Numerics;

namespace Counterweight.ArtGen;

/// <summary>
/// The boot scene's backdrop: a night-blue sky with a soft glow in the middle, where the motto is typed, and dark
/// silhouettes of hanging structures at both sides that frame it without competing with the text.
/// </summary>
internal static class BootArt
{
    public const int Width = 1920, Height = 1080;

    public static void Make()
    {
        using var c = new Canvas(Width, Height, 2);
        c.GradientV(0, 0, Width, Height, Palette.Ink, Palette.Dusk);
        c.Glow(new Vector2(Width / 2f, Height * 0.46f), 840, Palette.WithAlpha(Palette.Sky, 0.4f), Palette.WithAlpha(Palette.Sky, 0));
        var shade = Palette.WithAlpha(Palette.Ink, 0.85f);
        // Left: a beam on two ropes with a crate on it; right: a crate hanging from a single long rope.
        Silhouette(c, 150, 560, 380, 26, shade, crateAt: 0.62f);
        Silhouette(c, 1400, 430, 300, 22, shade, crateAt: 0.3f);
        c.Line(new Vector2(1800, 0), new Vector2(1800, 740), 8, shade);
        c.RoundRect(1752, 740, 96, 96, 8, shade);
        c.Rect(0, Height - 90, Width, 90, Palette.WithAlpha(Palette.Ink, 0.9f));
        c.Rect(0, Height - 92, Width, 3, Palette.WithAlpha(Palette.Sky, 0.35f));
        c.Save(Assets.Sprite("BootBg"));
    }

    private static void Silhouette(Canvas c, float x, float y, float w, float h, Raylib_cs.Color col, float crateAt)
    {
        c.Line(new Vector2(x + w * 0.1f, 0), new Vector2(x + w * 0.1f, y), 7, col);
        c.Line(new Vector2(x + w * 0.9f, 0), new Vector2(x + w * 0.9f, y), 7, col);
        c.RoundRect(x, y, w, h, 6, col);
        float s = h * 3.4f;
        c.RoundRect(x + w * crateAt - s / 2, y - s, s, s, 8, col);
    }
}
