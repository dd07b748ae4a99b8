using Counterweight.Engine;

namespace Counterweight.Game.Frame;

/// <summary>
/// Base of the single-instance scene services. <see cref="Instance"/> finds the service in the loaded scenes
/// or creates it on first use; once a service of class T is destroyed through the base destruction step,
/// the class stays gone for the rest of the process.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? instance;
    private static readonly object _lock = new();
    // The world the cached instance lives in: a host that replaces the world must not get a service of the old one.
    private static World? s_InstanceWorld;

    static Singleton() => StaticsForTests.Register(ResetForTests);

    /// <summary>Set once a service of class T has been destroyed through the base destruction step.</summary>
    public static bool IsDestoried { get; private set; }

    /// <summary>True: the service goes with its scene. False: on creation it marks its object to survive scene loads.</summary>
    public bool LoadSceneIsDestory = true;

    public static T? Instance
    {
        get
        {
            lock (_lock)
            {
                if (IsDestoried) return null;
                if (!EngineObject.Alive(instance) || s_InstanceWorld != World.Current)
                {
                    instance = EngineObject.FindObjectOfType<T>()
                        ?? new GameObject(typeof(T).Name).AddComponent<T>();
                    s_InstanceWorld = World.Current;
                }
                return instance;
            }
        }
    }

    protected override void Awake()
    {
        if (!LoadSceneIsDestory) EngineObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        IsDestoried = true;
    }

    /// <summary>Forgets the cached instance and the destroyed flag of class T.</summary>
    internal static void ResetForTests()
    {
        lock (_lock)
        {
            instance = null;
            s_InstanceWorld = null;
            IsDestoried = false;
        }
    }
}
