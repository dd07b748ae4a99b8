using System.Globalization;
using System.Numerics;
using Counterweight.Game.Levels;

namespace Counterweight.Tooling.Analysis;

/// <summary>
/// One solid of a level as the physics sees it once the countdown is over: what kind of collider it is, the box it
/// fills in the world, its mass (0 for a fixed one) and whether it can move.
/// </summary>
public readonly record struct MirrorPart(string Kind, Vector3 Min, Vector3 Max, float Mass, bool Moves)
{
    public Vector3 Centre => (Min + Max) / 2;
}

/// <summary>
/// A vertical plane the whole level is its own mirror image in: every solid has a twin of the same kind, size and
/// mass on the other side, every anchor a twin on the twin model, and every turnable model a twin that turns the
/// other way through the same steps. Found from the level as built, never declared: a designer who moves one post
/// by a few centimetres breaks it, and then every choice is played.
/// </summary>
/// <remarks>
/// Gravity points down the plane, so a play and its mirror image obey the same physics: a choice and its mirrored
/// choice end alike. The solver's order of work is not mirrored, so this is checked on a sample of played twins
/// (<see cref="StageAnalysis"/>).
/// </remarks>
public sealed class MirrorSymmetry
{
    /// <summary>How far a mirrored solid or anchor may sit from its twin, in metres: ropes settle a hair apart.</summary>
    public const float Tolerance = 0.01f;

    /// <summary>0 for the plane x = c, 2 for z = c.</summary>
    public readonly int Axis;
    public readonly float At;
    /// <summary>Each model's twin by path (a model on the plane is its own).</summary>
    public readonly IReadOnlyDictionary<string, string> Models;
    /// <summary>Each anchor's twin by path.</summary>
    public readonly IReadOnlyDictionary<string, string> Anchors;

    private MirrorSymmetry(int axis, float at, Dictionary<string, string> models, Dictionary<string, string> anchors)
    {
        Axis = axis; At = at; Models = models; Anchors = anchors;
    }

    public string Plane => string.Create(CultureInfo.InvariantCulture, $"{(Axis == 0 ? "x" : "z")} = {At:0.00}");

    public Vector3 Reflect(Vector3 p) => Axis == 0 ? p with { X = 2 * At - p.X } : p with { Z = 2 * At - p.Z };

    /// <summary>
    /// A model's turn mirrored: a turn about the vertical goes the other way; a turn about the model's X axis keeps
    /// its sense in the plane x = c and changes it in z = c.
    /// </summary>
    public (float Y, float X) ReflectTurn(float y, float x) => (LevelLayout.Wrap(-y), Axis == 0 ? x : LevelLayout.Wrap(-x));

    /// <summary>The pairing key of the mirrored anchor pairs.</summary>
    public string ReflectPairing(IEnumerable<(string A, string B)> pairs) =>
        ChoiceKeys.Pairing(pairs.Select(p => (Anchors[p.A], Anchors[p.B])).ToList());

    /// <summary>The label of the mirrored pose.</summary>
    public string ReflectTurnLabel(IEnumerable<(string Model, float Y, float X)> angles) =>
        Turns.Label(angles.Select(a => { var (y, x) = ReflectTurn(a.Y, a.X); return (Models[a.Model], y, x); }).ToList());

    /// <summary>
    /// The mirror plane of the level, tried across X and then across Z through the middle of the box round all its
    /// solids (the ground's middle, as a rule); null with
    /// the first thing that breaks each when there is none.
    /// </summary>
    public static MirrorSymmetry? Find(IReadOnlyList<MirrorPart> parts, IReadOnlyDictionary<string, Vector3> models,
        IReadOnlyDictionary<string, (string Model, Vector3 At)> anchors, IReadOnlyList<TurnableModel> turnables, out string why)
    {
        var reasons = new List<string>();
        foreach (int axis in new[] { 0, 2 })
        {
            if (parts.Count == 0) { reasons.Add("no solids"); break; }
            float at = (parts.Min(p => Along(p.Min, axis)) + parts.Max(p => Along(p.Max, axis))) / 2;
            var found = TryPlane(axis, at, parts, models, anchors, turnables, out var reason);
            if (found != null) { why = ""; return found; }
            reasons.Add($"{(axis == 0 ? "x" : "z")}: {reason}");
        }
        why = string.Join("; ", reasons);
        return null;
    }

