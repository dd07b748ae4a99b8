/*
 * Gives document tests components whose filled values and lifecycle steps can be checked. DocProbe
 * appends its steps to a list kept as a service of the current world, so a world must exist before
 * Events is read. Other types here refuse construction or share a simple name.
 */
using System.Numerics;

namespace Counterweight.Engine.Tests.Documents;

public enum ProbeMode { Idle, Cut, Combine, Stage2 }

public sealed class ProbeSettings
{
    public int Count;
    public string Label { get; set; } = "";
}

/// <summary>A component with one field of every kind a document can fill; it records its steps.</summary>
public sealed class DocProbe : Behaviour
{
    /// <summary>The steps of this run's probes (each test's run records its own).</summary>
    public static List<string> Events => World.Current.GetOrAddService<EventRecord>();

    /// <summary>
    /// A private type of its own, so the service is requested by a type that outside code can't
    /// name.
    /// </summary>
    private sealed class EventRecord : List<string> { }

    public string Label = "";
    public int Count;
    public float Speed;
    public double Precise;
    public bool Flag;
    public long Big;
    public ProbeMode Mode;
    public Vector2 Size;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Color Other;
    public int[] Numbers = [];
    public List<string> Words = new();
    public ProbeSettings? Settings;
    public int? Maybe;
    public GameObject? Focus;
    public Transform? FocusTransform;
    public DocProbe? Partner;
    public DocMarker? Marker;
    public GameObject? ByPath;
    public TextAsset? Table;
    public GameObject? Prefab;
    public DocMarker[] Markers = [];
    /// <summary>
    /// Starts at -1, so a filled-in 0 differs from an untouched field.
    /// </summary>
    [SerializeField] private int m_Hidden = -1;
    public int Hidden => m_Hidden;
    public float Property { get; set; }
    /// <summary>
    /// Reading gives 0, but assigning any value throws.
    /// </summary>
    public int Explosive { get => 0; set => throw new InvalidOperationException("no explosives"); }

    /// <summary>
    /// Records values as they stand when Awake runs: Label "a", Count 3 and no partner give
    /// "a.Awake(Count=3,Partner=-)".
    /// </summary>
    protected internal override void Awake() => Events.Add($"{Label}.Awake(Count={Count},Partner={Partner?.Label ?? "-"})");
    protected internal override void OnEnable() => Events.Add($"{Label}.OnEnable");
    protected internal override void Start() => Events.Add($"{Label}.Start");
    protected internal override void OnDestroy() => Events.Add($"{Label}.OnDestroy");
}

public sealed class DocMarker : Component
{
    public string Note = "";
    public GameObject? Self;
}

public sealed class DocBroken : Component
{
    public DocBroken() => throw new InvalidOperationException("broken on purpose");
}

/// <summary>
/// Both nested types have the simple name DocTwin; only the enclosing class tells them apart.
/// </summary>
public static class TwinA { public sealed class DocTwin : Component; }
public static class TwinB { public sealed class DocTwin : Component; }
