using System.Globalization;
using System.Numerics;

namespace Counterweight.Game.Levels.Analysis;

/// <summary>
/// A turn a Combine player makes before joining anchors: one model selected and dragged by so many pixels (each
/// drag short enough to stay on the screen), or no turn at all. <see cref="Label"/> names it in the analyser's
/// lines and is what <see cref="Turns.Observed"/> gives for the pose the drags reach.
/// </summary>
public sealed record Turn(string Label, string? Model, IReadOnlyList<Vector2> Drags)
{
    public const string StartLabel = "start";
    public static readonly Turn Start = new(StartLabel, null, Array.Empty<Vector2>());
    public bool IsStart => Model == null;
}

/// <summary>
/// The small fixed set of turns the analyser plays per level: the start pose, and each turnable model alone turned
/// by ±45°, ±90° and 180° about its Y axis and ±45° about X where its drag turns X, each as far as its limits let a
/// drag go. One model at a time keeps the set small; a level that needs its turn limited shows it at one.
/// </summary>
public static class Turns
{
    public static readonly float[] YSteps = { -90, -45, 45, 90, 180 };
    public static readonly float[] XSteps = { -45, 45 };
    /// <summary>Longest single drag, in pixels: a drag from a model near the middle stays on a 1280×720 screen.</summary>
    public const float MaxDragPixels = 200;
    /// <summary>A drag towards a limit goes this much further: the limit holds the model there, float sums may not.</summary>
    public const float LimitOvershootDegrees = 5;
    /// <summary>A model turned less than this from its start counts as not turned.</summary>
    public const float TurnedDegrees = 0.5f;

    public static List<Turn> Of(LevelLayout layout)
    {
        var turns = new List<Turn> { Turn.Start };
        var labels = new HashSet<string>(StringComparer.Ordinal) { Turn.StartLabel };
        foreach (var m in layout.Turnables)
        {
            if (m.RotateY)
                foreach (float step in YSteps) Add(m, step, m.StartY, m.YMin, m.YMax, yAxis: true);
            if (m.RotateX)
                foreach (float step in XSteps) Add(m, step, m.StartX, m.XMin, m.XMax, yAxis: false);
        }
        return turns;

        void Add(TurnableModel m, float step, float start, float min, float max, bool yAxis)
        {
            // The drag clamps every frame; only the full circle about Y wraps past ±180 instead of stopping.
            bool wraps = yAxis && min <= -180 && max >= 180;
            float reached = wraps ? start + step : Clamp(start + step, min, max);
            float moved = reached - start;
            if (MathF.Abs(LevelLayout.Wrap(moved)) < 1f || m.DegreesPerPixel <= 0) return;
            float yTurn = yAxis ? LevelLayout.Wrap(moved) : 0, xTurn = yAxis ? 0 : LevelLayout.Wrap(moved);
            string label = Label(new[] { (m.Path, yTurn, xTurn) });
            if (!labels.Add(label)) return;
            bool atLimit = !wraps && reached != start + step;
            float degrees = moved + (atLimit ? MathF.Sign(moved) * LimitOvershootDegrees : 0);
            // Horizontal movement turns Y the other way (a drag to the right turns it by minus); vertical turns X.
            float pixels = degrees / m.DegreesPerPixel;
            var drags = new List<Vector2>();
            int n = (int)MathF.Ceiling(MathF.Abs(pixels) / MaxDragPixels);
            for (int i = 0; i < n; i++)
                drags.Add(yAxis ? new Vector2(-pixels / n, 0) : new Vector2(0, pixels / n));
            turns.Add(new Turn(label, m.Path, drags));
        }
    }

    // As the drag clamps: below the minimum gives the minimum, otherwise above the maximum the maximum.
    private static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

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
