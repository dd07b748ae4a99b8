using System.Text.Json.Nodes;
using static Counterweight.LevelGen.Generation.SourceText;

namespace Counterweight.LevelGen.Generation;

/// <summary>
/// Composes a normal level (Cut, then Combine) from the shipped levels' blocks: a plank under a ceiling beam on two
/// needed ropes that lie on one line through its centre of mass, parallel to X, and decoys off that line, so every
/// other pair leaves the centre of mass beside its hinge and the plank tips. Each idea adds one thing the player must
/// read: a weight that moves the balance point, a stack above a bollard, crates hung on straps.
/// The declared solutions are the composer's claim; the analyser decides whether the level keeps it.
/// </summary>
public static class NormalComposer
{
    private const double CeilingY = 4.1;
    /// <summary>Plank heights whose ropes to the ceiling are a whole number of links (the shipped levels' two).</summary>
    private const double PlankY = 0.8281, HungPlankY = 1.0528;
    private const double PlankThickness = 0.3, PostTop = 0.6;

    private sealed record Rope(double X, double Z, bool Needed);

    public static JsonObject? Compose(GenRandom r, GeneratorParams p, string idea, int id, (string En, string Sc) name, out string why)
    {
        var q = p.Idea("normal", idea);
        double len = r.Pick(GeneratorParams.Nums(q, "plankLength")), depth = r.Pick(GeneratorParams.Nums(q, "plankDepth"));
        double half = len / 2, rowZ = depth / 2 - 0.15;
        bool hung = idea == "hung";
        double py = hung ? HungPlankY : PlankY;
        var decoyRange = GeneratorParams.Nums(q, "decoys");

        // Solid boxes beyond the plank, as (x, half width along X, volume), to place the centre of mass and keep posts out.
        var extra = new List<(double X, double HalfX, double Volume)>();
        JsonObject? weight = null;
        int side = r.Coin() ? 1 : -1;
        if (idea == "weights")
        {
            var wr = GeneratorParams.Nums(q, "weightX");
            double wx = side * r.Range(wr[0], wr[1]);
            extra.Add((wx, 0.4, 0.8 * 0.6 * 1.0));
            weight = new JsonObject { ["name"] = "Weight", ["size"] = V(0.8, 0.6, 1.0), ["at"] = V(wx, 0.45, 0), ["material"] = "Beam" };
        }
        double plankVolume = len * PlankThickness * depth;
        double com = extra.Sum(e => e.X * e.Volume) / (plankVolume + extra.Sum(e => e.Volume));

        bool Free(double x) => extra.All(e => Math.Abs(x - e.X) >= e.HalfX + 0.12) && Math.Abs(x) <= half - 0.25;

        // The needed pair on the line z = 0, straddling the centre of mass.
        double xa, xb;
        if (idea == "weights")
        {
            double margin = GeneratorParams.Num(q, "comMargin");
            xa = FreeDraw(r, -(half - 0.3), com - margin, Free);
            xb = FreeDraw(r, com + margin, half - 0.3, Free);
        }
        else if (idea is "decoys" or "diagonal" or "crowded")
        {
            var inset = GeneratorParams.Nums(q, "neededInset");
            xa = -(half - r.Range(inset[0], inset[1]));
            xb = half - r.Range(inset[0], inset[1]);
        }
        else { xa = -(half - 0.3); xb = half - 0.3; }
        if (double.IsNaN(xa) || double.IsNaN(xb)) { why = "no room for the needed ropes beside the weight"; return null; }

        // Slanted: the needed pair runs corner to corner through the balance point, and decoys may stand on the
        // middle row, where a straight plank's needed ropes would be.
        bool slanted = idea == "diagonal";
        double slant = slanted ? (r.Coin() ? rowZ : -rowZ) : 0;
        var ropes = new List<Rope> { new(xa, -slant * Math.Abs(xa) / Math.Max(Math.Abs(xa), Math.Abs(xb)), true), new(xb, slant * Math.Abs(xb) / Math.Max(Math.Abs(xa), Math.Abs(xb)), true) };
        int decoys = r.Int((int)decoyRange[0], (int)decoyRange[1]);
        // One side of the plank for all decoys or both: from the start camera the ropes are told apart by X alone.
        for (int d = 0; d < decoys; d++)
        {
            bool placed = false;
            for (int attempt = 0; attempt < 60 && !placed; attempt++)
            {
                double x = r.Range(-(half - 0.4), half - 0.4), z = slanted ? r.Pick(new[] { -rowZ, 0, rowZ }) : r.Coin() ? rowZ : -rowZ;
                if (!Free(x) || ropes.Any(o => Math.Abs(o.X - x) < p.RopeMinSpacing)) continue;
                ropes.Add(new Rope(x, z, false));
                placed = true;
            }
            if (!placed) { why = "no room for another decoy"; return null; }
        }
        ropes.Sort((a, b) => a.X.CompareTo(b.X));

        // Every pair but the needed one must leave the balance point clearly beside its line, or it could hold.
        for (int i = 0; i < ropes.Count; i++)
            for (int j = i + 1; j < ropes.Count; j++)
            {
                if (ropes[i].Needed && ropes[j].Needed) continue;
                double off = LineOffset(ropes[i], ropes[j], com);
                if (off < p.WrongLineMinOffset) { why = $"a wrong pair passes {off:0.00} from the balance point"; return null; }
            }

        var blocks = new JsonArray { new JsonObject { ["size"] = V(len, PlankThickness, depth), ["material"] = "Wood" } };
        if (weight != null) blocks.Add(weight);
        for (int i = 0; i < ropes.Count; i++)
            blocks.Add(new JsonObject { ["name"] = $"Post{i}", ["size"] = V(0.12, 0.45, 0.12), ["at"] = V(ropes[i].X, 0.375, ropes[i].Z), ["material"] = "RopeEnd" });

        var cargo = new JsonArray();
        var models = new JsonArray
        {
            new JsonObject
            {
                ["name"] = "Ceiling", ["at"] = V(0, CeilingY, 0), ["fixed"] = true,
                ["blocks"] = new JsonArray { new JsonObject { ["size"] = V(len + 1.5, 0.2, 1.2), ["material"] = "Beam", ["at"] = V(0, 0.1, 0) } },
            },
        };
        double cz = depth / 2 - 0.2, ex = half - 0.3;
        if (hung)
        {
            // Crates on straps below both ends, one link lower than the ends' cargo: a swing or a dropped end grounds them.
            foreach (var (s, sling) in new[] { (-1, "SlingL"), (1, "SlingR") })
                for (int k = 0; k < 2; k++)
                    cargo.Add(new JsonObject
                    {
                        ["name"] = $"Crate{(s < 0 ? "L" : "R")}{k + 1}", ["holder"] = sling, ["at"] = V(s * ex, py - 0.6, k == 0 ? -0.45 : 0.45),
                        ["size"] = V(0.35, 0.4, 0.35), ["hangFrom"] = N(py - 0.15), ["material"] = k == 0 ? "Cargo" : "CargoRed",
                    });
        }
        else
        {
            int n = 0;
            foreach (var s in new[] { -1, 1 })
                foreach (var zs in new[] { -1, 1 })
                    cargo.Add(new JsonObject { ["name"] = $"PBox{++n}", ["at"] = V(s * ex, py - 0.35, zs * cz), ["size"] = V(0.4, 0.4, 0.4), ["material"] = zs < 0 ? "Cargo" : "CargoRed" });
        }
        if (idea == "stacks")
        {
            // A stack half over one end above a bollard 0.2 below it: a wrong choice lets that end sink onto the bollard.
            var sr = GeneratorParams.Nums(q, "stack");
            int height = r.Int((int)sr[0], (int)sr[1]);
            models.Add(new JsonObject
            {
                ["name"] = "Bollard", ["at"] = V(side * (half + 0.185), 0.39, 0), ["fixed"] = true,
                ["blocks"] = new JsonArray { new JsonObject { ["size"] = V(0.23, 0.78, 0.6), ["material"] = "Obstacle" } },
            });
            cargo.Add(new JsonObject
            {
                ["name"] = "Tower", ["at"] = V(side * (half + 0.05), py + PlankThickness / 2 + 0.175, 0), ["size"] = V(0.35, 0.35, 0.35),
                ["stack"] = height, ["materials"] = new JsonArray("Cargo", "CargoRed"),
            });
        }
        var (tmin, tmax) = r.Pick(p.TurnLimits);
        models.Add(new JsonObject
        {
            ["name"] = "Plank", ["at"] = V(0, py, 0), ["mass"] = 8, ["turn"] = new JsonObject { ["y"] = new JsonArray(tmin, tmax) },
            ["blocks"] = blocks, ["cargo"] = cargo,
        });

        var ropeNodes = new JsonArray();
        var cut = new JsonArray();
        var pairs = new JsonArray();
        for (int i = 0; i < ropes.Count; i++)
        {
            char c = (char)('A' + i);
            var rp = ropes[i];
            ropeNodes.Add(new JsonObject
            {
                ["name"] = $"Rope{c}", ["needed"] = rp.Needed, ["from"] = "Ceiling", ["to"] = "Plank",
                ["top"] = V(rp.X, CeilingY, rp.Z), ["bottom"] = V(rp.X, py + PostTop, rp.Z),
            });
            if (rp.Needed) pairs.Add(new JsonArray($"Ceiling/Rope{c}/Anchor", $"Plank/End{c}/Anchor"));
            else cut.Add($"Ceiling/Rope{c}");
        }
        why = "";
        return new JsonObject
        {
            ["id"] = id,
            ["row"] = new JsonObject
            {
                ["ChapterName"] = name.En, ["ScName"] = name.Sc, ["DefaultHight"] = hung ? 115 : 93, ["DefaultAngle"] = 0,
                ["StartPhysicTime"] = 3, ["CameraFocusY"] = 230, ["IsExplorerModel"] = 0,
            },
            ["models"] = models,
            ["ropes"] = ropeNodes,
            ["solutions"] = new JsonObject { ["cut"] = new JsonArray(cut), ["combine"] = new JsonArray(pairs) },
        };
    }

    /// <summary>How far the balance point (x, 0) lies from the line through two rope ends, in the plank's plane.</summary>
    private static double LineOffset(Rope a, Rope b, double comX)
    {
        double dx = b.X - a.X, dz = b.Z - a.Z;
        return Math.Abs(dx * (0 - a.Z) - dz * (comX - a.X)) / Math.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>A point in [min, max] where a post fits, or NaN when there is none.</summary>
    private static double FreeDraw(GenRandom r, double min, double max, Func<double, bool> free)
    {
        if (max < min) return double.NaN;
        for (int i = 0; i < 40; i++)
        {
            double x = r.Range(min, max);
            if (free(x)) return x;
        }
        return double.NaN;
    }
}
