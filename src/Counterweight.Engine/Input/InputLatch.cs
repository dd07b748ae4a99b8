namespace Counterweight.Engine;

/// <summary>
/// Turns the presses and releases a backend saw between two frames into held states the game reads frame by frame,
/// so that none is lost: each control (a button, a key) changes at most once a frame, in the order the changes came.
/// A press and release inside one frame is therefore read as a press in that frame and a release in the next; a
/// control with nothing queued follows the backend's held state, so a source that reports held states only (scripts,
/// recordings) reads exactly as before. Nothing is allocated once the queue has grown to the most changes queued.
/// </summary>
internal sealed class InputLatch
{
    private readonly List<InputEdge> m_Pending = new(32);
    private readonly HashSet<KeyCode> m_QueuedKeys = new();
    private readonly HashSet<KeyCode> m_Next = new();

    /// <summary>Most changes kept waiting: eight quick clicks and eight key taps between two frames.</summary>
    public const int MaxPending = 32;

    /// <summary>Changes still waiting for a frame of their own.</summary>
    public int PendingCount => m_Pending.Count;

    /// <summary>Takes the new frame's changes and moves <paramref name="buttons"/> and <paramref name="keys"/> (last frame's states) on by one frame.</summary>
    public void Advance(InputFrame raw, bool[] buttons, HashSet<KeyCode> keys)
    {
        for (int i = 0; i < raw.Edges.Count; i++) m_Pending.Add(raw.Edges[i]);
        // Only a backend gone wrong queues faster than a frame a change; then the held state is the better guide
        // than a queue that would trail ever further behind.
        if (m_Pending.Count > MaxPending) m_Pending.Clear();

        for (int b = 0; b < buttons.Length; b++) buttons[b] = Next(InputControlKind.Button, b, buttons[b], raw.ButtonsHeld[b]);

        m_QueuedKeys.Clear();
        for (int i = 0; i < m_Pending.Count; i++)
            if (m_Pending[i].Kind == InputControlKind.Key) m_QueuedKeys.Add((KeyCode)m_Pending[i].Code);
        m_Next.Clear();
        foreach (var k in raw.KeysHeld) if (!m_QueuedKeys.Contains(k)) m_Next.Add(k);
        foreach (var k in m_QueuedKeys)
            if (Next(InputControlKind.Key, (int)k, keys.Contains(k), raw.KeysHeld.Contains(k))) m_Next.Add(k);
        keys.Clear();
        foreach (var k in m_Next) keys.Add(k); // UnionWith would box an enumerator every frame
    }

    /// <summary>
    /// The control's state this frame: the first queued change that changes it (changes that would not are dropped),
    /// else, with nothing left queued, the backend's held state.
    /// </summary>
    private bool Next(InputControlKind kind, int code, bool was, bool held)
    {
        for (int i = 0; i < m_Pending.Count;)
        {
            var e = m_Pending[i];
            if (e.Kind != kind || e.Code != code) { i++; continue; }
            m_Pending.RemoveAt(i);
            if (e.Down != was) return e.Down;
        }
        return held;
    }
}
