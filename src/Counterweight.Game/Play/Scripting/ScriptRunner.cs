using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Game.Play.Scripting;

public enum ScriptStatus { Running, Passed, Failed }

/// <summary>
/// Plays an input script through the input model, one frame at a time: after every frame of the world it sets
/// what the scripted source reports for the next one. A press and its release always land in different frames,
/// and the pointer moves to a tap's point one frame before the press, so no frame sees a jump while held.
/// </summary>
public sealed class ScriptRunner
{
    private readonly InputScript m_Script;
    private readonly ScriptedInputSource m_Input;
    private readonly IScriptProbe m_Probe;
    private readonly IScriptScreen m_Screen;
    private World? m_World;
    private int m_StepIndex = -1;
    private IEnumerator<bool>? m_Current;

    /// <summary>Pause between the two taps of a double tap (released), seconds.</summary>
    public const float DoubleTapGap = 0.15f;

    public ScriptRunner(InputScript script, ScriptedInputSource input, IScriptProbe probe, IScriptScreen screen)
    {
        m_Script = script;
        m_Input = input;
        m_Probe = probe;
        m_Screen = screen;
    }

    public ScriptStatus Status { get; private set; } = ScriptStatus.Running;
    /// <summary>Why the script failed: the step (number and kind) and what was found instead.</summary>
    public string? Failure { get; private set; }
    public int ExitCode => Status == ScriptStatus.Passed ? 0 : 1;
    public bool Done => Status != ScriptStatus.Running;

    /// <summary>
    /// Every input of the script has been given: what is left (if anything) only waits. A play cut short from here
    /// on was still made as written.
    /// </summary>
    public bool InputDone
    {
        get
        {
            if (Status == ScriptStatus.Passed) return true;
            if (Done) return false;
            for (int i = Math.Max(0, m_StepIndex); i < m_Script.Steps.Count; i++)
                if (m_Script.Steps[i].Kind is not (StepKind.Wait or StepKind.WaitUntil)) return false;
            return true;
        }
    }
    public InputScript Script => m_Script;
    /// <summary>The input the script drives (a game that plays a script itself makes it the world's source).</summary>
    public ScriptedInputSource Input => m_Input;

    /// <summary>Starts the script on a world: from now on it advances after every frame that world runs.</summary>
    public void Attach(World world)
    {
        m_World = world;
        world.FrameEnded += Advance;
        Advance();
    }

    public void Detach()
    {
        if (m_World != null) m_World.FrameEnded -= Advance;
        m_World = null;
    }

    private World W => m_World ?? World.Current;
    private double Now => W.Time.RealTime;

    /// <summary>Stopwatch ticks spent giving the script's input so far (a meter of a play's costs reads them).</summary>
    public long InputTicks { get; private set; }

    /// <summary>Runs the script up to the next frame it needs; called after each frame.</summary>
    public void Advance()
    {
        if (Done) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try { AdvanceSteps(); }
        finally { InputTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start; }
    }

    private void AdvanceSteps()
    {
        // Steps that need no frame (expect, screenshot) run back to back.
        for (int guard = 0; guard < 10000; guard++)
        {
            if (m_Current == null)
            {
                m_StepIndex++;
                if (m_StepIndex >= m_Script.Steps.Count) { Finish(); return; }
                m_Current = Run(m_Script.Steps[m_StepIndex]).GetEnumerator();
            }
            bool wantsFrame;
            try { wantsFrame = m_Current.MoveNext(); }
            catch (Exception e)
            {
                Fail(m_Script.Steps[m_StepIndex], $"threw {e.GetType().Name}: {e.Message}");
                return;
            }
            if (Done) return;
            if (wantsFrame) return;
            m_Current.Dispose();
            m_Current = null;
        }
    }

    private void Finish()
    {
        ReleaseAll();
        if (m_Script.Expect is { } expected && m_Probe.GameState != expected)
        {
            Status = ScriptStatus.Failed;
            Failure = $"end of script: the level is {m_Probe.GameState?.ToString() ?? "not running"}, expected {expected}";
            Detach();
            return;
        }
        Status = ScriptStatus.Passed;
        Detach();
    }

