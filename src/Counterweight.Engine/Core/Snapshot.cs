using System.Buffers;

namespace Counterweight.Engine;

/// <summary>
/// A copy of a list to walk while the walk may change the list (a creation step adding a component, a callback
/// destroying a child). The copy is rented and given back: the lifecycle walks run for every object a rope build or
/// a level's failure makes or destroys, and copying with ToArray made two arrays per object each time.
/// </summary>
internal readonly ref struct Snapshot<T> where T : class
{
    private readonly T[] m_Items;

    public Snapshot(IReadOnlyList<T> list)
    {
        Count = list.Count;
        m_Items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        for (int i = 0; i < Count; i++) m_Items[i] = list[i];
    }

    public int Count { get; }

    public T this[int index] => m_Items[index];

    public void Dispose()
    {
        if (m_Items.Length == 0) return;
        // Cleared, so that the pool's arrays hold no object alive.
        Array.Clear(m_Items, 0, Count);
        ArrayPool<T>.Shared.Return(m_Items);
    }
}
