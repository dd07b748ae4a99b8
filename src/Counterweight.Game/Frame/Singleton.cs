using Counterweight.Engine;

namespace Counterweight.Game.Frame;

/// <summary>
/// Base of the single-instance scene services. <see cref="Instance"/> finds the service in the loaded scenes
/// or creates it on first use; once a service of class T is destroyed through the base destruction step,
/// the class stays gone for the rest of the run. The cached service and that flag belong to the current world
/// (one run), so two worlds in one process never see each other's services.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    /// <summary>What one world knows of its T service.</summary>
    private sealed class Slot
    {
        public T? Instance;
        public bool Destroyed;
    }

    private static Slot SlotOf(World world)
    {
        var slot = world.GetService<Slot>();
        if (slot == null)
        {
            slot = new Slot();
            world.SetService(slot);
        }
        return slot;
    }

    /// <summary>Set once a service of class T has been destroyed through the base destruction step (in this run).</summary>
    public static bool IsDestoried
    {
        get { var slot = SlotOf(World.Current); lock (slot) return slot.Destroyed; }
    }

    /// <summary>True: the service goes with its scene. False: on creation it marks its object to survive scene loads.</summary>
    public bool LoadSceneIsDestory = true;

    public static T? Instance
    {
        get
        {
            // The slot is the run's: a lock on it never holds up another run's services.
            var slot = SlotOf(World.Current);
            lock (slot)
            {
                if (slot.Destroyed) return null;
                if (!EngineObject.Alive(slot.Instance))
                    slot.Instance = EngineObject.FindObjectOfType<T>()
                        ?? new GameObject(typeof(T).Name).AddComponent<T>();
                return slot.Instance;
            }
        }
    }

    protected override void Awake()
    {
        if (!LoadSceneIsDestory) EngineObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        var slot = SlotOf(World.Current);
        lock (slot) slot.Destroyed = true;
    }
}
