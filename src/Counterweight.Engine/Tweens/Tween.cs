namespace Counterweight.Engine;

public enum Ease { Linear, OutQuad, InOutQuad }

/// <summary>A running tween: a value moved over time on frame time.</summary>
public abstract class Tweener
{
    private Action? m_OnComplete;
    private float m_Delay;
    private float m_Elapsed;

    protected Tweener(float duration) => Duration = Math.Max(0f, duration);

    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public object? Target { get; private set; }

    public Tweener SetEase(Ease ease) { Ease = ease; return this; }
    public Tweener SetDelay(float seconds) { m_Delay = Math.Max(0f, seconds); return this; }
    public Tweener OnComplete(Action? callback) { m_OnComplete = callback; return this; }
    public Tweener SetTarget(object? target) { Target = target; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled || IsComplete) return;
        if (complete) { Apply(1f); Finish(); }
        IsKilled = true;
    }

    /// <summary>Advances by frame time; returns false once finished.</summary>
    internal bool Advance(float dt)
    {
        if (IsKilled || IsComplete) return false;
        if (m_Delay > 0f)
        {
            m_Delay -= dt;
            if (m_Delay > 0f) return true;
            dt = -m_Delay;
            m_Delay = 0f;
        }
        m_Elapsed += dt;
        float t = Duration <= 0f ? 1f : Math.Min(1f, m_Elapsed / Duration);
        Apply(Eased(t));
        if (t >= 1f) { Finish(); return false; }
        return true;
    }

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
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        _ => t,
    };

    /// <summary>Sets the value for progress <paramref name="t"/> in 0 to 1 (already eased).</summary>
    protected abstract void Apply(float t);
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
        for (int i = 0; i < m_Active.Count; i++) m_Active[i].Advance(deltaTime);
        m_Active.RemoveAll(static t => t.IsComplete || t.IsKilled);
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

/// <summary>Starts tweens in the current world.</summary>
public static partial class Tween
{
    /// <summary>Types <paramref name="endValue"/> into a text over <paramref name="duration"/> seconds; with rich text, tags appear whole.</summary>
    public static Tweener Text(Func<string> getter, Action<string> setter, string endValue, float duration, bool richText = true)
    {
        var t = new TextTweener(getter(), endValue, setter, duration, richText);
        TweenRunner.Current.Add(t);
        return t;
    }

    private sealed class TextTweener(string start, string end, Action<string> setter, float duration, bool richText) : Tweener(duration)
    {
        private readonly List<(int Start, int Length)> m_Units = Split(end, richText);

        protected override void Apply(float t)
        {
            // Reveal the end text unit by unit (a tag is one unit of zero width); the start text gives way as it is covered.
            int visible = 0;
            foreach (var u in m_Units) if (u.Length > 0 && end[u.Start] != '<') visible++;
            int show = (int)MathF.Floor(t * visible + 1e-4f);
            var sb = new System.Text.StringBuilder();
            int shown = 0;
            foreach (var u in m_Units)
            {
                bool isTag = richText && end[u.Start] == '<' && u.Length > 1;
                if (!isTag)
                {
                    if (shown >= show) break;
                    shown++;
                }
                sb.Append(end, u.Start, u.Length);
            }
            if (shown < start.Length && show < visible && start.Length > 0)
                sb.Append(start, Math.Min(shown, start.Length), start.Length - Math.Min(shown, start.Length));
            setter(t >= 1f ? end : sb.ToString());
        }

        private static List<(int, int)> Split(string s, bool richText)
        {
            var units = new List<(int, int)>();
            for (int i = 0; i < s.Length;)
            {
                if (richText && s[i] == '<')
                {
                    int close = s.IndexOf('>', i);
                    if (close > i) { units.Add((i, close - i + 1)); i = close + 1; continue; }
                }
                int len = char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? 2 : 1;
                units.Add((i, len));
                i += len;
            }
            return units;
        }
    }
}
