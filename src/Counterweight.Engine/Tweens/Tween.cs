namespace Counterweight.Engine;

public enum Ease { Linear, OutQuad, InOutQuad }

/// <summary>
/// A running tween: a value moved over time on frame time. It starts after its delay, reads its start value then,
/// and completes once. A tween whose target object was destroyed stops without completing.
/// </summary>
public abstract class Tweener
{
    private Action? m_OnComplete;
    private float m_Delay;
    private bool m_Started;

    protected Tweener(float duration) => Duration = Math.Max(0f, duration);

    /// <summary>Seconds from start to end, not counting the delay.</summary>
    public float Duration { get; protected set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public object? Target { get; private set; }
    public float Delay => m_Delay;

    /// <summary>The sequence this tween plays in; the runner leaves it to its sequence.</summary>
    internal Sequence? Owner { get; set; }

    /// <summary>Seconds played since the delay ended.</summary>
    protected float Elapsed { get; private set; }

    public Tweener SetEase(Ease ease) { Ease = ease; return this; }
    public Tweener SetDelay(float seconds) { m_Delay = Math.Max(0f, seconds); return this; }
    public Tweener OnComplete(Action? callback) { m_OnComplete = callback; return this; }
    public Tweener SetTarget(object? target) { Target = target; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled || IsComplete) return;
        if (complete)
        {
            if (!TargetGone()) { EnsureStarted(); JumpToEnd(); }
            Finish();
            return;
        }
        IsKilled = true;
    }

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds. Returns the time left over once the tween has ended (0 or more),
    /// or -1 while it is still running; sequences pass the left-over time on to the next item.
    /// </summary>
    internal float Advance(float dt)
    {
        if (IsKilled) return 0f;
        if (IsComplete) return dt;
        if (TargetGone()) { IsKilled = true; return 0f; }
        if (m_Delay > 0f)
        {
            m_Delay -= dt;
            if (m_Delay > 0f) return -1f;
            dt = -m_Delay;
            m_Delay = 0f;
        }
        EnsureStarted();
        Elapsed += dt;
        float left = Play(dt);
        if (left >= 0f) Finish();
        return left;
    }

    /// <summary>Plays <paramref name="dt"/> more seconds; returns the left-over time when done, else -1.</summary>
    protected virtual float Play(float dt)
    {
        float t = Duration <= 0f ? 1f : Math.Min(1f, Elapsed / Duration);
        Apply(t >= 1f ? 1f : Eased(t));
        return t >= 1f ? Math.Max(0f, Elapsed - Duration) : -1f;
    }

    /// <summary>Reads the start value; called once, when the delay has passed.</summary>
    protected virtual void OnStart() { }

    /// <summary>Puts the value at its end (a kill that completes).</summary>
    protected virtual void JumpToEnd() => Apply(1f);

    /// <summary>Sets the value for progress <paramref name="t"/> in 0 to 1 (already eased; exactly 1 at the end).</summary>
    protected abstract void Apply(float t);

    private void EnsureStarted()
    {
        if (m_Started) return;
        m_Started = true;
        OnStart();
    }

    private bool TargetGone() => Target is EngineObject o && o.IsDestroyed;

    private void Finish()
    {
        IsComplete = true;
        try { m_OnComplete?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Tween completion"); }
    }

    private float Eased(float t) => Ease switch
    {
        Ease.Linear => t,
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (-2f * t + 2f) * (-2f * t + 2f) / 2f,
        _ => t,
    };
}

/// <summary>Runs the tweens of one world once a frame.</summary>
public sealed class TweenRunner : ITweenSystem
{
    private readonly List<Tweener> m_Active = new();
    private readonly List<Tweener> m_Adding = new();

    public int Count => m_Active.Count + m_Adding.Count;

    public void Add(Tweener t) => m_Adding.Add(t);

    public void Update(float deltaTime)
    {
        if (m_Adding.Count > 0) { m_Active.AddRange(m_Adding); m_Adding.Clear(); }
        for (int i = 0; i < m_Active.Count; i++)
        {
            var t = m_Active[i];
            if (t.Owner != null) continue; // its sequence plays it
            try { t.Advance(deltaTime); }
            catch (Exception e) { Log.Exception(e, "Tween"); t.Kill(); }
        }
        m_Active.RemoveAll(static t => t.IsComplete || t.IsKilled || t.Owner != null);
    }

    /// <summary>Stops every tween aimed at <paramref name="target"/>; returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        int n = 0;
        n += KillIn(m_Active, target, complete);
        n += KillIn(m_Adding, target, complete);
        return n;
    }

    private static int KillIn(List<Tweener> list, object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Owner != null || t.IsComplete || t.IsKilled || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>The runner of the current world, installed on first use.</summary>
    public static TweenRunner Current
    {
        get
        {
            var w = World.Current;
            if (w.Tweens is TweenRunner r) return r;
            r = new TweenRunner();
            w.Tweens = r;
            return r;
        }
    }
}
