namespace Counterweight.Game.Physics;

/// <summary>
/// The angles a model can stand at about one axis: its start angle and whole steps from it, within its limits.
/// The drag and the analyser both take their angles from here, so that every pose a player can leave a model in is
/// one the analyser plays, and no other: a continuous turn would give the player choices no proof can cover.
/// </summary>
public readonly record struct TurnSteps(float Step, int MinStep, int MaxStep, bool Wraps)
{
    /// <summary>Degrees of a step when the level declares none: fine enough to aim, coarse enough to prove.</summary>
    public const float DefaultStep = 15f;
    /// <summary>Float sums of a drag may land a hair beside a limit that is a whole number of steps away.</summary>
    private const float Slack = 1e-3f;

    /// <summary>
    /// The steps of an axis whose start angle is <paramref name="start"/> (degrees, as the drag keeps them, in
    /// (-180, 180]) and whose limits are [<paramref name="min"/>, <paramref name="max"/>]. Only a full circle about Y
    /// wraps; elsewhere the steps stop at the last one inside the limits. The start itself is always a step, even
    /// when level data puts it outside its limits.
    /// </summary>
    public static TurnSteps Of(float step, float start, float min, float max, bool wrapsWhenFull)
    {
        if (!(step > 0) || !float.IsFinite(step)) step = DefaultStep;
        if (wrapsWhenFull && min <= -180f && max >= 180f)
        {
            // Every angle of the circle once: a step that does not divide 360 leaves a gap at the back.
            int up = (int)MathF.Floor(180f / step + Slack);
            int down = (int)MathF.Ceiling(180f / step - Slack) - 1;
            return new TurnSteps(step, -down, up, true);
        }
        int lo = (int)MathF.Ceiling((min - start) / step - Slack);
        int hi = (int)MathF.Floor((max - start) / step + Slack);
        // Reversed limits clamp to the minimum, as the drag's own clamp does.
        if (hi < lo) hi = lo;
        return new TurnSteps(step, Math.Min(lo, 0), Math.Max(hi, 0), false);
    }

    public int Count => MaxStep - MinStep + 1;

    /// <summary>Every offset from the start a model can stand at, in degrees, lowest first.</summary>
    public IEnumerable<float> Offsets()
    {
        for (int k = MinStep; k <= MaxStep; k++) yield return k * Step;
    }

    /// <summary>The step nearest to a drag's raw offset from the start (degrees).</summary>
    public int Nearest(float offset)
    {
        if (Wraps)
        {
            offset %= 360f;
            if (offset > 180f) offset -= 360f;
            else if (offset <= -180f) offset += 360f;
        }
        int k = (int)MathF.Round(offset / Step, MidpointRounding.AwayFromZero);
        // Round the back of the circle: -180 is +180 where the steps divide the circle.
        if (Wraps && k < MinStep && MathF.Abs(360f % Step) < Slack) k += (int)MathF.Round(360f / Step);
        return Math.Clamp(k, MinStep, MaxStep);
    }
}
