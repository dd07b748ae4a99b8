using System.Numerics;

namespace Counterweight.ArtGen;

/// <summary>
/// The two title pictures: a wooden sign hung from two ropes with the game's name on it and a crate hanging below
/// as the counterweight. Transparent around the sign, so the turning background model shows behind it.
/// </summary>
internal static class TitleArt
{
    public const int Width = 1024, Height = 384;

    public static void Make()
    {
        using (var c = new Canvas(Width, Height))
        {
            Sign(c, 96, 64, 832, 196);
            c.Text("Counterweight", new Vector2(Width / 2f, 160), 118, Palette.Paper, spacing: 2, weight: 2.2f,
                outline: 5, outlineColor: Palette.WoodDark, shadow: new Vector2(0, 7), shadowColor: Palette.WithAlpha(Palette.Ink, 0.55f), maxWidth: 832 - 40);
            c.Save(Assets.Sprite("Title"));
        }
        using (var c = new Canvas(Width, Height))
        {
            Sign(c, 176, 40, 672, 232);
            c.Text("配重", new Vector2(Width / 2f, 132), 136, Palette.Paper, spacing: 24, weight: 2.4f,
                outline: 5, outlineColor: Palette.WoodDark, shadow: new Vector2(0, 7), shadowColor: Palette.WithAlpha(Palette.Ink, 0.55f));
            c.Text("COUNTERWEIGHT", new Vector2(Width / 2f, 230), 40, Palette.Ink, spacing: 10, weight: 0.8f, maxWidth: 672 - 40);
            c.Save(Assets.Sprite("BeginBg"));
        }
    }

    /// <summary>The sign with its two ropes to the top edge and the crate on a short rope under its middle.</summary>
    private static void Sign(Canvas c, float x, float y, float w, float h)
    {
        float cx = x + w / 2;
        Scenery.Rope(c, new Vector2(x + w * 0.12f, 0), new Vector2(x + w * 0.12f, y + 18), 9);
        Scenery.Rope(c, new Vector2(x + w * 0.88f, 0), new Vector2(x + w * 0.88f, y + 18), 9);
        Scenery.Rope(c, new Vector2(cx, y + h - 10), new Vector2(cx, Height - 74), 7);
        Scenery.Crate(c, cx - 34, Height - 80, 68, Palette.Cargo, Palette.CargoDark);
        Scenery.Plank(c, x, y, w, h, 22);
        Scenery.Anchor(c, new Vector2(x + w * 0.12f, y + 22), 11);
        Scenery.Anchor(c, new Vector2(x + w * 0.88f, y + 22), 11);
        Scenery.Anchor(c, new Vector2(cx, y + h - 12), 9);
    }
}
