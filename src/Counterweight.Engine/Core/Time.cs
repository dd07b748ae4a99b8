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
    /// <summary>Frames' worth of fixed steps each frame runs (see <see cref="TimeState.StepRate"/>).</summary>
    public static int StepRate { get => S.StepRate; set => S.StepRate = value; }
    public static bool InFixedStep => S.InFixedStep;

    /// <summary>Says that this frame blocked on purpose (a level or scene was built); see <see cref="TimeState.LoadStalled"/>.</summary>
    public static void MarkLoadStall() => S.LoadStalled = true;
}

/// <summary>The time values one world keeps; the host feeds it real frame durations.</summary>
public sealed class TimeState
{
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>A frame longer than this is counted as this long (a stall does not flood the physics).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// How many frames' worth of fixed steps a frame runs: 1 normally, more to hurry the physics on, 0 to hold it.
    /// The step stays <see cref="FixedDeltaTime"/> long and a frame's worth is what the frame's time gives, so a play
    /// takes the same steps at any rate; only how many of them fall into one shown frame changes. Unlike the time
    /// scale it leaves the frame's own time (tweens, the camera, the touch step) alone.
    /// </summary>
    public int StepRate { get => m_StepRate; set => m_StepRate = Math.Clamp(value, 0, MaxStepRate); }
    private int m_StepRate = 1;
    public const int MaxStepRate = 8;

    public double DeltaTime { get; private set; }
    public double UnscaledDeltaTime { get; private set; }
    public double GameTime { get; private set; }
    public double FixedTime { get; private set; }
    public double RealTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal double Accumulator;

    /// <summary>
    /// Game time already counted towards the next fixed step. A replay starts its play again with the carry the
    /// recorded one started with: the same frames then fall between the same steps.
    /// </summary>
    public double StepCarry { get => Accumulator; set => Accumulator = Math.Max(0, value); }

    /// <summary>How the next frames run; a replay sets it before each of its frames (see <see cref="FrameMode"/>).</summary>
    public FrameMode Mode { get; set; }

    /// <summary>Whether the last frame was drawn: a host paces only the frames it shows.</summary>
    public bool LastFrameDrawn { get; internal set; } = true;

    private double m_PlayedLength = -1;
    private double m_PlayedRealLength;

    /// <summary>
    /// The next frame lasts exactly this long, in game and in real time, whatever the host measured: a replay
    /// plays its record's frames at their own lengths, so every frame meets the same steps and the same clocks.
    /// </summary>
    public void PlayNextAs(double frameLength, double realLength)
    {
        m_PlayedLength = frameLength;
        m_PlayedRealLength = realLength;
    }

    /// <summary>
    /// Set when this frame did blocking work on purpose (building a level, loading a scene). A window host gives the
    /// next frame one ordinary frame of game time instead of the time the load took: otherwise the physics would
    /// catch up on the load with a burst of steps in the very frames that also upload the new level, and a fresh
    /// structure would start with a jolt. Headless runs advance a fixed time per frame and never read it.
    /// </summary>
    public bool LoadStalled { get; set; }

    /// <summary>Whether a load stalled the frame before; clears the mark.</summary>
    public bool TakeLoadStall()
    {
        bool was = LoadStalled;
        LoadStalled = false;
        return was;
    }

    /// <summary>
    /// A monotonic clock in seconds that real time follows when set (the window: a frame's duration is capped
    /// before it reaches the game, real time is not). Without it real time is the sum of the frame durations
    /// given, which keeps headless runs deterministic.
    /// </summary>
    public Func<double>? RealClock { get; set; }

    private bool m_Anchored;
    private double m_AnchorClock;
    private double m_AnchorReal;

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        if (m_PlayedLength >= 0)
        {
            realDelta = m_PlayedLength;
            // Real time follows the record too; the real clock takes over again from wherever this leaves it.
            RealTime += m_PlayedRealLength;
            m_Anchored = false;
            m_PlayedLength = -1;
        }
        else AdvanceRealTime(realDelta);
        UnscaledDeltaTime = Math.Min(realDelta, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        GameTime += DeltaTime;
        Accumulator += DeltaTime;
    }

    private void AdvanceRealTime(double realDelta)
    {
        var clock = RealClock;
        if (clock == null)
        {
            m_Anchored = false;
            RealTime += realDelta;
            return;
        }
        double now = clock();
        if (!m_Anchored)
        {
            // The first frame on the clock counts as given; from then on the clock alone moves real time.
            RealTime += realDelta;
            m_AnchorClock = now;
            m_AnchorReal = RealTime;
            m_Anchored = true;
            return;
        }
        RealTime = Math.Max(RealTime, m_AnchorReal + (now - m_AnchorClock));
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;

    internal void EndFrame() => FrameCount++;
}

/// <summary>How a frame runs.</summary>
public enum FrameMode
{
    /// <summary>Everything: steps, the game's updates, drawing.</summary>
    Play,
    /// <summary>Steps and updates without drawing (a replay hurrying to the part it shows); the host does not pace it.</summary>
    PlayUndrawn,
    /// <summary>Only drawn: no step, no update, no input read, no time passes (a replay showing a frame again, at half speed).</summary>
    ShowOnly,
}
