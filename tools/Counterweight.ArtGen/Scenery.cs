using System.Numerics;
using RL = Raylib_cs;

namespace Counterweight.ArtGen;

/// <summary>The pieces of the game's world as flat shapes: ropes, planks, crates. Shared by the title and backdrop.</summary>
internal static class Scenery
{
    /// <summary>A rope: a cream strand with a darker edge and a twist every few pixels.</summary>
    public static void Rope(Canvas c, Vector2 a, Vector2 b, float thick)
    {
        c.Line(a, b, thick + 2, Palette.RopeShade);
        c.Line(a, b, thick, Palette.Rope);
        var d = b - a;
        float len = d.Length();
        var u = d / len;
        var n = new Vector2(-u.Y, u.X);
        for (float t = thick; t < len - thick; t += thick * 1.6f)
        {
            var p = a + u * t;
            c.Line(p - n * thick * 0.4f, p + n * thick * 0.4f + u * thick * 0.7f, Math.Max(1, thick * 0.18f), Palette.RopeShade, roundEnds: false);
        }
    }

    /// <summary>A wooden board with a darker rim, a light top edge and grain lines.</summary>
    public static void Plank(Canvas c, float x, float y, float w, float h, float radius)
    {
        c.RoundRect(x, y + h * 0.06f, w, h, radius, Palette.WithAlpha(Palette.Ink, 0.35f)); // drop shadow
        c.RoundRect(x, y, w, h, radius, Palette.WoodDark);
        float rim = Math.Max(3, h * 0.06f);
        c.RoundRect(x + rim, y + rim, w - 2 * rim, h - 2 * rim, radius - rim, Palette.Wood);
        c.RoundRect(x + rim, y + rim, w - 2 * rim, h * 0.18f, radius - rim, Palette.WoodLight);
        c.Rect(x + rim, y + rim + h * 0.1f, w - 2 * rim, h * 0.1f, Palette.Wood);
        for (int i = 1; i < 4; i++)
        {
            float gy = y + h * (0.25f + i * 0.17f);
            c.Line(new Vector2(x + w * (0.08f + 0.05f * i), gy), new Vector2(x + w * (0.55f + 0.1f * i), gy), Math.Max(1.5f, h * 0.012f), Palette.WithAlpha(Palette.WoodDark, 0.35f));
        }
    }

    /// <summary>A cargo crate: amber box with a frame and a diagonal brace.</summary>
    public static void Crate(Canvas c, float x, float y, float size, RL.Color body, RL.Color frame)
    {
        c.RoundRect(x, y, size, size, size * 0.08f, frame);
        float b = size * 0.12f;
        c.Rect(x + b, y + b, size - 2 * b, size - 2 * b, body);
        c.Line(new Vector2(x + b * 1.2f, y + size - b * 1.2f), new Vector2(x + size - b * 1.2f, y + b * 1.2f), b * 0.9f, frame);
    }

    /// <summary>A ring where a rope is tied.</summary>
    public static void Anchor(Canvas c, Vector2 at, float r)
    {
        c.Ring(at, r * 0.45f, r, 0, 360, Palette.Slate);
        c.Ring(at, r * 0.45f, r * 0.75f, 200, 340, Palette.Paper);
    }
}
