using System.Numerics;
using Counterweight.Desktop.Window;
using Counterweight.Engine;
using Counterweight.Game.Physics;
using Counterweight.Game.Levels;
using RL = Raylib_cs;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.ArtGen;

/// <summary>
/// The help pictures, in English and Chinese: renders of real levels taken in the game's window, two panels side by
/// side, marked with where to tap and a line of instruction under each. Guide01 shows Cut and Combine on the first
/// level, Guide02 shows Explorer on the first explorer level. The marks are placed by projecting the level's own
/// ropes, anchors and models, so they follow the level when it changes.
/// </summary>
internal static class GuideArt
{
    public const int Width = 1280, Height = 720;
    private const int PanelW = 600, PanelH = 480, PanelY = 118, Gap = 28;
    /// <summary>Shots are rendered at twice the panel size and averaged down.</summary>
    private const int ShotScale = 2;

    private sealed record Marks(Vector2[] Points, string Kind);

    /// <param name="Note">A line under both panels that the captions have no room for; null for none.</param>
    private sealed record Text(string Title, string Left, string Right, string Footer, string? Note = null);

    // Worded as the game's own instructions and buttons are (the HUD line, "Confirm" / 确定, anchors are 节点).
    private static readonly Dictionary<string, Text> Texts = new()
    {
        ["Guide01"] = new("How to play", "Cut: double-tap the unnecessary ropes", "Combine: tap two anchors to connect them, then Confirm",
            "Cargo that touches the ground fails the level; a structure that holds for 10 s wins it."),
        ["Guide01SC"] = new("玩法说明", "剪绳：双击剪掉不必要的绳子", "连接：分别单击两个节点连成绳子，再点确定",
            "货物碰到地面即失败；结构坚持10秒即过关。"),
        // A model hung by a point on its top hangs differently from one hung by its side: where a point goes is most
        // of the puzzle, and the marks alone do not say so.
        ["Guide02"] = new("Explorer", "Tap a model's face to place a rope point", "Tap two points to connect them, then Confirm",
            "Try to balance them in different ways: no model may touch the ground or another model.",
            "Where on a model a point is placed (its top, its side) decides what happens."),
        ["Guide02SC"] = new("探索模式", "单击模型表面放置绳点", "分别单击两个绳点连成绳子，再点确定",
            "用任意一种方式使模型平衡：模型不能碰到地面，也不能碰到别的模型。",
            "绳点放在模型的什么位置（顶面还是侧面）决定了会发生什么。"),
    };

