namespace Counterweight.Engine;

/// <summary>
/// Tweens, pauses and callbacks played one after another on frame time. Time left over when an item ends goes to
/// the next one, so a sequence lasts the sum of its parts whatever the frame length. Items are appended before it
/// starts playing (the frame after it was made).
/// </summary>
public sealed class Sequence : Tweener
{
    private readonly List<Item> m_Items = new();
    private int m_Index;
    private float m_IntervalLeft = -1f;

    internal Sequence() : base(0f) { }

    /// <summary>Plays <paramref name="tween"/> after everything appended before; the sequence takes it over from the runner.</summary>
    public Sequence Append(Tweener tween)
    {
        if (tween == this || tween.Owner != null) { Log.Error("Tween sequence: a tween can be in one sequence only"); return this; }
        tween.Owner = this;
        m_Items.Add(new Item(tween, 0f, null));
        Duration += tween.Delay + tween.Duration;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the next item.</summary>
    public Sequence AppendInterval(float seconds)
    {
        float s = Math.Max(0f, seconds);
        m_Items.Add(new Item(null, s, null));
        Duration += s;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence gets here.</summary>
    public Sequence AppendCallback(Action callback)
    {
        m_Items.Add(new Item(null, 0f, callback));
        return this;
    }

    protected override void Apply(float t) { }

    protected override float Play(float dt)
    {
        while (m_Index < m_Items.Count)
        {
            var item = m_Items[m_Index];
            if (item.Tween != null)
            {
                float left = item.Tween.Advance(dt);
                if (left < 0f) return -1f;
                dt = left;
            }
            else if (item.Callback != null)
            {
                try { item.Callback(); }
                catch (Exception e) { Log.Exception(e, "Tween sequence callback"); }
            }
            else
            {
                if (m_IntervalLeft < 0f) m_IntervalLeft = item.Seconds;
                m_IntervalLeft -= dt;
                if (m_IntervalLeft > 0f) return -1f;
                dt = -m_IntervalLeft;
                m_IntervalLeft = -1f;
            }
            m_Index++;
        }
        return dt;
    }

    protected override void JumpToEnd()
    {
        for (; m_Index < m_Items.Count; m_Index++)
        {
            var item = m_Items[m_Index];
            if (item.Tween != null) item.Tween.Kill(complete: true);
            else if (item.Callback != null)
            {
                try { item.Callback(); }
                catch (Exception e) { Log.Exception(e, "Tween sequence callback"); }
            }
        }
    }

    private readonly record struct Item(Tweener? Tween, float Seconds, Action? Callback);
}