    private void Fail(ScriptStep step, string why)
    {
        ReleaseAll();
        Status = ScriptStatus.Failed;
        Failure = $"{step.Name}: {why}";
        Detach();
    }

    private void ReleaseAll()
    {
        Array.Clear(m_Input.Buttons);
        m_Input.Keys.Clear();
        m_Input.PendingEdges.Clear();
    }

    // Each step is a sequence of frames: yield true = let one frame run first.
    private IEnumerable<bool> Run(ScriptStep step)
    {
        switch (step.Kind)
        {
            case StepKind.Wait:
                foreach (var f in WaitSeconds(step.Seconds)) yield return f;
                break;
            case StepKind.WaitUntil:
            {
                double end = Now + step.Seconds;
                while (!step.Condition!.Holds(m_Probe))
                {
                    if (Now >= end)
                    {
                        Fail(step, $"timed out after {step.Seconds:0.##} s waiting for {step.Condition} ({step.Condition.Check(m_Probe)})");
                        yield break;
                    }
                    yield return true;
                }
                break;
            }
            case StepKind.Expect:
            {
                string? why = step.Condition!.Check(m_Probe);
                if (why != null) Fail(step, why);
                break;
            }
            case StepKind.Tap:
                foreach (var f in Tap(step, step.Target!)) yield return f;
                break;
            case StepKind.DoubleTap:
                foreach (var f in Tap(step, step.Target!)) yield return f;
                if (Done) yield break;
                foreach (var f in WaitSeconds(DoubleTapGap)) yield return f;
                foreach (var f in Tap(step, step.Target!)) yield return f;
                break;
            case StepKind.Drag:
                foreach (var f in Drag(step)) yield return f;
                break;
            case StepKind.Key:
                // A chord's modifiers go down a frame before its key, as a player's fingers do; the key itself is a quick
                // tap, pressed and let go before the frame reads it, as a window delivers one: the game reads the press
                // in this frame and the release in the next.
                if (step.Modifiers.Length > 0)
                {
                    foreach (var m in step.Modifiers) m_Input.Keys.Add(m);
                    yield return true;
                }
                m_Input.TapKeyWithinFrame(step.Key);
                yield return true;
                foreach (var m in step.Modifiers) m_Input.Keys.Remove(m);
                yield return true;
                break;
            case StepKind.Click:
            {
                var centre = m_Screen.UiCentre(step.Text);
                if (centre == null)
                {
                    Fail(step, step.Text.Contains('/') ? $"no visible, reachable UI element at {step.Text}" : $"no visible, interactable button named {step.Text}");
                    yield break;
                }
                foreach (var f in PressAt(centre.Value, step.Seconds)) yield return f;
                break;
            }
            case StepKind.Frames:
            {
                // Each entry's state is set before the frames it lasted and held for as long as it lasted (at least
                // a frame, so no press is lost at a lower rate). At the recording's own fixed rate that is frame for
                // frame the recorded play; at another rate the input lands at the same moments, to a frame.
                double start = Now, end = 0;
                foreach (var f in step.Frames!)
                {
                    m_Input.Pointer = f.Pointer;
                    for (int b = 0; b < 3; b++) m_Input.Buttons[b] = (f.Buttons & (1 << b)) != 0;
                    m_Input.Keys.Clear();
                    foreach (var k in f.Keys) m_Input.Keys.Add(k);
                    end += f.Seconds;
                    for (int n = 0; n < 1 || Now - start < end - 1e-6; n++)
                    {
                        m_Input.PendingWheel = n < f.Count ? f.Wheel : 0;
                        yield return true;
                    }
                }
                ReleaseAll();
                break;
            }
            case StepKind.Type:
            {
                // As a player: a tap on the field gives it the focus, then the text arrives as typed input.
                var centre = m_Screen.FieldCentre(step.Field);
                if (centre == null) { Fail(step, $"no visible, interactable input field {step.Field}"); yield break; }
                foreach (var f in PressAt(centre.Value, 0.05f)) yield return f;
                m_Input.PendingText = step.Text;
                yield return true;
                yield return true;
                break;
            }
            case StepKind.Screenshot:
                if (!m_Screen.TakeScreenshot(step.Text)) Log.Info($"{step.Name}: no window, screenshot {step.Text} skipped");
                break;
        }
    }