    private static float Along(Vector3 v, int axis) => axis == 0 ? v.X : v.Z;

    private static MirrorSymmetry? TryPlane(int axis, float at, IReadOnlyList<MirrorPart> parts, IReadOnlyDictionary<string, Vector3> models,
        IReadOnlyDictionary<string, (string Model, Vector3 At)> anchors, IReadOnlyList<TurnableModel> turnables, out string why)
    {
        var probe = new MirrorSymmetry(axis, at, new(), new());
        // Every solid needs its own twin: two solids may not share one.
        var taken = new bool[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var a = probe.Reflect(p.Min);
            var b = probe.Reflect(p.Max);
            var min = Vector3.Min(a, b);
            var max = Vector3.Max(a, b);
            int twin = -1;
            for (int j = 0; j < parts.Count && twin < 0; j++)
            {
                var q = parts[j];
                if (taken[j] || q.Kind != p.Kind || q.Moves != p.Moves) continue;
                if (MathF.Abs(q.Mass - p.Mass) > 1e-4f * MathF.Max(1, p.Mass)) continue;
                if (Near(q.Min, min) && Near(q.Max, max)) twin = j;
            }
            if (twin < 0) { why = $"a {p.Kind} at {Show(p.Centre)} has no twin"; return null; }
            taken[twin] = true;
        }

        var modelTwins = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, pos) in models)
        {
            var m = probe.Reflect(pos);
            var twin = models.Where(o => Near(o.Value, m)).Select(o => o.Key).OrderBy(k => k, StringComparer.Ordinal).FirstOrDefault();
            if (twin == null) { why = $"the model {path} has no twin"; return null; }
            modelTwins[path] = twin;
        }

        var anchorTwins = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, (model, pos)) in anchors)
        {
            var m = probe.Reflect(pos);
            string twinModel = modelTwins.GetValueOrDefault(model, model);
            var twin = anchors.Where(o => o.Value.Model == twinModel && Near(o.Value.At, m)).Select(o => o.Key).FirstOrDefault();
            if (twin == null) { why = $"the anchor {path} has no twin"; return null; }
            anchorTwins[path] = twin;
        }

        var byPath = turnables.ToDictionary(t => t.Path, StringComparer.Ordinal);
        foreach (var t in turnables)
        {
            if (!byPath.TryGetValue(modelTwins.GetValueOrDefault(t.Path, t.Path), out var twin)) { why = $"the model {t.Path} turns and its twin does not"; return null; }
            // About a model's own X axis the sense of a turn is the world's only while the model stands square.
            if ((t.RotateX || twin.RotateX) && (MathF.Abs(t.StartY) > 0.5f || MathF.Abs(twin.StartY) > 0.5f)) { why = $"the model {t.Path} turns about a slanted axis"; return null; }
            if (MathF.Abs(t.DegreesPerPixel - twin.DegreesPerPixel) > 1e-6f) { why = $"the models {t.Path} and {twin.Path} turn at different speeds"; return null; }
            var mirrored = Turns.PosesOf(t).Select(p => Key(probe.ReflectTurn(p.Y, p.X))).ToHashSet();
            var own = Turns.PosesOf(twin).Select(p => Key((LevelLayout.Wrap(p.Y), LevelLayout.Wrap(p.X)))).ToHashSet();
            if (!mirrored.SetEquals(own)) { why = $"the model {t.Path} and its twin {twin.Path} do not turn through mirrored steps"; return null; }
        }
        why = "";
        return new MirrorSymmetry(axis, at, modelTwins, anchorTwins);
    }

    private static (int, int) Key((float Y, float X) p) => ((int)MathF.Round(p.Y * 100), (int)MathF.Round(p.X * 100));

    private static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= Tolerance && MathF.Abs(a.Y - b.Y) <= Tolerance && MathF.Abs(a.Z - b.Z) <= Tolerance;

    private static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");
}
