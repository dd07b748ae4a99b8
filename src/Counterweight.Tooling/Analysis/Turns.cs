using System.Globalization;
using System.Numerics;
using Counterweight.Game.Physics;

namespace Counterweight.Tooling.Analysis;

/// <summary>The drags that turn one model: it is tapped, dragged by each vector of pixels in turn, then let go.</summary>
public sealed record TurnMove(string Model, IReadOnlyList<Vector2> Drags);

/// <summary>
/// A pose a Combine player can give the models before joining anchors: each turned model with the drags that
/// take it to its step (each drag short enough to stay on the screen), or no turn at all. <see cref="Label"/>
/// names it in the analyser's lines and is what <see cref="Turns.Observed"/> gives for the pose the drags reach.
/// </summary>
public sealed record Turn(string Label, IReadOnlyList<TurnMove> Moves)
{
    public const string StartLabel = "start";
    public static readonly Turn Start = new(StartLabel, Array.Empty<TurnMove>());
    public bool IsStart => Moves.Count == 0;
    /// <summary>Each turned model's step from its start, degrees about Y and X: what a mirror maps.</summary>
    public IReadOnlyList<(string Model, float Y, float X)> Angles { get; init; } = Array.Empty<(string, float, float)>();
}

/// <summary>
/// Every pose a Combine player can leave the models in: a model stands at its start angle or a whole number of
/// its steps from it within its limits (<see cref="TurnSteps"/>, the drag's own rule), and the player may turn
/// any number of models, so the poses are every combination of each model's steps. Nothing between steps exists
/// for the player, so nothing between them is left unplayed.
/// </summary>
public static class Turns
{
    /// <summary>Longest single drag, in pixels: a drag from a model near the middle stays on a 1280×720 screen.</summary>
    public const float MaxDragPixels = 200;
    /// <summary>A model turned less than this from its start counts as not turned.</summary>
    public const float TurnedDegrees = 0.5f;

    /// <summary>Each model's poses as (degrees about Y, degrees about X) from its start, the start first.</summary>
    public static List<(float Y, float X)> PosesOf(TurnableModel m)
    {
        var ys = m.RotateY ? m.Y.Offsets().ToList() : new List<float> { 0 };
        var xs = m.RotateX ? m.X.Offsets().ToList() : new List<float> { 0 };
        var poses = new List<(float, float)> { (0, 0) };
        foreach (float y in ys)
            foreach (float x in xs)
                if (y != 0 || x != 0) poses.Add((y, x));
        return poses;
    }

    public static List<Turn> Of(LevelLayout layout)
    {
        var models = layout.Turnables.Where(m => m.DegreesPerPixel > 0).ToList();
        var poses = models.Select(PosesOf).ToList();
        var turns = new List<Turn>();
        var labels = new HashSet<string>(StringComparer.Ordinal);
        var pick = new int[models.Count];
        while (true)
        {
            var turned = new List<(string, float, float)>();
            var moves = new List<TurnMove>();
            for (int i = 0; i < models.Count; i++)
            {
                var (y, x) = poses[i][pick[i]];
                if (y == 0 && x == 0) continue;
                turned.Add((models[i].Path, LevelLayout.Wrap(y), LevelLayout.Wrap(x)));
                moves.Add(new TurnMove(models[i].Path, Drags(models[i], y, x)));
            }
            string label = Label(turned);
            if (labels.Add(label)) turns.Add(moves.Count == 0 ? Turn.Start : new Turn(label, moves) { Angles = turned });
            // The next combination, the last model's pose turning fastest.
            int d = models.Count - 1;
            while (d >= 0 && ++pick[d] == poses[d].Count) pick[d--] = 0;
            if (d < 0) break;
        }
        return turns;
    }

    /// <summary>
    /// Drags that bring the drag's angles to the step itself: the model stands at the step nearest to them, so
    /// the float sums of a drag split over frames cannot miss it. Horizontal movement turns Y the other way (a drag
    /// to the right turns it by minus); vertical movement turns X.
    /// </summary>
    private static List<Vector2> Drags(TurnableModel m, float y, float x)
    {
        var pixels = new Vector2(-y / m.DegreesPerPixel, x / m.DegreesPerPixel);
        int n = (int)MathF.Ceiling(MathF.Max(MathF.Abs(pixels.X), MathF.Abs(pixels.Y)) / MaxDragPixels);
        var drags = new List<Vector2>();
        for (int i = 0; i < n; i++) drags.Add(pixels / n);
        return drags;
    }

    /// <summary>
    /// The name of a pose: every model turned from its start by at least <see cref="TurnedDegrees"/>, by path, with
    /// its Y and X turns in whole degrees; <see cref="Turn.StartLabel"/> when none is.
    /// </summary>
    public static string Label(IEnumerable<(string Model, float Y, float X)> turned)
    {
        var parts = new List<string>();
        foreach (var (model, y, x) in turned.OrderBy(t => t.Model, StringComparer.Ordinal))
        {
            var axes = new List<string>();
            if (MathF.Abs(y) >= TurnedDegrees) axes.Add("y" + Signed(y));
            if (MathF.Abs(x) >= TurnedDegrees) axes.Add("x" + Signed(x));
            if (axes.Count > 0) parts.Add($"{model} {string.Join(" ", axes)}");
        }
        return parts.Count == 0 ? Turn.StartLabel : string.Join(", ", parts);
    }

    /// <summary>The label of what the player's drags did: each model's local angles now against those at the start.</summary>
    public static string Observed(IEnumerable<(string Model, Vector3 StartEuler, Vector3 NowEuler)> models) =>
        Label(models.Select(m => (m.Model, LevelLayout.Wrap(m.NowEuler.Y - m.StartEuler.Y), LevelLayout.Wrap(m.NowEuler.X - m.StartEuler.X))));

    private static string Signed(float degrees)
    {
        int d = (int)MathF.Round(degrees);
        if (d == -180) d = 180;
        return (d > 0 ? "+" : "") + d.ToString(CultureInfo.InvariantCulture);
    }
}
