using System.Globalization;
using System.Text;
using Counterweight.Engine;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Ui.Scripting;

namespace Counterweight.Tooling.Scripting;

/// <summary>
/// Records the player's own play as an input script: the play's tape (<see cref="PlayTape"/>, the same record the
/// result panels' "Watch It Again" replays), from the level's start until it has a result, written run-length coded
/// into one "frames" step. Played back by the script runner from the same point (the frame after the level starts)
/// at the same fixed frame rate, every frame sees the input the recorded one saw, so the play ends the same way; a
/// play recorded in the window, whose frames last as long as they take, replays headless with its input at the
/// same moments.
/// </summary>
public sealed class InputRecorder
{
    private readonly World m_World;
    private readonly PlayTape m_Tape = new();
    private readonly GameProbe m_Probe = new();

    public InputRecorder(World world)
    {
        m_World = world;
        m_Tape.Begin(world);
        world.FrameEnded += OnFrame;
    }

    /// <summary>False once the level has a result: the recording ends with the frame that gave it.</summary>
    public bool Recording { get; private set; } = true;
    /// <summary>The level's result when the recording ended ("Success", "Failed"), else null.</summary>
    public Game.Data.GlobalEnum.GameState? Result { get; private set; }
    public int FrameCount => m_Tape.Count;

    public void Stop()
    {
        if (!Recording) return;
        Recording = false;
        m_World.FrameEnded -= OnFrame;
    }

    private void OnFrame()
    {
        m_Tape.Add(m_World);
        if (m_Probe.GameState is Game.Data.GlobalEnum.GameState.Success or Game.Data.GlobalEnum.GameState.Failed) { Result = m_Probe.GameState; Stop(); }
    }

    /// <summary>The recording as a script file's text, in the stored scripts' format.</summary>
    public string ToJson(int level, Game.Data.GlobalEnum.GameType type, int screenWidth, int screenHeight)
    {
        var inv = CultureInfo.InvariantCulture;
        var frames = m_Tape.Frames;
        double seconds = 0;
        foreach (var f in frames) seconds += f.Length;
        double fps = seconds > 0 ? frames.Count / seconds : 0;
        var sb = new StringBuilder();
        sb.Append("{\n \"level\": ").Append(level.ToString(inv)).Append(",\n \"type\": \"").Append(Game.Data.GameTypeNames.Key(type)).Append('"');
        if (Result != null) sb.Append(",\n \"expect\": \"").Append(Result.Value.ToString()).Append('"');
        sb.Append(",\n \"description\": \"").Append(string.Create(inv,
            $"Recorded play: {frames.Count} frames at {fps:0.#} frames per second on a {screenWidth}x{screenHeight} screen")).Append("\",\n");
        sb.Append(" \"steps\": [\n  {\"frames\": [\n");
        for (int i = 0; i < frames.Count;)
        {
            // A run of frames with the same input is one entry: its frame count and their seconds together.
            var f = frames[i];
            int count = 0;
            double runSeconds = 0;
            for (; i < frames.Count && SameInput(frames[i], f); i++) { count++; runSeconds += frames[i].Length; }
            // "R" keeps every float exactly: a tap a pixel's millionth away could place a rope point elsewhere.
            sb.Append("   [").Append(count.ToString(inv)).Append(", ").Append(runSeconds.ToString("R", inv)).Append(", ").Append(f.Pointer.X.ToString("R", inv)).Append(", ")
              .Append(f.Pointer.Y.ToString("R", inv)).Append(", ").Append(f.Buttons.ToString(inv)).Append(", ").Append(f.Wheel.ToString("R", inv));
            foreach (var k in m_Tape.KeysOf(f)) sb.Append(", \"").Append(k.ToString()).Append('"');
            sb.Append(i < frames.Count ? "],\n" : "]\n");
        }
        sb.Append("  ]}");
        // A window's frames are replayed at a fixed rate, so the result can come a physics step or two after the
        // last recorded frame: the replay waits for it rather than judging a level that is still being decided.
        if (Result != null) sb.Append(",\n  {\"waitUntil\": {\"ended\": true}, \"timeout\": 5}");
        sb.Append("\n ]\n}\n");
        return sb.ToString();
    }

    private static bool SameInput(in TapeFrame a, in TapeFrame b) =>
        a.Pointer == b.Pointer && a.Buttons == b.Buttons && a.Wheel == b.Wheel && a.KeySet == b.KeySet;
}
