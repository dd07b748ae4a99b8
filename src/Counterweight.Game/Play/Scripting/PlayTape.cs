using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Game.Play.Scripting;

/// <summary>One frame of a play as the game read it: the input's held state after the latch, and the frame's lengths.</summary>
public readonly record struct TapeFrame(Vector2 Pointer, int Buttons, float Wheel, int KeySet, double Length, double RealLength);

/// <summary>How the play on a tape was started, so that a replay starts it the same way.</summary>
public enum TapeStart
{
    /// <summary>The level was built at once (the selection's start, a script's start, a reload).</summary>
    Direct,
    /// <summary>The level was asked for and built by its start task half a second later (try again, restart, next).</summary>
    Scheduled,
}

/// <summary>
/// A play frame by frame from the frame after it was started, exactly as the game read it: every frame's input and
/// its game and real length, with the step carry and the input it started from. Played back from the same start
/// in the same world it meets the same steps with the same input, so it plays out the same. The frames live in one
/// list reserved up front that keeps its room from play to play, and a key set is kept only when the keys held change.
/// </summary>
public sealed class PlayTape
{
    /// <summary>
    /// Frames the tape holds before it has to grow: four and a half minutes at 60 frames per second (640 KB), so a
    /// play's steady frames allocate nothing; a longer play grows the list once in a while.
    /// </summary>
    public const int ReservedFrames = 16384;

    private readonly List<TapeFrame> m_Frames = new(ReservedFrames);
    private readonly List<KeyCode[]> m_KeySets = new();
    private double m_LastRealTime;

    public IReadOnlyList<TapeFrame> Frames => m_Frames;
    public int Count => m_Frames.Count;
    public TapeStart Start { get; set; }
    public int Level { get; set; }
    public Data.GlobalEnum.GameType Type { get; set; }
    /// <summary>Game time counted towards the next fixed step when the play started.</summary>
    public double StepCarry { get; private set; }
    /// <summary>The input held just before the first frame (so the first frame's presses and movement read as they did).</summary>
    public TapeFrame Before { get; private set; }
    /// <summary>The frame in which the play had its first foreign contact, or -1.</summary>
    public int ContactFrame { get; set; } = -1;
    /// <summary>The play's result once it has one; a tape without a result is not a whole play.</summary>
    public Data.GlobalEnum.GameState? Result { get; set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>The keys held in a frame of this tape.</summary>
    public KeyCode[] KeysOf(in TapeFrame frame) => m_KeySets[frame.KeySet];

    /// <summary>Starts a new play: the frames so far go (their room stays).</summary>
    public void Begin(World world)
    {
        m_Frames.Clear();
        m_KeySets.Clear();
        ContactFrame = -1;
        Result = null;
        StepCarry = world.Time.StepCarry;
        ScreenWidth = world.ScreenWidth;
        ScreenHeight = world.ScreenHeight;
        m_LastRealTime = world.Time.RealTime;
        Before = Read(world, 0, 0);
    }

    /// <summary>The frame that just ended, read from the world.</summary>
    public void Add(World world)
    {
        double real = world.Time.RealTime;
        m_Frames.Add(Read(world, world.Time.UnscaledDeltaTime, real - m_LastRealTime));
        m_LastRealTime = real;
    }

    /// <summary>Seconds of play from the start to the end of frame <paramref name="index"/>.</summary>
    public double TimeAt(int index)
    {
        double t = 0;
        for (int i = 0; i <= index && i < m_Frames.Count; i++) t += m_Frames[i].Length;
        return t;
    }

    /// <summary>The first frame that ends later than <paramref name="seconds"/> into the play.</summary>
    public int FrameAt(double seconds)
    {
        double t = 0;
        for (int i = 0; i < m_Frames.Count; i++)
        {
            t += m_Frames[i].Length;
            if (t > seconds) return i;
        }
        return m_Frames.Count;
    }

    private TapeFrame Read(World world, double length, double realLength)
    {
        var input = world.Input;
        int buttons = (input.GetMouseButton(0) ? 1 : 0) | (input.GetMouseButton(1) ? 2 : 0) | (input.GetMouseButton(2) ? 4 : 0);
        return new TapeFrame(input.PointerPosition, buttons, input.Wheel, KeySetOf(input.KeysHeld), length, realLength);
    }

    private int KeySetOf(IReadOnlySet<KeyCode> held)
    {
        int last = m_KeySets.Count - 1;
        if (last >= 0 && Same(m_KeySets[last], held)) return last;
        var keys = new KeyCode[held.Count];
        int n = 0;
        foreach (var k in held) keys[n++] = k;
        Array.Sort(keys);
        m_KeySets.Add(keys);
        return last + 1;
    }

    private static bool Same(KeyCode[] keys, IReadOnlySet<KeyCode> held)
    {
        if (keys.Length != held.Count) return false;
        foreach (var k in keys) if (!held.Contains(k)) return false;
        return true;
    }
}

/// <summary>Feeds a tape's frames to the input model, one held state a frame, as the game read them.</summary>
public sealed class TapeInput : IInputSource
{
    private Vector2 m_Pointer;
    private int m_Buttons;
    private float m_Wheel;
    private KeyCode[] m_Keys = Array.Empty<KeyCode>();

    /// <summary>What the next frame reads.</summary>
    public void Set(PlayTape tape, in TapeFrame frame)
    {
        m_Pointer = frame.Pointer;
        m_Buttons = frame.Buttons;
        m_Wheel = frame.Wheel;
        m_Keys = tape.KeysOf(frame);
    }

    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = m_Pointer;
        for (int i = 0; i < 3; i++) frame.ButtonsHeld[i] = (m_Buttons & (1 << i)) != 0;
        frame.Wheel = m_Wheel;
        frame.KeysHeld.Clear();
        foreach (var k in m_Keys) frame.KeysHeld.Add(k);
        frame.Touches.Clear();
        frame.HasTouchScreen = false;
    }
}
