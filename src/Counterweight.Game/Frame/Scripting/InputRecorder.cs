using System.Globalization;
using System.Text;
using Counterweight.Engine;

namespace Counterweight.Game.Frame.Scripting;

/// <summary>
/// Records the player's own play as an input script: the input model's state after every frame from the level's
/// start until it has a result, with how long each lasted, run-length coded into one "frames" step. Played back by
/// the script runner from the same point (the frame after the level starts) at the same fixed frame rate, every
/// frame sees the input the recorded one saw, so the play ends the same way; a play recorded in the window, whose
/// frames last as long as they take, replays headless with its input at the same moments. Steady frames allocate nothing: an entry is added only when
/// the input changes.
/// </summary>
public sealed class InputRecorder
{
    private readonly World m_World;
    private readonly List<RecordedFrame> m_Frames = new();
    private readonly HashSet<KeyCode> m_Keys = new();
    private readonly GameProbe m_Probe = new();
    private RecordedFrame? m_Last;
    private int m_FrameCount;
    private double m_Seconds;

    public InputRecorder(World world)
    {
        m_World = world;
        world.FrameEnded += OnFrame;
    }

    /// <summary>False once the level has a result: the recording ends with the frame that gave it.</summary>
    public bool Recording { get; private set; } = true;
    /// <summary>The level's result when the recording ended ("Success", "Failed"), else null.</summary>
    public Data.GlobalEnum.GameState? Result { get; private set; }
    public int FrameCount => m_FrameCount;

    public void Stop()
    {
        if (!Recording) return;
        Recording = false;
        m_World.FrameEnded -= OnFrame;
    }

    private void OnFrame()
    {
        var input = m_World.Input;
        var p = input.PointerPosition;
        int buttons = (input.GetMouseButton(0) ? 1 : 0) | (input.GetMouseButton(1) ? 2 : 0) | (input.GetMouseButton(2) ? 4 : 0);
        float wheel = input.Wheel;
        var last = m_Last;
        // The frame's length as the game took it (a stalled frame counts at most the engine's longest step).
        double dt = m_World.Time.UnscaledDeltaTime;
        if (last != null && last.Pointer == p && last.Buttons == buttons && last.Wheel == wheel && SameKeys(input.KeysHeld))
        {
            last.Count++;
            last.Seconds += dt;
        }
        else
        {
            m_Keys.Clear();
            foreach (var k in input.KeysHeld) m_Keys.Add(k);
            m_Last = new RecordedFrame { Pointer = p, Buttons = buttons, Wheel = wheel, Keys = m_Keys.Order().ToArray(), Seconds = dt };
            m_Frames.Add(m_Last);
        }
        m_FrameCount++;
        m_Seconds += dt;
        if (m_Probe.GameState is Data.GlobalEnum.GameState.Success or Data.GlobalEnum.GameState.Failed) { Result = m_Probe.GameState; Stop(); }
    }

    private bool SameKeys(IReadOnlySet<KeyCode> held)
    {
        if (held.Count != m_Keys.Count) return false;
        foreach (var k in m_Keys) if (!held.Contains(k)) return false;
        return true;
    }

    /// <summary>The recording as a script file's text, in the stored scripts' format.</summary>
    public string ToJson(int level, string type, int screenWidth, int screenHeight)
    {
        var inv = CultureInfo.InvariantCulture;
        double fps = m_Seconds > 0 ? m_FrameCount / m_Seconds : 0;
        var sb = new StringBuilder();
        sb.Append("{\n \"level\": ").Append(level.ToString(inv)).Append(",\n \"type\": \"").Append(type).Append('"');
        if (Result != null) sb.Append(",\n \"expect\": \"").Append(Result.Value.ToString()).Append('"');
        sb.Append(",\n \"description\": \"").Append(string.Create(inv,
            $"Recorded play: {m_FrameCount} frames at {fps:0.#} frames per second on a {screenWidth}x{screenHeight} screen")).Append("\",\n");
        sb.Append(" \"steps\": [\n  {\"frames\": [\n");
        for (int i = 0; i < m_Frames.Count; i++)
        {
            var f = m_Frames[i];
            // "R" keeps every float exactly: a tap a pixel's millionth away could place a rope point elsewhere.
            sb.Append("   [").Append(f.Count.ToString(inv)).Append(", ").Append(f.Seconds.ToString("R", inv)).Append(", ").Append(f.Pointer.X.ToString("R", inv)).Append(", ")
              .Append(f.Pointer.Y.ToString("R", inv)).Append(", ").Append(f.Buttons.ToString(inv)).Append(", ").Append(f.Wheel.ToString("R", inv));
            foreach (var k in f.Keys) sb.Append(", \"").Append(k.ToString()).Append('"');
            sb.Append(i + 1 < m_Frames.Count ? "],\n" : "]\n");
        }
        sb.Append("  ]}");
        // A window's frames are replayed at a fixed rate, so the result can come a physics step or two after the
        // last recorded frame: the replay waits for it rather than judging a level that is still being decided.
        if (Result != null) sb.Append(",\n  {\"waitUntil\": {\"ended\": true}, \"timeout\": 5}");
        sb.Append("\n ]\n}\n");
        return sb.ToString();
    }
}
