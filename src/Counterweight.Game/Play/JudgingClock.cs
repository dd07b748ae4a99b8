namespace Counterweight.Game.Play;

/// <summary>
/// Counts the time a structure has been judged, in whole judging steps. The judging runs on the timer's fixed steps
/// rather than on frames, so the outcome is the same at any frame rate and any judging speed; a class of its own so
/// that the step, the time counted and the moment the judge time is reached are defined once. The judge time is
/// asked at each step, as the level table's settings give it, not kept.
/// </summary>
public sealed class JudgingClock
{
    /// <summary>Seconds between two judging steps: the timer's period and what each step adds to the judged time.</summary>
    public const float Step = 0.1f;

    /// <summary>Seconds judged so far.</summary>
    public float Passed { get; private set; }

    /// <summary>The share of the judge time passed, for the judging bar.</summary>
    public float ShareOf(float judgeTime) => Passed / judgeTime;

    /// <summary>One judging step; true on the step that reaches the judge time.</summary>
    internal bool Advance(float judgeTime)
    {
        Passed += Step;
        return Passed >= judgeTime;
    }

    internal void Reset() => Passed = 0f;
}
