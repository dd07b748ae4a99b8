namespace Counterweight.Engine;

/// <summary>
/// Who allocated managed memory during a frame: the world measures each behaviour callback, the physics step, the
/// contact callbacks, coroutines, tweens, the renderer, destruction and the end-of-frame hooks, and books the bytes
/// under the callback's name (the behaviour's type and method). Off unless installed on a world
/// (<see cref="World.AllocationTrace"/>); tools print the frames that allocated and their sources.
/// </summary>
public sealed class AllocationTrace
{
    private readonly Dictionary<(Type?, string), string> m_Names = new();
    private readonly Dictionary<string, long> m_Frame = new();
    private long m_FrameStart;

    /// <summary>Bytes allocated by each source in the frame that just ended (cleared when the next one begins).</summary>
    public IReadOnlyDictionary<string, long> LastFrame => m_Frame;
    /// <summary>All bytes of the frame that just ended, measured sources or not.</summary>
    public long LastFrameBytes { get; private set; }

    internal void BeginFrame()
    {
        m_Frame.Clear();
        m_FrameStart = Now;
    }

    internal void EndFrame() => LastFrameBytes = Now - m_FrameStart;

    internal static long Now => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Books the bytes allocated since <paramref name="since"/> (a <see cref="Now"/>) under the source; returns now.</summary>
    internal long Book(long since, Type? type, string what)
    {
        long now = Now;
        long bytes = now - since;
        if (bytes <= 0) return now;
        if (!m_Names.TryGetValue((type, what), out var name))
            m_Names[(type, what)] = name = type == null ? what : $"{type.Name}.{what}";
        m_Frame[name] = m_Frame.GetValueOrDefault(name) + bytes;
        // The bookkeeping's own strings and slots are not the source's.
        return Now;
    }
}
