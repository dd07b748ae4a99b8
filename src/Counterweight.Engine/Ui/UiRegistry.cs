namespace Counterweight.Engine.Ui;

/// <summary>The world's enabled root canvases and its event system, hung on <see cref="World.Services"/>.</summary>
internal sealed class UiRegistry
{
    private readonly List<Canvas> m_Canvases = new();

    public static UiRegistry Current => World.Current.GetOrAddService<UiRegistry>();

    public EventSystem? EventSystem;

    public void AddCanvas(Canvas c) { if (!m_Canvases.Contains(c)) m_Canvases.Add(c); }
    public void RemoveCanvas(Canvas c) => m_Canvases.Remove(c);

    /// <summary>The enabled root canvases in draw order: by sort order, ties in the order they were enabled.</summary>
    public List<Canvas> SortedRootCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in m_Canvases)
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.IsRootCanvas) into.Add(c);
        // Insertion sort: stable and allocation-free for the handful of canvases a game has.
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortOrder > x.SortOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }
        return into;
    }
}
