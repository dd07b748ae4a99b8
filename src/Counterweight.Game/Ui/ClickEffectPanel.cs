using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Ui;

/// <summary>
/// Shows a short effect wherever the player touches, over any panel and during play alike, from a pool of effect
/// objects that grows to the most effects alive at once.
/// </summary>
public sealed class ClickEffectPanel : Behaviour
{
    /// <summary>Seconds an effect stays.</summary>
    public float m_Duration = 0.5f;
    public GameObject? m_ClickEffect;
    private Queue<GameObject> m_EffectQueue = new();
    private RectTransform? m_SelfRect;

    // One return task per effect object, made once, so a reused effect allocates nothing.
    private readonly Dictionary<GameObject, TimeMgr.TimeTask> m_Returns = new();

    /// <summary>Effect objects made so far.</summary>
    public int EffectCount { get; private set; }
    public int FreeEffectCount => m_EffectQueue.Count;

    /// <summary>Effects made when the layer starts: the first taps of a play (a tap and a double tap) made theirs then, 2 KB each.</summary>
    public const int PreparedEffects = 2;

    protected override void Start()
    {
        m_EffectQueue = new Queue<GameObject>(10);
        m_SelfRect = RectTransform.Of(GameObject);
        if (m_ClickEffect == null || m_SelfRect == null) return;
        for (int i = 0; i < PreparedEffects; i++)
        {
            // Under the layer at once, hidden as the template is, with its return task: a tap then only shows it.
            var copy = EngineObject.Instantiate(m_ClickEffect, m_SelfRect.Transform, false);
            copy.SetActive(false);
            EffectCount++;
            m_Returns[copy] = new TimeMgr.TimeTask(m_Duration, false, MakeReturn(copy), false);
            m_EffectQueue.Enqueue(copy);
        }
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || m_SelfRect == null) return;
        if (!m_SelfRect.ScreenPointToLocalPoint(Input.MousePosition, out var local)) local = Vector2.Zero;
        var effect = GetEffect();
        if (effect == null) return;
        effect.Transform.SetParent(m_SelfRect.Transform, true);
        effect.Transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
        if (!m_Returns.TryGetValue(effect, out var back)) m_Returns[effect] = back = new TimeMgr.TimeTask(m_Duration, false, MakeReturn(effect), false);
        // The effect was back in the queue, so its task has run: start it again from the full duration.
        back.timeDelay = m_Duration;
        TimeMgr.Instance?.AddTask(back);
    }

    // Its own method: a lambda in Update would make its captured state on every frame, tap or not.
    private Action MakeReturn(GameObject effect) => () =>
    {
        if (!EngineObject.Alive(effect)) return;
        effect.SetActive(false);
        m_EffectQueue.Enqueue(effect);
    };

    /// <summary>A free effect, shown; or a new copy of the template when none is free.</summary>
    public GameObject? GetEffect()
    {
        if (m_EffectQueue.Count > 0)
        {
            var free = m_EffectQueue.Dequeue();
            free.SetActive(true);
            return free;
        }
        if (m_ClickEffect == null) return null;
        var copy = EngineObject.Instantiate(m_ClickEffect);
        // The template is kept hidden in the layout; its copies are what shows.
        copy.SetActive(true);
        EffectCount++;
        return copy;
    }
}

/// <summary>The touch effect's own motion: it grows and fades over the effect's life.</summary>
public sealed class ClickEffectAnim : Behaviour
{
    public float Seconds = 0.5f;
    public float FromScale = 0.4f;
    public float ToScale = 1.2f;

    private Graphic? m_Graphic;
    private float m_Age;

    protected override void Awake() => m_Graphic = GetComponent<Graphic>();

    protected override void OnEnable() => m_Age = 0f;

    protected override void Update()
    {
        m_Age += Time.DeltaTime;
        float t = Seconds > 0f ? Math.Clamp(m_Age / Seconds, 0f, 1f) : 1f;
        float s = FromScale + (ToScale - FromScale) * t;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (m_Graphic != null) m_Graphic.Color = m_Graphic.Color with { A = 1f - t * t };
    }
}
