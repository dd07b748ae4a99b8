using System.Numerics;
using System.Text.Json;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Levels;

namespace Counterweight.Tooling.Analysis;

/// <summary>
/// Writes a player's choice as an input script: the same taps, waits and confirm a player would give, at the
/// timings of the stored level scripts. The script ends by waiting for the level's verdict and asserts nothing,
/// so the verdict is the level's, not the script's.
/// </summary>
public static class ChoiceScripts
{
    /// <summary>Seconds after a cut before the next one: the cut rope is taken down 1.5 s after a cut.</summary>
    public const double CutGap = 1.8;
    public const double VerdictTimeout = 40;
    /// <summary>The HUD's confirm button, by the name of its object (the panel's field of the same name).</summary>
    public const string ConfirmButton = nameof(Game.Ui.GamePanel.ConfirmBtn);

    public static string Cut(LevelLayout layout, IReadOnlyList<RopeTarget> order, string name)
    {
        var steps = Start();
        foreach (var rope in order)
        {
            // The link a tap reaches at the moment of the tap: a rope swinging after an earlier cut may have moved
            // behind a model.
            steps.Add(new() { ["doubleTap"] = new Dictionary<string, object> { ["object"] = rope.LinkPath, ["index"] = rope.LinkIndex, ["reachable"] = true } });
            steps.Add(new() { ["wait"] = CutGap });
        }
        return Finish(steps, name);
    }

    /// <summary>Seconds of each turning drag: held past the tap limit (0.5 s), so its release selects nothing.</summary>
    public const double TurnDragSeconds = 0.8;
    /// <summary>Seconds after a joined pair before the next tap.</summary>
    public const double PairGap = 0.6;
    /// <summary>
    /// After a turn the ropes cross in front of anchors: a new rope swings for about 1.5 s, and a tap meant for an
    /// anchor behind it must wait for it to hang still.
    /// </summary>
    public const double TurnedPairGap = 1.5;
    /// <summary>
    /// How much longer a patient player waits after each pair: where a tap met a long rope still swinging across
    /// the next anchor, a player waits for it to hang still and taps again.
    /// </summary>
    public const double Patience = 2;

    /// <param name="patience">The gaps after each pair are this many times as long.</param>
    public static string Combine(LevelLayout layout, Turn turn, IReadOnlyList<(AnchorTarget A, AnchorTarget B)> pairs, string name, double patience = 1)
    {
        var steps = Start();
        foreach (var move in turn.Moves)
        {
            // A tap selects the model, drags turn it; a tap on the ground drops it before the next is turned.
            string model = $"{layout.RootName}/{move.Model}";
            steps.Add(new() { ["tap"] = model });
            steps.Add(new() { ["wait"] = 0.3 });
            foreach (var d in move.Drags)
            {
                steps.Add(new() { ["drag"] = new Dictionary<string, object> { ["from"] = model, ["by"] = new[] { d.X, d.Y }, ["seconds"] = TurnDragSeconds } });
                steps.Add(new() { ["wait"] = 0.2 });
            }
            // A tap on the ground drops the selection, so a drag that turns the camera cannot turn the model too.
            steps.Add(new() { ["tap"] = new Dictionary<string, object> { ["object"] = $"{layout.RootName}/{LevelLayout.TerrainName}", ["reachable"] = true } });
            steps.Add(new() { ["wait"] = 0.3 });
        }
        foreach (var (a, b) in pairs)
        {
            // A turned model may put one of its anchors half behind another: the tap goes to the part in view.
            steps.Add(new() { ["tap"] = Reachable($"{layout.RootName}/{a.Path}") });
            steps.Add(new() { ["wait"] = 0.3 });
            steps.Add(new() { ["tap"] = Reachable($"{layout.RootName}/{b.Path}") });
            steps.Add(new() { ["wait"] = (turn.IsStart ? PairGap : TurnedPairGap) * patience });
        }
        // A refused pair would make this a different choice than the one named: the play stops instead.
        steps.Add(new() { ["expect"] = new Dictionary<string, object> { ["connected"] = pairs.Count } });
        steps.Add(new() { ["click"] = ConfirmButton });
        return Finish(steps, name);
    }

    /// <summary>
    /// Every rope point first, then the joins, shortest rope first: a rope built early would hang across the faces
    /// and anchors still to be tapped (a tap meets its links first), and a long rope from the beam past a middle
    /// model would block the short ones a player joins before it.
    /// </summary>
    public static string Explorer(LevelLayout layout, IReadOnlyList<(ExplorerCandidate A, ExplorerCandidate B)> pairs, string name)
    {
        var steps = Start();
        var placed = new Dictionary<string, int>(StringComparer.Ordinal);
        var joins = new List<(string A, int Ia, string B, int Ib, float Length)>();
        foreach (var (a, b) in pairs)
            joins.Add((a.Model, Place(a), b.Model, Place(b), Vector3.Distance(a.Point, b.Point)));
        // A stable sort: pairs of equal length keep the order they were named in.
        foreach (var j in joins.OrderBy(j => j.Length))
        {
            steps.Add(new() { ["tap"] = new Dictionary<string, object> { ["object"] = $"{layout.RootName}/{j.A}/RopePoint/Anchor", ["index"] = j.Ia } });
            steps.Add(new() { ["wait"] = 0.3 });
            steps.Add(new() { ["tap"] = new Dictionary<string, object> { ["object"] = $"{layout.RootName}/{j.B}/RopePoint/Anchor", ["index"] = j.Ib } });
            steps.Add(new() { ["wait"] = 0.6 });
        }
        steps.Add(new() { ["expect"] = new Dictionary<string, object> { ["connected"] = pairs.Count } });
        steps.Add(new() { ["click"] = ConfirmButton });
        return Finish(steps, name);

        int Place(ExplorerCandidate c)
        {
            var at = layout.Models.TryGetValue(c.Model, out var p) ? p : Vector3.Zero;
            var offset = c.Point - at;
            steps.Add(new() { ["tap"] = new Dictionary<string, object> { ["object"] = $"{layout.RootName}/{c.Model}", ["offset"] = new[] { offset.X, offset.Y, offset.Z } } });
            steps.Add(new() { ["wait"] = 0.3 });
            placed.TryGetValue(c.Model, out int n);
            placed[c.Model] = n + 1;
            return n;
        }
    }

    /// <summary>An anchor as a player reaches it: the part in view, or after turning the camera until it is.</summary>
    private static Dictionary<string, object> Reachable(string path) => new() { ["object"] = path, ["orbit"] = true };

    private static List<Dictionary<string, object>> Start() =>
        new() { new() { ["waitUntil"] = new Dictionary<string, object> { ["playing"] = true }, ["timeout"] = 30 } };

    /// <summary>The script's JSON text, in the stored scripts' format (a designer can keep one as it is).</summary>
    private static string Finish(List<Dictionary<string, object>> steps, string name)
    {
        steps.Add(new() { ["waitUntil"] = new Dictionary<string, object> { ["ended"] = true }, ["timeout"] = VerdictTimeout });
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["description"] = name, ["steps"] = steps });
    }

    /// <summary>Reads a generated script back; a generated script that does not parse is a fault of this class.</summary>
    public static InputScript Read(string json, string name) =>
        InputScript.Parse(json, name, out var error) ?? throw new InvalidOperationException($"generated script {name}: {error}");

}
