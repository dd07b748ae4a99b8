namespace Counterweight.Engine.Ui;

/// <summary>
/// A list of callbacks a widget raises (a button's click). A failing listener is logged and the others still run.
/// Listeners added or removed while it is raised take effect from the next raise.
/// </summary>
public sealed class UiEvent
{
    private Action[] m_Listeners = [];

    public int ListenerCount => m_Listeners.Length;
    public void AddListener(Action listener) { if (listener != null) m_Listeners = [.. m_Listeners, listener]; }
    public void RemoveListener(Action listener) => m_Listeners = UiEventList.Without(m_Listeners, listener);
    public void RemoveAllListeners() => m_Listeners = [];

    public void Invoke()
    {
        var snapshot = m_Listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }
}

/// <summary>A list of callbacks that receive a value (a slider's value, an input field's text, pointer data).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] m_Listeners = [];

    public int ListenerCount => m_Listeners.Length;
    public void AddListener(Action<T> listener) { if (listener != null) m_Listeners = [.. m_Listeners, listener]; }
    public void RemoveListener(Action<T> listener) => m_Listeners = UiEventList.Without(m_Listeners, listener);
    public void RemoveAllListeners() => m_Listeners = [];

    public void Invoke(T value)
    {
        var snapshot = m_Listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }
}

internal static class UiEventList
{
    /// <summary>The array without the last occurrence of the listener (as removing a delegate from a multicast does).</summary>
    public static TDelegate[] Without<TDelegate>(TDelegate[] list, TDelegate listener) where TDelegate : Delegate
    {
        for (int i = list.Length - 1; i >= 0; i--)
        {
            if (!Equals(list[i], listener)) continue;
            var copy = new TDelegate[list.Length - 1];
            Array.Copy(list, 0, copy, 0, i);
            Array.Copy(list, i + 1, copy, i, list.Length - i - 1);
            return copy;
        }
        return list;
    }
}
