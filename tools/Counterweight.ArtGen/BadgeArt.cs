using System.Numerics;

namespace Counterweight.ArtGen;

/// <summary>
/// The sound switch's two pictures (a round badge: teal with a sounding speaker, slate with a crossed-out one) and
/// the touch effect (a white ring with a soft glow inside, white so the panel can tint and fade it).
/// </summary>
internal static class BadgeArt
{
    public const int Size = 128;

    public static void Make()
    {
        Sound(true);
        Sound(false);
        using var c = new Canvas(Size, Size);
        var centre = new Vector2(Size / 2f);
        for (int i = 0; i < 16; i++)
        {
            float r = 40 - i * 2.4f;
            c.Ring(centre, r - 2.4f, r, 0, 360, Palette.WithAlpha(Palette.White, 0.16f * (1 - i / 16f)));
        }
        c.Ring(centre, 42, 52, 0, 360, Palette.White);
        c.Ring(centre, 52, 58, 0, 360, Palette.WithAlpha(Palette.White, 0.35f));
        c.Save(Assets.Sprite("ClickEffect"));
    }

    private static void Sound(bool on)
    {
        using var c = new Canvas(Size, Size);
        var centre = new Vector2(Size / 2f);
        var W = Palette.Paper;
        c.Circle(centre + new Vector2(0, 3), 60, Palette.WithAlpha(Palette.Ink, 0.35f));
        c.Circle(centre, 60, on ? Palette.TealDark : Palette.SlateDark);
        c.Circle(centre, 54, on ? Palette.Teal : Palette.Slate);
        // Speaker: a box and a cone.
        c.RoundRect(30, 50, 18, 28, 3, W);
        c.Convex([new Vector2(44, 52), new Vector2(66, 34), new Vector2(66, 94), new Vector2(44, 76)], W);
        if (on)
        {
            c.Ring(new Vector2(62, 64), 14, 21, -50, 50, W);
            c.Ring(new Vector2(62, 64), 26, 33, -50, 50, W);
        }
        else
        {
            c.Line(new Vector2(76, 50), new Vector2(100, 78), 8, W);
            c.Line(new Vector2(100, 50), new Vector2(76, 78), 8, W);
        }
        c.Save(Assets.Sprite(on ? "MuiceON" : "MuiceOff"));
    }

}
