/*
 * Draws each glyph named in Names into its own cell of one canvas, then writes the sheet as
 * Icons.png and the cell rectangles as Icons.json. Make walks the names in order, and a name's
 * index decides both where Draw paints it and which rectangle the atlas records, so picture and
 * atlas agree. Draw holds one case per name, in coordinates local to the 64-pixel cell. Holes are
 * cut with Canvas.Erase, so they have to come after the shapes they pierce.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Counterweight.ArtGen;

/// <summary>
/// The icon atlas Sprites/Icons: white glyphs on transparency, 64×64 each, eight to a row, so the panels can tint
/// them to their button states. Strokes are 6–8 px wide so they stay legible at half size.
/// </summary>
internal static class IconSheet
{
    public const int Cell = 64;
    public const int Columns = 8;

    /// <summary>
    /// A name's place here picks its cell, and the name is its key in the atlas. A new name also
    /// needs a case in Draw.
    /// </summary>
    public static readonly string[] Names =
        ["Home", "Help", "Settings", "Confirm", "Close", "Back", "Play", "Next", "Retry", "Restart", "Lock", "Star", "Cut", "Combine", "Explorer", "Check", "Forward"];

    private static readonly RL.Color W = Palette.White;

    public static void Make()
    {
        // Rounds up so a part-filled last row still gets its space: 17 names give (17 + 7) / 8 = 3
        // rows.
        int rows = (Names.Length + Columns - 1) / Columns;
        using var c = new Canvas(Columns * Cell, rows * Cell, 8);
        var atlas = new SortedDictionary<string, int[]>(StringComparer.Ordinal);
        for (int i = 0; i < Names.Length; i++)
        {
            // Integer division gives the row: index 10 lands in column 2, row 1, at (128, 64).
            var o = new Vector2(i % Columns * Cell, i / Columns * Cell);
            Draw(c, Names[i], o);
            atlas[Names[i]] = [(int)o.X, (int)o.Y, Cell, Cell];
        }
        c.Save(Assets.Sprite("Icons"));
        AtlasFile.Write(Path.Combine(Assets.Out, "Sprites", "Icons.json"), "Icons.png", atlas);
    }

    private static void Draw(Canvas c, string name, Vector2 o)
    {
        Vector2 P(float x, float y) => o + new Vector2(x, y);
        switch (name)
        {
            case "Home":
                c.Triangle(P(32, 9), P(6, 32), P(58, 32), W);
                c.Rect(o.X + 14, o.Y + 30, 36, 24, W);
                c.Rect(o.X + 41, o.Y + 12, 7, 14, W); // chimney
                // Erase uses only the alpha of what is drawn, so an opaque colour cuts a clean
                // hole. The door ends at y 55, one pixel below the wall, so it stays open at the
                // bottom.
                c.Erase(() => c.RoundRect(o.X + 27, o.Y + 38, 10, 17, 3, W));
                break;
            case "Help":
                c.Ring(P(32, 32), 21, 27, 0, 360, W);
                c.Text("?", P(32, 31), 34, W, weight: 1.2f);
                break;
            case "Settings":
                // Eight teeth 45° apart, centred 20 px out. The extra 90° turns each tooth's 12 px
                // side along the radius, so teeth reach 26 px and the disc hides their inner
                // halves.
                for (int t = 0; t < 8; t++) c.RotatedRect(P(32, 32) + Dir(t * 45) * 20, 11, 12, t * 45 + 90, W);
                c.Circle(P(32, 32), 20, W);
                c.Erase(() => c.Circle(P(32, 32), 8, W));
                break;
            case "Confirm":
                c.Circle(P(32, 32), 27, W);
                c.Erase(() => { c.Line(P(19, 33), P(28, 42), 7, W); c.Line(P(28, 42), P(45, 23), 7, W); });
                break;
            case "Close":
                c.Line(P(16, 16), P(48, 48), 8, W);
                c.Line(P(48, 16), P(16, 48), 8, W);
                break;
            case "Back":
                c.Line(P(50, 32), P(16, 32), 8, W);
                c.Line(P(30, 16), P(15, 32), 8, W);
                c.Line(P(15, 32), P(30, 48), 8, W);
                break;
            case "Forward":
                // The page-forward twin of Back, so paging reads as one pair of arrows.
                c.Line(P(14, 32), P(48, 32), 8, W);
                c.Line(P(34, 16), P(49, 32), 8, W);
                c.Line(P(49, 32), P(34, 48), 8, W);
                break;
            case "Play":
                c.Triangle(P(20, 12), P(20, 52), P(52, 32), W);
                break;
            case "Next":
                c.Triangle(P(14, 14), P(14, 50), P(40, 32), W);
                c.RoundRect(o.X + 42, o.Y + 14, 8, 36, 2, W);
                break;
            case "Retry":
                // A clockwise arc with its head at the top, pointing into the gap.
                c.Ring(P(32, 33), 15, 22, 40, 290, W);
                // 18.5 is the middle of the 15 to 22 px band, and adding 90° to the arc's end
                // angle gives the clockwise tangent there.
                Arrowhead(c, P(32, 33) + Dir(290) * 18.5f, 290 + 90, 18, W);
                break;
            case "Restart":
                c.RoundRect(o.X + 10, o.Y + 14, 7, 36, 2, W);
                c.Triangle(P(36, 14), P(36, 50), P(18, 32), W);
                c.Triangle(P(55, 14), P(55, 50), P(37, 32), W);
                break;
            case "Lock":
                // With y pointing down, 180° to 360° is the upper half. The two rectangles below
                // carry the shackle's ends into the body.
                c.Ring(P(32, 26), 9, 15, 180, 360, W);
                c.Rect(o.X + 17, o.Y + 25, 6, 6, W);
                c.Rect(o.X + 41, o.Y + 25, 6, 6, W);
                c.RoundRect(o.X + 12, o.Y + 29, 40, 27, 5, W);
                c.Erase(() => { c.Circle(P(32, 39), 4.5f, W); c.Rect(o.X + 30, o.Y + 40, 4, 9, W); });
                break;
            case "Star":
                Star(c, P(32, 34), 28, 12, W);
                break;
            // GuideArt.Scissors repeats these blade and ring positions with thinner strokes, so a
            // change of shape belongs in both.
            case "Cut":
                // Scissors: two blades crossing at a pivot above two finger rings.
                c.Line(P(24, 38), P(44, 8), 6.5f, W);
                c.Line(P(40, 38), P(20, 8), 6.5f, W);
                c.Ring(P(20, 47), 5, 10, 0, 360, W);
                c.Ring(P(44, 47), 5, 10, 0, 360, W);
                c.Erase(() => c.Circle(P(32, 26), 2.5f, W));
                break;
            case "Combine":
                // Two anchor rings joined by a hanging rope.
                c.Ring(P(13, 20), 4, 9, 0, 360, W);
                c.Ring(P(51, 20), 4, 9, 0, 360, W);
                // The curve passes halfway to its control point: its lowest point is y 45, not 62.
                c.Curve(P(15, 28), P(32, 62), P(49, 28), 6, W);
                break;
            case "Explorer":
                c.Ring(P(32, 32), 22, 27, 0, 360, W);
                c.Triangle(P(32, 12), P(39, 32), P(25, 32), W);
                c.Triangle(P(32, 52), P(39, 32), P(25, 32), Palette.WithAlpha(W, 0.55f));
                c.Erase(() => c.Circle(P(32, 32), 2.5f, W));
                break;
            case "Check":
                c.Line(P(13, 33), P(27, 47), 9, W);
                c.Line(P(27, 47), P(51, 19), 9, W);
                break;
            default:
                // Thrown before Make saves, so a name without a glyph leaves both output files
                // unwritten.
                throw new ArgumentException($"no glyph named {name}");
        }
    }

    /// <summary>
    /// Unit vector on screen: 0° is right, 90° is down, and angles grow clockwise as in
    /// Canvas.Ring.
    /// </summary>
    private static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));

    /// <summary>A triangular arrowhead pointing along <paramref name="degrees"/>.</summary>
    private static void Arrowhead(Canvas c, Vector2 at, float degrees, float size, RL.Color col)
    {
        var d = Dir(degrees);
        var n = new Vector2(-d.Y, d.X);
        // The tip lies 0.8 of the size ahead of the given point and the base 0.2 behind. At size
        // 18 that is 14.4 and 3.6 px, with 13.5 px to either side.
        c.Triangle(at + d * size * 0.8f, at + n * size * 0.75f - d * size * 0.2f, at - n * size * 0.75f - d * size * 0.2f, col);
    }

    /// <summary>A five-pointed star (concave, so drawn as triangles from its centre).</summary>
    public static void Star(Canvas c, Vector2 centre, float outer, float inner, RL.Color col)
    {
        Span<Vector2> p = stackalloc Vector2[10];
        // Starts straight up and steps 36°, with even corners on the outer radius and odd ones on
        // the inner.
        for (int i = 0; i < 10; i++) p[i] = centre + Dir(-90 + i * 36) * (i % 2 == 0 ? outer : inner);
        // The modulo joins corner 9 back to corner 0, closing the star.
        for (int i = 0; i < 10; i++) c.Triangle(centre, p[i], p[(i + 1) % 10], col);
    }
}
