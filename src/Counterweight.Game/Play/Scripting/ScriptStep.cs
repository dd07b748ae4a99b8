using System.Numerics;

namespace Counterweight.Game.Play.Scripting;

/// <summary>The kinds of step an input script can take, as written in the script ("kind" key of a step).</summary>
public enum StepKind { Wait, WaitUntil, Tap, DoubleTap, Drag, Key, Click, Screenshot, Expect, Type, Frames }

/// <summary>
/// Where a pointer step lands: a point in normalised screen coordinates (0..1 from the bottom-left corner), or the
/// projected centre of a scene object found by its path (segments may use * wildcards), moved by a world offset.
/// </summary>
public sealed class ScreenTarget
{
    public Vector2? Normalised;
    public string? ObjectPath;
    /// <summary>Which of the objects matching the path (in scene order), counting from 0.</summary>
    public int Index;
    public Vector3 WorldOffset;
    /// <summary>Aim at the match nearest <see cref="Index"/> that a tap reaches first (a link not hidden behind a model).</summary>
    public bool Reachable;
    /// <summary>When no point of it is reachable, orbit the camera (drags across the middle of the screen) until one is.</summary>
    public bool Orbit;

    public override string ToString() => ObjectPath != null
        ? (Index == 0 ? ObjectPath : $"{ObjectPath}[{Index}]")
        : $"({Normalised!.Value.X:0.###}, {Normalised.Value.Y:0.###})";
}

/// <summary>One step of a script. Only the members of its kind are set.</summary>
public sealed class ScriptStep
{
    public StepKind Kind;
    /// <summary>Position of the step in the script, counting from 1 (used in every message about it).</summary>
    public int Number;
    /// <summary>Seconds: the wait, the hold of a tap, the length of a drag, the time-out of a wait-until.</summary>
    public float Seconds;
    public ScreenTarget? Target;
    public ScreenTarget? DragTo;
    /// <summary>A drag's movement in pixels (x right, y up), instead of <see cref="DragTo"/>.</summary>
    public Vector2? DragBy;
    public Engine.KeyCode Key;
    /// <summary>Keys held from the frame before a key step's key until its release (the Ctrl of "Ctrl+Z").</summary>
    public Engine.KeyCode[] Modifiers = Array.Empty<Engine.KeyCode>();
    public string Text = "";
    /// <summary>The input field of a type step: its object name, or a path of names.</summary>
    public string Field = "";
    public ScriptCondition? Condition;
    /// <summary>A recorded play: the input model's state, frame by frame (run-length coded).</summary>
    public List<RecordedFrame>? Frames;

    public string Name => $"step {Number} ({KindName(Kind)})";

    public static string KindName(StepKind kind) => kind switch
    {
        StepKind.WaitUntil => "waitUntil",
        StepKind.DoubleTap => "doubleTap",
        _ => kind.ToString().ToLowerInvariant(),
    };
}

/// <summary>
/// The input model's state for <see cref="Count"/> frames in a row that lasted <see cref="Seconds"/>: pointer in
/// pixels (from the bottom-left), the three buttons as bits, the wheel, the keys held. A recording keeps one entry
/// per change.
/// </summary>
public sealed class RecordedFrame
{
    public int Count = 1;
    public double Seconds;
    public Vector2 Pointer;
    public int Buttons;
    public float Wheel;
    public Engine.KeyCode[] Keys = Array.Empty<Engine.KeyCode>();
}
