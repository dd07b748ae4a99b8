using System.Text.Json.Nodes;
using static Counterweight.LevelGen.Generation.SourceText;

namespace Counterweight.LevelGen.Generation;

/// <summary>
/// Composes an explorer level from the shipped shafts: a weighted crate between two walls 0.1 from its sides, under a
/// frozen beam, with pegs straight above one another on the beam's front face and the crate's top. A rope built by a
/// player is a little longer than its points' distance, so only ropes hanging straight down on both sides of the
/// crate's centre of mass keep it off the walls: the declared solutions are exactly those pairs.
/// </summary>
public static class ExplorerComposer
{
    private const double BeamY = 5.2, CrateY = 3.0, FaceZ = -0.12;

    public static JsonObject? Compose(GenRandom r, GeneratorParams p, string idea, int id, (string En, string Sc) name, out string why)
    {
        var q = p.Idea("explorer", idea);
        var cwr = GeneratorParams.Nums(q, "crateWidth");
        double cw = Math.Round(r.Range(cwr[0], cwr[1]) * 10) / 10, half = cw / 2;
        var wr = GeneratorParams.Nums(q, "weightX");
        double wx = (r.Coin() ? 1 : -1) * Math.Min(r.Range(wr[0], wr[1]), half - 0.4);
        double crateVolume = cw * 0.4 * 1.0, weightVolume = 0.8 * 0.6 * 1.0;
        double com = wx * weightVolume / (crateVolume + weightVolume);
        var pr = GeneratorParams.Nums(q, "pegs");
        int count = r.Int((int)pr[0], (int)pr[1]);
        double spacing = GeneratorParams.Num(q, "pegMinSpacing"), margin = GeneratorParams.Num(q, "comMargin");
        // No more pegs than the crate's top holds at that spacing, with the balance point's own gap kept clear.
        count = Math.Min(count, Math.Max(2, (int)((cw - 0.3 - 2 * margin) / spacing) + 1));

        var xs = new List<double>();
        for (int attempt = 0; attempt < 200 && xs.Count < count; attempt++)
        {
            double x = r.Range(-(half - 0.15), half - 0.15);
            if (Math.Abs(x - com) < margin || xs.Any(o => Math.Abs(o - x) < spacing)) continue;
            xs.Add(x);
        }
        xs.Sort();
        if (xs.Count < count) { why = "no room for the pegs"; return null; }
        if (!xs.Any(x => x < com) || !xs.Any(x => x > com)) { why = "every peg on one side of the balance point"; return null; }

        // The cargo box on the crate's top, clear of every peg's line of sight.
        double bx = double.NaN;
        for (int attempt = 0; attempt < 60; attempt++)
        {
            double x = r.Range(-(half - 0.2), half - 0.2);
            if (xs.All(o => Math.Abs(o - x) >= 0.35)) { bx = x; break; }
        }
        if (double.IsNaN(bx)) { why = "no room for the cargo between the pegs"; return null; }

        double wallX = half + 0.1 + 0.15;
        var models = new JsonArray
        {
            new JsonObject { ["name"] = "WallL", ["at"] = V(-wallX, 1.9, 0), ["fixed"] = true, ["blocks"] = new JsonArray { new JsonObject { ["size"] = V(0.3, 3.8, 1.6), ["material"] = "Obstacle" } } },
            new JsonObject { ["name"] = "WallR", ["at"] = V(wallX, 1.9, 0), ["fixed"] = true, ["blocks"] = new JsonArray { new JsonObject { ["size"] = V(0.3, 3.8, 1.6), ["material"] = "Obstacle" } } },
            new JsonObject
            {
                ["name"] = "Beam", ["at"] = V(0, BeamY, 0), ["mass"] = 10, ["selectable"] = false,
                ["blocks"] = new JsonArray { new JsonObject { ["size"] = V(cw + 1.6, 0.3, 0.24), ["material"] = "Beam" } },
            },
            new JsonObject
            {
                ["name"] = "Crate", ["at"] = V(0, CrateY, FaceZ), ["mass"] = 4,
                ["blocks"] = new JsonArray
                {
                    new JsonObject { ["size"] = V(cw, 0.4, 1.0), ["material"] = "Crate" },
                    new JsonObject { ["name"] = "Weight", ["size"] = V(0.8, 0.6, 1.0), ["at"] = V(wx, -0.5, 0), ["material"] = "Weight" },
                },
                ["cargo"] = new JsonArray { new JsonObject { ["name"] = "Box1", ["at"] = V(bx, CrateY + 0.4, FaceZ), ["size"] = V(0.3, 0.4, 0.3), ["material"] = "Cargo" } },
            },
        };
        var pegs = new JsonArray();
        for (int i = 0; i < xs.Count; i++)
            pegs.Add(new JsonObject { ["name"] = $"Beam/P{i + 1}", ["model"] = "Beam", ["point"] = V(xs[i], BeamY - 0.1, FaceZ) });
        for (int i = 0; i < xs.Count; i++)
            pegs.Add(new JsonObject { ["name"] = $"Crate/P{i + 1}", ["model"] = "Crate", ["point"] = V(xs[i], CrateY + 0.2, FaceZ) });
        var solutions = new JsonArray();
        for (int i = 0; i < xs.Count; i++)
            for (int j = i + 1; j < xs.Count; j++)
                if (xs[i] < com && xs[j] > com)
                    solutions.Add(new JsonArray(new JsonArray($"Beam/P{i + 1}", $"Crate/P{i + 1}"), new JsonArray($"Beam/P{j + 1}", $"Crate/P{j + 1}")));
        why = "";
        return new JsonObject
        {
            ["id"] = id,
            ["row"] = new JsonObject
            {
                ["ChapterName"] = name.En, ["ScName"] = name.Sc, ["DefaultHight"] = 300, ["DefaultAngle"] = 0, ["StartPhysicTime"] = 3,
                ["CameraFocusY"] = 400, ["IsExplorerModel"] = 1, ["FalselineNum"] = 0, ["ReallineNum"] = 2,
            },
            ["models"] = models,
            ["ropes"] = new JsonArray(),
            ["explorerCandidates"] = pegs,
            ["explorerMaxRopes"] = 2,
            ["solutions"] = new JsonObject { ["explorer"] = solutions },
        };
    }
}
