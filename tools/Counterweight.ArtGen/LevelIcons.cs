using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.ArtGen;

/// <summary>
/// The level icons: every row of the level table, whatever its id, rendered from its own level model and packed
/// into the atlas Icons/Levels (sprite "L" + id, the name the rows' ResPath gives). Re-run after adding levels.
/// </summary>
internal static class LevelIcons
{
    public const int Size = 128;
    /// <summary>Rendered at four times the icon size and averaged down, for smooth edges on software GL.</summary>
    public const int Supersample = 4;
    public const int Columns = 8;

    public static int Run()
    {
        string work = Path.Combine(Path.GetTempPath(), "counterweight-icons-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        var taken = new List<(int Id, string File)>();
        var shots = new LevelShots(Size * Supersample, Size * Supersample);
        try
        {
            int code = shots.Run(_ => LevelShots.Rows().Select(row =>
            {
                string file = Path.Combine(work, $"L{row.Id}.png");
                var type = row.IsExplorerModel > 0 ? GameType.Explorer : GameType.Cut;
                return new LevelShots.Shot(row.Id, type, file, FrameStructure: true, Captured: (_, _) => taken.Add((row.Id, file)));
            }).ToList(), _ => Pack(taken));
            if (taken.Count == 0) { Console.Error.WriteLine("  no level icon was rendered"); return 1; }
            return code;
        }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
    }

    /// <summary>Packs the renders in table order, rounds each icon's corners, writes the atlas image and document.</summary>
    private static void Pack(List<(int Id, string File)> taken)
    {
        if (taken.Count == 0) return;
        int columns = Math.Min(Columns, taken.Count);
        int rows = (taken.Count + columns - 1) / columns;
        var sprites = new SortedDictionary<string, int[]>(StringComparer.Ordinal);
        using var c = new Canvas(columns * Size, rows * Size, Supersample);
        for (int i = 0; i < taken.Count; i++)
        {
            float x = i % columns * Size, y = i / columns * Size;
            c.Image(taken[i].File, x, y, Size, Size);
            RoundCorners(c, x, y, Size, 14);
            sprites["L" + taken[i].Id] = [(int)x, (int)y, Size, Size];
        }
        c.Save(Path.Combine(Assets.Out, "Icons", "Levels.png"));
        AtlasFile.Write(Path.Combine(Assets.Out, "Icons", "Levels.json"), "Levels.png", sprites);
    }

    /// <summary>Clears what lies outside a rounded square: a ring from the corner radius outwards in each corner.</summary>
    public static void RoundCorners(Canvas c, float x, float y, float size, float r, float? height = null)
    {
        float h = height ?? size;
        c.Erase(() =>
        {
            c.Ring(new(x + r, y + r), r, r * 1.5f, 180, 270, Palette.White);
            c.Ring(new(x + size - r, y + r), r, r * 1.5f, 270, 360, Palette.White);
            c.Ring(new(x + size - r, y + h - r), r, r * 1.5f, 0, 90, Palette.White);
            c.Ring(new(x + r, y + h - r), r, r * 1.5f, 90, 180, Palette.White);
        });
    }

}
