using System.Collections;

namespace Counterweight.Engine;

/// <summary>A wait of game (scaled) time inside a coroutine.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A wait of real (unscaled) time inside a coroutine.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A wait until a condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Something a coroutine can wait for until it reports done.</summary>
public interface IYieldInstruction
{
    bool IsDone { get; }
}

/// <summary>A running per-frame resumable task; yield it to wait for its end.</summary>
public sealed class Coroutine : IYieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Behaviour Owner = null!;
    internal double ResumeGameTime = double.NegativeInfinity;
    internal double ResumeRealTime = double.NegativeInfinity;
    internal object? WaitingOn;
    public bool IsDone { get; internal set; }
}

/// <summary>Runs coroutines once per frame after the Update steps.</summary>
public sealed class CoroutineScheduler
{
    private readonly World m_World;
    private readonly List<Coroutine> m_Running = new();

    internal CoroutineScheduler(World world) => m_World = world;

    public int Count => m_Running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine { Owner = owner };
        co.Stack.Push(routine);
        if (!owner.IsActiveAndEnabled)
        {
            Log.Error($"Coroutine cannot be started on inactive {owner.GetType().Name} of {owner.GameObject.Path}");
            co.IsDone = true;
            return co;
        }
        m_Running.Add(co);
        Advance(co); // runs to its first yield at once
        return co;
    }

    internal void Stop(Coroutine? co)
    {
        if (co == null) return;
        co.IsDone = true;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in m_Running) if (co.Owner == owner) co.IsDone = true;
    }

    internal void Tick()
    {
        for (int i = 0; i < m_Running.Count; i++)
        {
            var co = m_Running[i];
            if (co.IsDone) continue;
            if (!EngineObject.Alive(co.Owner) || !co.Owner.IsActiveAndEnabled) { co.IsDone = true; continue; }
            if (!Ready(co)) continue;
            Advance(co);
        }
        m_Running.RemoveAll(static c => c.IsDone);
    }

    private bool Ready(Coroutine co)
    {
        var t = m_World.Time;
        switch (co.WaitingOn)
        {
            case null: return true;
            // Waits are given in float seconds: allow for float-to-double rounding so 0.1 s after five 0.02 s frames is due.
            case WaitForSeconds: return t.GameTime >= co.ResumeGameTime - 1e-6;
            case WaitForSecondsRealtime: return t.RealTime >= co.ResumeRealTime - 1e-6;
            case WaitUntil w: return w.Condition();
            case IYieldInstruction y: return y.IsDone;
            default: return true;
        }
    }

    private void Advance(Coroutine co)
    {
        co.WaitingOn = null;
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Coroutine of {co.Owner.GetType().Name} on {co.Owner.GameObject.Path}");
                co.IsDone = true;
                return;
            }
            if (!moved) { co.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested: co.Stack.Push(nested); continue;
                case WaitForSeconds w: co.ResumeGameTime = m_World.Time.GameTime + w.Seconds; break;
                case WaitForSecondsRealtime r: co.ResumeRealTime = m_World.Time.RealTime + r.Seconds; break;
            }
            co.WaitingOn = y;
            return;
        }
        co.IsDone = true;
    }
}
