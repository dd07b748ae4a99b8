using System.Diagnostics;
using System.Globalization;
using Counterweight.Engine;
using Counterweight.Game.Play.Scripting;

namespace Counterweight.Tooling.Analysis;

/// <summary>The parts of a played choice, in the order a play goes through them.</summary>
public enum PlayPart
{
    /// <summary>A fresh world, the main scene and the level built and started; the world's end.</summary>
    Build,
    /// <summary>The start countdown: the ropes are built and settle, no input is taken.</summary>
    Countdown,
    /// <summary>From the end of the countdown until the judging begins: the player's taps and drags.</summary>
    Input,
    /// <summary>The judging, until the judge time is up or cargo touches something.</summary>
    Judging,
    /// <summary>From the first cargo contact to the level's failure (the structure falls for 3 s).</summary>
    AfterContact,
}

/// <summary>
/// Where the time of played choices goes: wall time by part of the play, and within each part the physics steps,
/// the input model (the script's taps and drags: picking, projecting) and the rest of the game's frame. Summed over
/// any number of plays; it only reads clocks, nothing it measures reaches a step.
/// </summary>
public sealed class PlayCosts
{
    public static readonly int Parts = Enum.GetValues<PlayPart>().Length;
    private readonly double[] m_Wall = new double[Parts], m_Physics = new double[Parts], m_Input = new double[Parts];
    private readonly long[] m_Frames = new long[Parts];
    private long m_LastInputTicks;
    private int m_LastFrame = -1;
    public int Plays;

    public double WallMs(PlayPart p) => m_Wall[(int)p];
    public double PhysicsMs(PlayPart p) => m_Physics[(int)p];
    public double InputMs(PlayPart p) => m_Input[(int)p];
    public long Frames(PlayPart p) => m_Frames[(int)p];
    public double TotalMs => m_Wall.Sum();

    private double m_PlayFramesMs;

    internal void BeginPlay() { m_LastInputTicks = 0; m_LastFrame = -1; m_PlayFramesMs = 0; Plays++; }

    /// <summary>The play took <paramref name="ms"/> in all: what its frames did not take went to building and ending it.</summary>
    internal void EndPlay(double ms) => m_Wall[(int)PlayPart.Build] += Math.Max(0, ms - m_PlayFramesMs);

    /// <summary>Books the frame the world just ran to <paramref name="part"/> (once per frame, however often asked).</summary>
    internal void AfterFrame(World world, ScriptRunner runner, PlayPart part)
    {
        int frame = world.Time.FrameCount;
        long input = runner.InputTicks;
        if (frame == m_LastFrame) return;
        bool first = m_LastFrame < 0;
        m_LastFrame = frame;
        double inputMs = (input - m_LastInputTicks) * 1000.0 / Stopwatch.Frequency;
        m_LastInputTicks = input;
        // The first call comes before the play's first frame: what the world holds then is the build's.
        if (first) return;
        int i = (int)part;
        double physics = world.Phases.Milliseconds(FramePhase.Physics);
        m_Frames[i]++;
        m_Physics[i] += physics;
        m_Input[i] += inputMs;
        double wall = physics + world.Phases.Milliseconds(FramePhase.Logic);
        m_Wall[i] += wall;
        m_PlayFramesMs += wall;
    }

    /// <summary>One line per part: its share of the time, frames a play, and its physics and input-model shares.</summary>
    public IEnumerable<string> Lines(string prefix)
    {
        double total = Math.Max(1e-9, TotalMs);
        int plays = Math.Max(1, Plays);
        foreach (var p in Enum.GetValues<PlayPart>())
        {
            double wall = WallMs(p);
            yield return string.Create(CultureInfo.InvariantCulture,
                $"{prefix}{p.ToString().ToLowerInvariant()}_share {wall / total * 100:0.0} % ({wall / plays:0.0} ms a play, {Frames(p) / (double)plays:0} frames a play, physics {Pct(PhysicsMs(p), wall)} %, input model {Pct(InputMs(p), wall)} %)");
        }
        double physicsAll = Enum.GetValues<PlayPart>().Sum(PhysicsMs);
        yield return string.Create(CultureInfo.InvariantCulture, $"{prefix}physics_share {physicsAll / total * 100:0.0} %");
    }

    private static string Pct(double part, double whole) => whole <= 0 ? "0" : (part / whole * 100).ToString("0.0", CultureInfo.InvariantCulture);
}
