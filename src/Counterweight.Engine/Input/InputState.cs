using System.Numerics;

namespace Counterweight.Engine;

/// <summary>
/// What the game reads of the input this frame, derived from the backend's raw frames.
/// On a desktop the left button is reported as one touch: count 1 while held and in its release frame.
/// Buttons and keys are read through a latch (<see cref="InputLatch"/>): every press and release the backend saw
/// is read in a frame of its own, so a click or a key tap shorter than a frame still reaches the game.
/// </summary>
public sealed class InputState
{
    /// <summary>Pixels of pointer movement per unit of the "Mouse X" / "Mouse Y" axes' inverse (an engine's default 0.1).</summary>
    public const float PointerAxisScale = 0.1f;

    private readonly InputFrame m_Frame = new();
    private readonly InputLatch m_Latch = new();
    // The held states the game reads: the backend's, moved on by the latch.
    private readonly bool[] m_Buttons = new bool[3];
    private readonly HashSet<KeyCode> m_Keys = new();
    private readonly bool[] m_PrevButtons = new bool[3];
    private readonly HashSet<KeyCode> m_PrevKeys = new();
    private readonly List<Touch> m_Touches = new();
    private readonly Dictionary<int, Vector2> m_PrevTouchPositions = new();
    private readonly HashSet<int> m_SeenIds = new();
    private Vector2 m_PrevPointer;
    private Vector2 m_PointerDelta;
    private bool m_First = true;
    private string m_Typed = "";

    public IInputSource? Source { get; set; }

    public Vector2 PointerPosition => m_Frame.PointerPosition;
    public Vector2 PointerDelta => m_PointerDelta;
    public float Wheel => m_Frame.Wheel;
    public string TypedText => m_Typed;
    public int TouchCount => m_Touches.Count;
    public Touch GetTouch(int index) => m_Touches[index];

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && m_Buttons[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && m_Buttons[button] && !m_PrevButtons[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !m_Buttons[button] && m_PrevButtons[button];

    public bool GetKey(KeyCode key) => m_Keys.Contains(key);
    /// <summary>The keys held this frame (a recorder reads them; count and Contains allocate nothing).</summary>
    public IReadOnlySet<KeyCode> KeysHeld => m_Keys;
    public bool GetKeyDown(KeyCode key) => m_Keys.Contains(key) && !m_PrevKeys.Contains(key);
    public bool GetKeyUp(KeyCode key) => !m_Keys.Contains(key) && m_PrevKeys.Contains(key);

    /// <summary>Whether any key or mouse button went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < 3; i++) if (m_Buttons[i] && !m_PrevButtons[i]) return true;
            foreach (var k in m_Keys) if (!m_PrevKeys.Contains(k)) return true;
            return false;
        }
    }

    /// <summary>Presses and releases seen by the backend that wait for a frame of their own.</summary>
    public int PendingChanges => m_Latch.PendingCount;

    /// <summary>"Mouse X", "Mouse Y" (movement this frame × 0.1) and "Mouse ScrollWheel".</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => m_PointerDelta.X * PointerAxisScale,
        "Mouse Y" => m_PointerDelta.Y * PointerAxisScale,
        "Mouse ScrollWheel" => m_Frame.Wheel * PointerAxisScale,
        _ => 0f,
    };

    /// <summary>Reads the next frame from the source and derives edges, deltas and touches.</summary>
    public void BeginFrame()
    {
        Array.Copy(m_Buttons, m_PrevButtons, 3);
        m_PrevKeys.Clear();
        foreach (var k in m_Keys) m_PrevKeys.Add(k); // UnionWith would box an enumerator every frame
        m_PrevPointer = m_Frame.PointerPosition;
        m_Frame.ClearTransient();
        Source?.Poll(m_Frame);
        m_Latch.Advance(m_Frame, m_Buttons, m_Keys);
        m_PointerDelta = m_First ? Vector2.Zero : m_Frame.PointerPosition - m_PrevPointer;
        m_First = false;
        m_Typed = m_Frame.Typed.Length == 0 ? "" : m_Frame.Typed.ToString();
        BuildTouches();
    }

    private void BuildTouches()
    {
        m_Touches.Clear();
        if (m_Frame.HasTouchScreen || m_Frame.Touches.Count > 0)
        {
            m_SeenIds.Clear();
            foreach (var (id, pos) in m_Frame.Touches)
            {
                m_SeenIds.Add(id);
                if (m_PrevTouchPositions.TryGetValue(id, out var prev))
                {
                    var d = pos - prev;
                    m_Touches.Add(new Touch(id, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, pos, d));
                }
                else m_Touches.Add(new Touch(id, TouchPhase.Began, pos, Vector2.Zero));
            }
            foreach (var (id, prev) in m_PrevTouchPositions)
                if (!m_SeenIds.Contains(id)) m_Touches.Add(new Touch(id, TouchPhase.Ended, prev, Vector2.Zero));
            m_PrevTouchPositions.Clear();
            foreach (var (id, pos) in m_Frame.Touches) m_PrevTouchPositions[id] = pos;
            return;
        }

        // The primary button as one touch.
        bool held = m_Buttons[0], was = m_PrevButtons[0];
        var p = m_Frame.PointerPosition;
        if (held && !was) m_Touches.Add(new Touch(0, TouchPhase.Began, p, Vector2.Zero));
        else if (held) m_Touches.Add(new Touch(0, m_PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, p, m_PointerDelta));
        else if (was) m_Touches.Add(new Touch(0, TouchPhase.Ended, p, m_PointerDelta));
    }
}

/// <summary>The current world's input, read the way game code reads an engine's input.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector2 MousePosition => S.PointerPosition;
    public static float MouseScrollDelta => S.Wheel;
    public static string InputString => S.TypedText;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static float GetAxis(string name) => S.GetAxis(name);
}

/// <summary>Window size in pixels, as the host reports it.</summary>
public static class Screen
{
    public static int Width => World.Current.ScreenWidth;
    public static int Height => World.Current.ScreenHeight;
}
