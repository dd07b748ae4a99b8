using Counterweight.Engine;
using static Counterweight.Game.Data.GlobalEnum;
using RL = Raylib_cs;

namespace Counterweight.ArtGen;

/// <summary>
/// Pictures of levels as the player first sees them (the game's own camera, no UI, the same poses every run) at
/// one drawing quality, to put a change of the renderer side by side with the pictures of the build before it:
///   quality-shots --out DIR [--quality Q] [--size WxH] [--levels 1001,1010]
/// and <c>compare DIR_A DIR_B</c> prints how far each pair of same-named pictures differs.
/// </summary>
internal static class QualityShots
{
    public static int Run(string[] args)
    {
        var size = (W: 1280, H: 720);
        RenderQuality? quality = null;
        int[]? levels = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--quality": quality = RenderQuality.Parse(args[i + 1]) ?? throw new InvalidOperationException($"bad quality '{args[i + 1]}'"); break;
                case "--size": var p = args[i + 1].Split('x'); size = (int.Parse(p[0]), int.Parse(p[1])); break;
                case "--levels": levels = args[i + 1].Split(',').Select(int.Parse).ToArray(); break;
            }
        }
        Directory.CreateDirectory(Assets.Out);
        var shots = new LevelShots(size.W, size.H);
        return shots.Run(h =>
        {
            if (quality is { } q) h.Renderer!.QualityOverride = q;
            return LevelShots.Rows().Where(r => levels == null || levels.Contains(r.Id)).Select(row =>
            {
                var type = row.IsExplorerModel > 0 ? GameType.Explorer : GameType.Cut;
                return new LevelShots.Shot(row.Id, type, Path.Combine(Assets.Out, $"L{row.Id}.png"), FrameStructure: false);
            }).ToList();
        }, null);
    }

    /// <summary>
    /// Per pair: the largest difference of any channel (0–255), the share of pixels that differ by more than 8
    /// (visible on a flat surface), and the mean difference. Exit 1 when a pair differs visibly.
    /// </summary>
    public static int Compare(string a, string b)
    {
        int worst = 0;
        foreach (var fa in Directory.GetFiles(a, "*.png").Order(StringComparer.Ordinal))
        {
            var fb = Path.Combine(b, Path.GetFileName(fa));
            if (!File.Exists(fb)) { Console.WriteLine($"{Path.GetFileName(fa)}: missing in {b}"); worst = 1; continue; }
            var d = ImageDiff.Of(fa, fb);
            Console.WriteLine(FormattableString.Invariant($"{Path.GetFileName(fa)}: max {d.Max}, over 8: {d.VisibleShare * 100:F3} %, mean {d.Mean:F3}"));
            if (d.Max <= ImageDiff.Visible) continue;
            // Where they differ, to look at: in red over a faint copy of the first picture.
            var mask = Path.Combine(Path.GetTempPath(), "diff-" + Path.GetFileName(fa));
            ImageDiff.Of(fa, fb, mask);
            Console.WriteLine($"  where: {mask}");
            if (d.VisibleShare > ImageDiff.VisibleShareLimit) worst = 1;
        }
        return worst;
    }
}

/// <summary>How two pictures of the same size differ, channel by channel.</summary>
internal readonly record struct ImageDiff(int Max, double VisibleShare, double Mean)
{
    /// <summary>A difference above this in any channel can be seen on a flat surface.</summary>
    public const int Visible = 8;
    /// <summary>Edges of moving rope links may land a pixel apart; more than this share of pixels is a real change.</summary>
    public const double VisibleShareLimit = 0.001;

    public static unsafe ImageDiff Of(string a, string b, string? mask = null)
    {
        var ia = RL.Raylib.LoadImage(a);
        var ib = RL.Raylib.LoadImage(b);
        try
        {
            if (ia.Width != ib.Width || ia.Height != ib.Height) return new ImageDiff(255, 1, 255);
            RL.Raylib.ImageFormat(ref ia, RL.PixelFormat.UncompressedR8G8B8A8);
            RL.Raylib.ImageFormat(ref ib, RL.PixelFormat.UncompressedR8G8B8A8);
            byte* pa = (byte*)ia.Data, pb = (byte*)ib.Data;
            long n = (long)ia.Width * ia.Height, visible = 0, sum = 0;
            int max = 0;
            for (long i = 0; i < n; i++)
            {
                int m = 0;
                for (int c = 0; c < 3; c++) m = Math.Max(m, Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]));
                max = Math.Max(max, m);
                sum += m;
                if (m > Visible) visible++;
            }
            if (mask != null)
            {
                for (long i = 0; i < n; i++)
                {
                    int m = 0;
                    for (int c = 0; c < 3; c++) m = Math.Max(m, Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]));
                    if (m > Visible) { pa[i * 4] = 255; pa[i * 4 + 1] = 0; pa[i * 4 + 2] = 0; }
                    else for (int c = 0; c < 3; c++) pa[i * 4 + c] = (byte)(pa[i * 4 + c] / 3);
                }
                RL.Raylib.ExportImage(ia, mask);
            }
            return new ImageDiff(max, (double)visible / n, (double)sum / n);
        }
        finally { RL.Raylib.UnloadImage(ia); RL.Raylib.UnloadImage(ib); }
    }
}