    private IEnumerable<bool> WaitSeconds(float seconds)
    {
        double end = Now + seconds;
        while (Now < end - 1e-9) yield return true;
    }

    /// <summary>Pixels of one orbiting drag: 45° of the orbit camera (0.1° a pixel).</summary>
    public const float OrbitDragPixels = 450;
    public const int OrbitDragsMax = 8;

    private IEnumerable<bool> Tap(ScriptStep step, ScreenTarget target)
    {
        // A player who cannot see what they mean to tap turns the camera: long drags (no tap) across the middle.
        for (int n = 0; target.Orbit && n < OrbitDragsMax && !IsReachable(target); n++)
        {
            var mid = new Vector2(W.ScreenWidth * 0.5f, W.ScreenHeight * 0.5f);
            foreach (var f in DragBetween(mid - new Vector2(OrbitDragPixels / 2, 0), mid + new Vector2(OrbitDragPixels / 2, 0), 0.8f)) yield return f;
            yield return true;
        }
        var at = Resolve(step, target);
        if (at == null) yield break;
        // A rope just built still swings: the point must stay clear of it for a few frames before the press,
        // or another is chosen, as a player waits for a swinging rope to pass (only where the script lets the
        // tap take its time: a double tap on a rope keeps its rhythm).
        for (int n = 0, still = 0; target.Orbit && n < SettleFramesMax && still < SettleFramesStill; n++)
        {
            m_Input.Pointer = at.Value;
            yield return true;
            var all = ScenePaths.FindAll(W, target.ObjectPath!);
            var (i, now) = all.Count == 0 ? (0, null) : ReachableIndex(all, target);
            if (now == null) break;
            if (now.Value == at.Value && Clear(all[i], now.Value, ClearMargins[^2])) still++;
            else { still = 0; at = now; }
        }
        foreach (var f in PressAt(at.Value, step.Seconds)) yield return f;
    }

    /// <summary>Frames a reachable tap waits at most for its point to stay clear, and how many in a row it must be.</summary>
    public const int SettleFramesMax = 60;
    public const int SettleFramesStill = 4;

    /// <summary>
    /// Move (one frame), press (one frame), hold, release (one frame), with the pointer still. Held for no time, the
    /// press and release both come before the frame, as a quick click or a touchpad tap gives them: the game reads
    /// the press in that frame and the release in the next, the same frames as a press held for one frame.
    /// </summary>
    private IEnumerable<bool> PressAt(Vector2 at, float hold)
    {
        m_Input.Pointer = at;
        m_Input.Buttons[0] = false;
        yield return true;
        if (hold <= 0)
        {
            m_Input.ClickWithinFrame();
            yield return true;
            yield return true;
            yield break;
        }
        m_Input.Buttons[0] = true;
        double pressed = Now;
        yield return true;
        while (Now - pressed < hold - 1e-9) yield return true;
        m_Input.Buttons[0] = false;
        yield return true;
    }

    private IEnumerable<bool> Drag(ScriptStep step)
    {
        var from = Resolve(step, step.Target!);
        if (from == null) yield break;
        var to = step.DragBy is Vector2 by ? from + by : Resolve(step, step.DragTo!);
        if (to == null) yield break;
        foreach (var f in DragBetween(from.Value, to.Value, step.Seconds)) yield return f;
    }

    private bool IsReachable(ScreenTarget target)
    {
        var all = ScenePaths.FindAll(W, target.ObjectPath!);
        return all.Count == 0 || ReachableIndex(all, target).At != null;
    }

    /// <summary>Move (one frame), press, move evenly over the seconds, release.</summary>
    private IEnumerable<bool> DragBetween(Vector2 from, Vector2 to, float seconds)
    {
        m_Input.Pointer = from;
        m_Input.Buttons[0] = false;
        yield return true;
        m_Input.Buttons[0] = true;
        yield return true;
        double start = Now;
        while (true)
        {
            float t = (float)Math.Clamp((Now - start) / seconds, 0, 1);
            m_Input.Pointer = Vector2.Lerp(from, to, t);
            yield return true;
            if (t >= 1) break;
        }
        m_Input.Buttons[0] = false;
        yield return true;
    }

