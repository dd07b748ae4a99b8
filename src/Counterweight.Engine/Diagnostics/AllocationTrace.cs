namespace Counterweight.Engine;

/// <summary>The world's own work in a frame, outside any behaviour, that the allocation trace books as a source.</summary>
public enum FrameWork
{
    PhysicsStep,
    ContactCallbacks,
    Coroutines,
    Tweens,
    Render,
    DestructionAndSceneLoading,
    FrameEndHooks,
}

/// <summary>
/// Who allocated managed memory during a frame: the world measures each behaviour callback, the physics step, the
/// contact callbacks, coroutines, tweens, the renderer, destruction and the end-of-frame hooks, and books the bytes
/// under the callback's name (the behaviour's type and method); game services may book finer sources inside those
/// (the timer service books each timer callback), and bytes booked inside a source are not counted again in it.
/// Off unless installed on a world (<see cref="World.AllocationTrace"/>); tools print the frames that allocated and
/// their sources.
/// </summary>
public sealed class AllocationTrace
{
    /// <summary>A point to book from: the thread's allocation count and the bytes booked so far.</summary>
    public readonly record struct Mark(long Allocated, long Booked);

    /// <summary>The names the trace books <see cref="FrameWork"/> under, in its order.</summary>
    private static readonly string[] WorkNames =
        ["physics step", "contact callbacks", "coroutines", "tweens", "render", "destruction and scene loading", "frame-end hooks"];

    private readonly Dictionary<(Type?, string), string> m_Names = new();
    private readonly Dictionary<string, long> m_Frame = new();
    private long m_FrameStart;
    private long m_Booked;

    /// <summary>Bytes allocated by each source in the frame that just ended (cleared when the next one begins).</summary>
    public IReadOnlyDictionary<string, long> LastFrame => m_Frame;
    /// <summary>All bytes of the frame that just ended, measured sources or not.</summary>
    public long LastFrameBytes { get; private set; }

    internal void BeginFrame()
    {
        m_Frame.Clear();
        m_FrameStart = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void EndFrame() => LastFrameBytes = GC.GetAllocatedBytesForCurrentThread() - m_FrameStart;

    public Mark Now() => new(GC.GetAllocatedBytesForCurrentThread(), m_Booked);

    /// <summary>
    /// Books what was allocated between <paramref name="since"/> and <paramref name="until"/> (both taken with
    /// <see cref="Now"/>), less what was booked in between, under the source; returns a mark after the bookkeeping.
    /// </summary>
    public Mark Book(Mark since, Mark until, Type? type, string what)
    {
        long bytes = until.Allocated - since.Allocated - (until.Booked - since.Booked);
        if (bytes > 0)
        {
            if (!m_Names.TryGetValue((type, what), out var name))
                m_Names[(type, what)] = name = type == null ? what : $"{type.Name}.{what}";
            m_Frame[name] = m_Frame.GetValueOrDefault(name) + bytes;
            m_Booked += bytes;
        }
        // The bookkeeping's own strings and slots belong to no source: count them as booked.
        long now = GC.GetAllocatedBytesForCurrentThread();
        m_Booked += now - until.Allocated;
        return new Mark(now, m_Booked);
    }

    /// <summary>Books from <paramref name="since"/> to now.</summary>
    public Mark Book(Mark since, Type? type, string what) => Book(since, Now(), type, what);

    /// <summary>Books from <paramref name="since"/> to now under the world's own <paramref name="work"/>.</summary>
    internal Mark Book(Mark since, FrameWork work) => Book(since, Now(), null, WorkNames[(int)work]);
}
