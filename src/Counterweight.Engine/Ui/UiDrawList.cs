namespace Counterweight.Engine.Ui;

public enum UiDrawKind { Image, Text, Caret }

/// <summary>One thing to draw: an image, a label (plain or rich) or an input field's caret.</summary>
public readonly record struct UiDrawItem(UiDrawKind Kind, Graphic? Graphic, InputField? Field);

/// <summary>
/// Everything the UI draws this frame, back to front: root canvases by <see cref="Canvas.SortOrder"/> (ties in
/// enabling order), inside each the hierarchy depth first (an object's graphics in component order, then its
/// children in sibling order), an input field's caret after the field's subtree. Inactive objects and disabled
/// components are left out with everything under them. Hit testing walks the same list front to back.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawItem> m_Items = new();
    private readonly List<Canvas> m_Canvases = new();

    public IReadOnlyList<UiDrawItem> Items => m_Items;
    /// <summary>Indexed access (a foreach over <see cref="Items"/> allocates its enumerator).</summary>
    public int Count => m_Items.Count;
    public UiDrawItem this[int index] => m_Items[index];
    public IReadOnlyList<Canvas> Canvases => m_Canvases;

    /// <summary>Collects the current world's UI; no allocation once the lists have grown.</summary>
    public void Rebuild()
    {
        m_Items.Clear();
        UiRegistry.Current.SortedRootCanvases(m_Canvases);
        foreach (var canvas in m_Canvases) Visit(canvas.GameObject);
        for (int i = 0; i < m_Items.Count; i++)
            if (m_Items[i].Graphic is { } g) g.DrawIndex = i;
    }

    private void Visit(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        InputField? field = null;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Graphic g && g.IsActiveAndEnabled)
                m_Items.Add(new UiDrawItem(g is Label ? UiDrawKind.Text : UiDrawKind.Image, g, null));
            else if (c is InputField f && f.IsActiveAndEnabled) field = f;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject);
        if (field != null && field.CaretVisible) m_Items.Add(new UiDrawItem(UiDrawKind.Caret, null, field));
    }
}
