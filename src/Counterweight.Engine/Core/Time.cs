namespace Counterweight.Engine;

/// <summary>The clocks of the current world: frame time, the fixed physics step, real time and the time scale.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;

    /// <summary>Seconds of this frame, scaled; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : (float)S.DeltaTime;
    public static float UnscaledDeltaTime => (float)S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    /// <summary>Game time since start-up (scaled); inside a physics step, the time of that step.</summary>
    public static float TimeSinceStart => (float)(S.InFixedStep ? S.FixedTime : S.GameTime);
    public static float RealtimeSinceStartup => (float)S.RealTime;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = Math.Max(0f, value); }
    public static int FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;
}

/// <summary>The time values one world keeps; the host feeds it real frame durations.</summary>
public sealed class TimeState
{
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>A frame longer than this is counted as this long (a stall does not flood the physics).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    public float TimeScale { get; set; } = 1f;

    public double DeltaTime { get; private set; }
    public double UnscaledDeltaTime { get; private set; }
    public double GameTime { get; private set; }
    public double FixedTime { get; private set; }
    public double RealTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal double Accumulator;

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        RealTime += realDelta;
        UnscaledDeltaTime = Math.Min(realDelta, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        GameTime += DeltaTime;
        Accumulator += DeltaTime;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;

    internal void EndFrame() => FrameCount++;
}
