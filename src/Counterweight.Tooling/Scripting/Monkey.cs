using System.Globalization;
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Ui;

namespace Counterweight.Tooling.Scripting;

/// <summary>
/// Random play across the whole game: taps anywhere, taps on whatever button is reachable (so every panel gets
/// its turn), double taps, drags, wheel turns and the keys Escape, Return, A and F11, through the same input
/// model a player drives. Everything is chosen from one seeded generator and timed in frames, so a seed gives
/// the same actions, and on a fixed clock the same run, every time. Each action is written to the trace.
/// </summary>
public sealed class Monkey
{
    private static readonly KeyCode[] MonkeyKeys =
        { KeyCode.Escape, KeyCode.Return, KeyCode.A, KeyCode.F11, KeyCode.R, KeyCode.Space, KeyCode.Backspace, KeyCode.Home };

    private readonly Random m_Random;
    private readonly ScriptedInputSource m_Input;
    private readonly TextWriter m_Trace;
    private readonly List<Button> m_Buttons = new();
    private World? m_World;
    private IEnumerator<bool>? m_Action;
    private int m_Frame;

    public Monkey(int seed, ScriptedInputSource input, TextWriter trace)
    {
        m_Random = new Random(seed);
        m_Input = input;
        m_Trace = trace;
    }

    /// <summary>Actions begun so far.</summary>
    public int Actions { get; private set; }

    public void Attach(World world)
    {
        m_World = world;
        world.FrameEnded += Advance;
    }

    public void Detach()
    {
        if (m_World != null) m_World.FrameEnded -= Advance;
        m_World = null;
        Array.Clear(m_Input.Buttons);
        m_Input.Keys.Clear();
    }

    private void Advance()
    {
        m_Frame++;
        if (m_Action != null && m_Action.MoveNext()) return;
        m_Action = NextAction().GetEnumerator();
        m_Action.MoveNext();
    }

    private IEnumerable<bool> NextAction()
    {
        Actions++;
        int roll = m_Random.Next(100);
        if (roll < 30) return TapSomewhere();
        if (roll < 50) return TapAButton();
        if (roll < 60) return DoubleTap();
        if (roll < 72) return Drag();
        if (roll < 80) return Wheel();
        if (roll < 90) return Key();
        return Idle();
    }

    private Vector2 RandomPoint()
    {
        var w = m_World!;
        return new Vector2((float)(m_Random.NextDouble() * w.ScreenWidth), (float)(m_Random.NextDouble() * w.ScreenHeight));
    }

    private int Frames(int min, int max) => m_Random.Next(min, max + 1);

    private void Note(string what) => m_Trace.WriteLine(string.Create(CultureInfo.InvariantCulture, $"monkey {m_Frame}: {what}"));

    private static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0}, {p.Y:0})");

    private IEnumerable<bool> TapSomewhere()
    {
        var at = RandomPoint();
        int hold = Frames(1, 40); // up to a long press
        Note($"tap {At(at)} for {hold} frames");
        return Press(at, hold);
    }

    private IEnumerable<bool> TapAButton()
    {
        m_Buttons.Clear();
        UiInput.ReachableButtons(m_Buttons);
        if (m_Buttons.Count == 0) return TapSomewhere();
        var button = m_Buttons[m_Random.Next(m_Buttons.Count)];
        var at = UiInput.ScreenCenter(button);
        Note($"tap button {button.GameObject.Path} at {At(at)}");
        return Press(at, Frames(1, 6));
    }

    private IEnumerable<bool> DoubleTap()
    {
        var at = RandomPoint();
        int gap = Frames(2, 20);
        Note($"double tap {At(at)}, {gap} frames apart");
        foreach (var f in Press(at, 2)) yield return f;
        for (int i = 0; i < gap; i++) yield return true;
        foreach (var f in Press(at, 2)) yield return f;
    }

    private IEnumerable<bool> Drag()
    {
        var from = RandomPoint();
        var to = RandomPoint();
        int frames = Frames(3, 60);
        Note($"drag {At(from)} to {At(to)} over {frames} frames");
        m_Input.Pointer = from;
        m_Input.Buttons[0] = false;
        yield return true;
        m_Input.Buttons[0] = true;
        yield return true;
        for (int i = 1; i <= frames; i++)
        {
            m_Input.Pointer = Vector2.Lerp(from, to, i / (float)frames);
            yield return true;
        }
        m_Input.Buttons[0] = false;
        yield return true;
    }

    private IEnumerable<bool> Wheel()
    {
        var at = RandomPoint();
        float turn = m_Random.Next(2) == 0 ? -1 : 1;
        int notches = Frames(1, 5);
        Note(string.Create(CultureInfo.InvariantCulture, $"wheel {turn * notches} at {At(at)}"));
        m_Input.Pointer = at;
        yield return true;
        for (int i = 0; i < notches; i++)
        {
            m_Input.PendingWheel = turn;
            yield return true;
        }
    }

    private IEnumerable<bool> Key()
    {
        var key = MonkeyKeys[m_Random.Next(MonkeyKeys.Length)];
        Note($"key {key}");
        m_Input.Keys.Add(key);
        yield return true;
        m_Input.Keys.Remove(key);
        yield return true;
    }

    private IEnumerable<bool> Idle()
    {
        int frames = Frames(10, 240);
        Note($"wait {frames} frames");
        for (int i = 0; i < frames; i++) yield return true;
    }

    /// <summary>Move (one frame), press, hold, release: a press and its release always land in different frames.</summary>
    private IEnumerable<bool> Press(Vector2 at, int holdFrames)
    {
        m_Input.Pointer = at;
        m_Input.Buttons[0] = false;
        yield return true;
        m_Input.Buttons[0] = true;
        for (int i = 0; i < holdFrames; i++) yield return true;
        m_Input.Buttons[0] = false;
        yield return true;
    }
}
