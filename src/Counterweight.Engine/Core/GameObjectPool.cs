namespace Counterweight.Engine;

/// <summary>
/// Copies of templates used again instead of being made and destroyed each time: a rope of twenty links built and
/// taken down over and over made about 7 KB of garbage per link. <see cref="Take"/> stands for
/// <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/> and <see cref="Recycle"/> for
/// <see cref="EngineObject.Destroy"/>: a recycled copy leaves the physics and the renderer at once, exactly as a
/// destroyed one does, and at the end of the frame, where a destroyed one is disposed of, it is parked outside every
/// scene. Taken again it gets the template's data back and goes through the same when-enabled steps, in the same
/// order, as a fresh copy, and its colliders draw new ids: the physics sees the calls a fresh copy would make, so a
/// play is step for step the one it would be without the pool. One per world (<see cref="Of"/>).
/// </summary>
public sealed class GameObjectPool
{
    /// <summary>Parked copies kept at most; beyond that a recycled copy is disposed of as a destroyed one is.</summary>
    public const int MaxParked = 4096;

    private readonly Dictionary<GameObject, Stack<GameObject>> m_Parked = new(ReferenceEqualityComparer.Instance);
    private int m_ParkedCount;
    internal readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
    internal readonly List<GameObject> TreeScratch = new();

    /// <summary>The pool of the current world, made on first use.</summary>
    public static GameObjectPool Of(World world) => world.GetOrAddService<GameObjectPool>();

    /// <summary>Copies parked and ready to be taken.</summary>
    public int ParkedCount => m_ParkedCount;

    /// <summary>A copy of <paramref name="original"/> under <paramref name="parent"/> with the template's local pose: a parked one when there is one.</summary>
    public GameObject Take(GameObject original, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (m_Parked.TryGetValue(original, out var stack))
        {
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                m_ParkedCount--;
                if (copy.IsDisposedOf) continue; // destroyed at once while parked
                // A copy whose tree no longer matches the template (a component removed while it was out) is dropped.
                if (World.Current.Revive(copy, original, parent, this)) return copy;
            }
        }
        var fresh = EngineObject.Instantiate(original, parent, false);
        fresh.PooledFrom = original;
        return fresh;
    }

    /// <summary>Destroys a copy taken from this pool, parking it at the end of the frame; any other object is simply destroyed.</summary>
    public void Recycle(GameObject? copy)
    {
        if (copy is null || copy.IsDestroyed) return;
        if (copy.PooledFrom != null && m_ParkedCount < MaxParked) copy.RecycleTo = this;
        EngineObject.Destroy(copy);
    }

    /// <summary>Copies parked for this template.</summary>
    public int ParkedFor(GameObject original) => m_Parked.TryGetValue(original, out var stack) ? stack.Count : 0;

    /// <summary>
    /// Makes copies ahead of need until <paramref name="count"/> are parked, while a level is being built (its
    /// allocation goes there instead of into play). They never ran: taken, they wake as fresh copies do.
    /// </summary>
    public void Prewarm(GameObject original, int count)
    {
        ArgumentNullException.ThrowIfNull(original);
        int missing = Math.Min(count, MaxParked - m_ParkedCount) - ParkedFor(original);
        if (missing <= 0) return;
        var world = World.Current;
        // Made under an inactive holder, so that no creation step runs and nothing enters the physics.
        var holder = new GameObject("PoolWarmUp");
        holder.SetActive(false);
        for (int i = 0; i < missing; i++)
        {
            var copy = EngineObject.Instantiate(original, holder.Transform, false);
            copy.PooledFrom = original;
            world.ParkUnused(copy);
            Add(copy);
        }
        EngineObject.DestroyImmediate(holder);
        // Their rigid bodies will want the physics' own objects when taken: those are made now too.
        int bodies = original.GetComponentsInChildren<Rigidbody>(includeInactive: true).Length;
        if (bodies > 0) PhysicsWorld.Get().AddSpareBodies(missing * bodies);
    }

    internal void Add(GameObject copy)
    {
        var original = copy.PooledFrom!;
        if (!m_Parked.TryGetValue(original, out var stack)) m_Parked[original] = stack = new Stack<GameObject>();
        stack.Push(copy);
        m_ParkedCount++;
    }

    internal bool HasRoom => m_ParkedCount < MaxParked;
}