    public static int Run()
    {
        string work = Path.Combine(Path.GetTempPath(), "counterweight-guides-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        var marks = new Dictionary<string, Marks>();
        var shots = new LevelShots(PanelW * ShotScale, PanelH * ShotScale);
        try
        {
            return shots.Run(_ =>
            {
                var rows = LevelShots.Rows();
                var normal = rows.FirstOrDefault(r => r.IsExplorerModel == 0);
                var explorer = rows.FirstOrDefault(r => r.IsExplorerModel > 0);
                var list = new List<LevelShots.Shot>();
                if (normal != null)
                {
                    list.Add(Shot(normal.Id, GameType.Cut, work, marks, "cut"));
                    list.Add(Shot(normal.Id, GameType.Combine, work, marks, "combine"));
                }
                if (explorer != null) list.Add(Shot(explorer.Id, GameType.Explorer, work, marks, "explorer"));
                return list;
            }, _ =>
            {
                foreach (var (name, text) in Texts)
                {
                    bool explorerGuide = name.StartsWith("Guide02", StringComparison.Ordinal);
                    if (explorerGuide ? !marks.ContainsKey("explorer") : !marks.ContainsKey("cut") || !marks.ContainsKey("combine"))
                    { Console.Error.WriteLine($"  {name}: its level could not be rendered"); continue; }
                    Compose(name, text, work, marks, explorerGuide);
                }
            });
        }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
    }

    private static LevelShots.Shot Shot(int level, GameType type, string work, Dictionary<string, Marks> marks, string kind) =>
        new(level, type, Path.Combine(work, kind + ".png"), FrameStructure: true,
            Captured: (host, shot) => marks[kind] = new Marks(Project(Targets(shot.Level, kind)), kind));

    /// <summary>The world points a panel marks: a rope to cut, two anchors to join, or two faces to hang together.</summary>
    private static Vector3[] Targets(int level, string kind)
    {
        var placed = NewLoader.Instance?.GetPlaced(level);
        if (placed == null) return [];
        switch (kind)
        {
            case "cut":
            {
                // The rope furthest right: a mark on its middle.
                var ropes = placed.GetComponentsInChildren<Rope>().Select(r => Centre(r.Transform)).Where(p => p.HasValue).Select(p => p!.Value).ToList();
                return ropes.Count == 0 ? [] : [ropes.MaxBy(p => p.X)];
            }
            case "combine":
            {
                // An anchor at the top left and the anchor below it that lies nearest: the first rope a player might tie.
                var anchors = placed.GetComponentsInChildren<Anchor>().Select(a => a.Transform.Position).ToList();
                if (anchors.Count < 2) return [];
                float cx = anchors.Average(a => a.X);
                var top = anchors.Where(a => a.X <= cx).DefaultIfEmpty(anchors[0]).MaxBy(a => a.Y);
                var below = anchors.Where(a => a.Y < top.Y - 0.3f).DefaultIfEmpty(anchors.First(a => a != top)).MinBy(a => MathF.Abs(a.X - top.X));
                return [top, below];
            }
            default:
            {
                // A point under the highest model and one on top of the lowest.
                var models = placed.GetComponentsInChildren<Model>().Select(m => LevelShots.StructureBounds(m.Transform)).Where(b => b.Min.X <= b.Max.X).ToList();
                if (models.Count < 2) return [];
                var high = models.MaxBy(b => b.Max.Y);
                var low = models.MinBy(b => b.Min.Y);
                // Off the models' middles, where the selection axes are drawn, so the marks stay clear of them.
                var lowTop = new Vector3((low.Min.X + low.Max.X) / 2, low.Max.Y, low.Min.Z + (low.Max.Z - low.Min.Z) * 0.2f);
                var highBottom = new Vector3(Math.Clamp(lowTop.X + (low.Max.X - low.Min.X) * 0.3f, high.Min.X, high.Max.X), high.Min.Y, (high.Min.Z + high.Max.Z) / 2);
                return [highBottom, lowTop];
            }
        }
    }

    private static Vector3? Centre(Transform t)
    {
        var (min, max) = LevelShots.StructureBounds(t);
        return min.X <= max.X ? (min + max) / 2 : null;
    }

    /// <summary>World points to panel pixels (top-left origin).</summary>
    private static Vector2[] Project(Vector3[] world)
    {
        var cam = Camera.Main;
        if (cam == null) return [];
        return world.Select(w =>
        {
            var s = cam.WorldToScreenPoint(w);
            return new Vector2(s.X, Screen.Height - s.Y) / ShotScale;
        }).ToArray();
    }

    private static void Compose(string name, Text text, string work, Dictionary<string, Marks> marks, bool explorer)
    {
        using var c = new Canvas(Width, Height, ShotScale);
        c.GradientV(0, 0, Width, Height, Palette.Night, Palette.Ink);
        c.Text(text.Title, new Vector2(Width / 2f, 58), 46, Palette.Paper, weight: 1.2f, maxWidth: Width - 80);
        float leftX = (Width - 2 * PanelW - Gap) / 2f, rightX = leftX + PanelW + Gap;
        // With a note the captions move up a little to make room for it above the footer.
        float captionY = PanelY + PanelH + (text.Note == null ? 36 : 28);
        if (explorer)
        {
            Panel(c, Path.Combine(work, "explorer.png"), leftX, "1", text.Left, captionY, marks["explorer"], showLine: false);
            Panel(c, Path.Combine(work, "explorer.png"), rightX, "2", text.Right, captionY, marks["explorer"], showLine: true);
        }
        else
        {
            Panel(c, Path.Combine(work, "cut.png"), leftX, "1", text.Left, captionY, marks["cut"], showLine: false);
            Panel(c, Path.Combine(work, "combine.png"), rightX, "2", text.Right, captionY, marks["combine"], showLine: true);
        }
        if (text.Note != null) c.Text(text.Note, new Vector2(Width / 2f, captionY + 30), 22, Palette.Cargo, weight: 0.3f, maxWidth: Width - 40);
        c.Text(text.Footer, new Vector2(Width / 2f, Height - (text.Note == null ? 30 : 22)), 21, Palette.Mist, maxWidth: Width - 40);
        c.Save(Assets.Sprite(name));
    }

    private static void Panel(Canvas c, string shot, float x, string step, string caption, float captionY, Marks marks, bool showLine)
    {
        float y = PanelY;
        c.Image(shot, x, y, PanelW, PanelH);
        // A frame whose corner arcs are wide enough to cover the render's square corners.
        c.Frame(x, y, PanelW, PanelH, 16, 8, Palette.Dusk);
        var pts = marks.Points.Select(p => p + new Vector2(x, y)).ToArray();
        switch (marks.Kind)
        {
            case "cut":
                if (pts.Length > 0) TapMark(c, pts[0], "Cut", double_: true);
                break;
            case "combine":
                if (pts.Length > 1)
                {
                    Dashed(c, pts[0], pts[1]);
                    TapMark(c, pts[0], "1", double_: false);
                    TapMark(c, pts[1], "2", double_: false);
                }
                break;
            default:
                if (pts.Length > 1)
                {
                    if (showLine) Dashed(c, pts[0], pts[1]);
                    Dot(c, pts[0]);
                    Dot(c, pts[1]);
                    if (!showLine) TapMark(c, pts[1], "", double_: false);
                }
                break;
        }
        // Step number and the instruction under the panel.
        c.Circle(new Vector2(x + 34, y + 34), 22, Palette.Cargo);
        c.Text(step, new Vector2(x + 34, y + 33), 28, Palette.Ink, weight: 0.8f);
        c.Text(caption, new Vector2(x + PanelW / 2f, captionY), 24, Palette.Paper, weight: 0.4f, maxWidth: PanelW - 16);
    }

    /// <summary>A pulsing ring where to tap (two rings for a double tap) with a label tag beside it.</summary>
    private static void TapMark(Canvas c, Vector2 at, string label, bool double_)
    {
        c.Circle(at, 30, Palette.WithAlpha(Palette.Cargo, 0.25f));
        c.Ring(at, 15, 20, 0, 360, Palette.Cargo);
        if (double_) c.Ring(at, 25, 29, 0, 360, Palette.Cargo);
        c.Circle(at, 6, Palette.Paper);
        if (label.Length == 0) return;
        var tag = at + new Vector2(40, -40);
        c.Line(at + new Vector2(20, -20), tag, 4, Palette.Cargo);
        if (label == "Cut")
        {
            c.Circle(tag, 24, Palette.Cargo);
            Scissors(c, tag, Palette.Ink);
        }
        else
        {
            c.Circle(tag, 18, Palette.Cargo);
            c.Text(label, tag - new Vector2(0, 1), 24, Palette.Ink, weight: 0.8f);
        }
    }

    private static void Dot(Canvas c, Vector2 at)
    {
        c.Circle(at, 11, Palette.Ink);
        c.Circle(at, 8, Palette.Coral);
    }

    private static void Dashed(Canvas c, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1) return;
        var u = d / len;
        for (float t = 0; t < len; t += 18) c.Line(a + u * t, a + u * Math.Min(len, t + 10), 5, Palette.Paper);
    }

    /// <summary>A small pair of scissors (the Cut glyph's shapes at another size).</summary>
    private static void Scissors(Canvas c, Vector2 at, RL.Color col)
    {
        Vector2 P(float x, float y) => at + new Vector2(x, y) * 0.55f - new Vector2(32, 30) * 0.55f;
        c.Line(P(24, 38), P(44, 8), 5, col);
        c.Line(P(40, 38), P(20, 8), 5, col);
        c.Ring(P(20, 47), 3, 6, 0, 360, col);
        c.Ring(P(44, 47), 3, 6, 0, 360, col);
    }
}