    /// <summary>
    /// The match nearest the target's index whose point a tap reaches first, and that point; when no match is
    /// reached at its centre (an anchor half behind another), a point of it near its centre that is, as a player
    /// taps the part they see. The index itself and no point if none is.
    /// </summary>
    private (int Index, Vector2? At) ReachableIndex(List<GameObject> all, ScreenTarget target)
    {
        for (int d = 0; d < all.Count; d++)
            for (int sign = 1; sign >= -1; sign -= 2)
            {
                int i = target.Index + sign * d;
                if (i < 0 || i >= all.Count || (d == 0 && sign < 0)) continue;
                if (m_Screen.WorldToScreen(all[i].Transform.Position + target.WorldOffset) is { } centre && Reaches(all[i], centre))
                    return (i, centre);
            }
        // None at its centre: the point of the match nearest the index whose surroundings reach it too, widest
        // margin first, so that a rope swinging past the edge of what is seen does not take the tap.
        foreach (float margin in ClearMargins)
            for (int d = 0; d < all.Count; d++)
                for (int sign = 1; sign >= -1; sign -= 2)
                {
                    int i = target.Index + sign * d;
                    if (i < 0 || i >= all.Count || (d == 0 && sign < 0)) continue;
                    if (m_Screen.WorldToScreen(all[i].Transform.Position + target.WorldOffset) is not { } centre) continue;
                    foreach (var o in EdgeOffsets)
                        if (Clear(all[i], centre + o, margin)) return (i, centre + o);
                }
        return (target.Index, null);
    }

    /// <summary>Pixels around a tap's point that must reach the target too, widest first.</summary>
    private static readonly float[] ClearMargins = { 12, 8, 4, 0 };

    private bool Clear(GameObject go, Vector2 px, float margin)
    {
        if (!Reaches(go, px)) return false;
        if (margin <= 0) return true;
        for (int k = 0; k < 8; k++)
            if (!Reaches(go, px + margin * new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4)))) return false;
        return true;
    }

    private bool Reaches(GameObject go, Vector2 px) =>
        px.X >= 0 && px.Y >= 0 && px.X <= W.ScreenWidth && px.Y <= W.ScreenHeight && m_Screen.Reaches(go, px);

    /// <summary>Points around a centre, nearest first: rings 3 to 36 pixels out, eight directions each.</summary>
    private static readonly Vector2[] EdgeOffsets = Enumerable.Range(1, 12)
        .SelectMany(r => Enumerable.Range(0, 8).Select(k => 3f * r * new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4))))
        .ToArray();

    /// <summary>The pixel a target stands for now, or null after failing the step.</summary>
    private Vector2? Resolve(ScriptStep step, ScreenTarget target)
    {
        if (target.Normalised is Vector2 n) return new Vector2(n.X * W.ScreenWidth, n.Y * W.ScreenHeight);
        var all = ScenePaths.FindAll(W, target.ObjectPath!);
        if (all.Count == 0) { Fail(step, $"no active object matches {target.ObjectPath}"); return null; }
        if (target.Index >= all.Count) { Fail(step, $"{target.ObjectPath} matches {all.Count} objects, no index {target.Index}"); return null; }
        int index = target.Index;
        if (target.Reachable)
        {
            var (i, at) = ReachableIndex(all, target);
            if (at != null) return at;
            index = i;
        }
        var world = all[index].Transform.Position + target.WorldOffset;
        var p = m_Screen.WorldToScreen(world);
        if (p == null) { Fail(step, $"{target} is not in front of the main camera"); return null; }
        var px = p.Value;
        if (px.X < 0 || px.Y < 0 || px.X > W.ScreenWidth || px.Y > W.ScreenHeight)
        {
            Fail(step, $"{target} is off the screen at ({px.X:0}, {px.Y:0})");
            return null;
        }
        return px;
    }
}
