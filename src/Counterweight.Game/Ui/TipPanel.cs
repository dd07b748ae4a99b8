using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Play;

namespace Counterweight.Game.Ui;

/// <summary>
/// Floating notices any part of the game raises with an English text: translated, shown in a notice
/// item that rests, rises and vanishes, and the item is reused afterwards. Several can run at once, but never two
/// of one text: raising a notice that is still on screen starts that one over. While a form is open (the real-name
/// panel) a notice's path is moved clear of the form's text: it rests above the text and rises away from it, or,
/// with no room above, rests below and sinks away.
/// </summary>
public class TipPanel : BasePanel, IPlayTips
{
    public TipItem? m_TipItem;
    private Queue<TipItem> m_Items = new();
    /// <summary>Held; not used.</summary>
    public string? info;

    private readonly List<string> m_Shown = new();
    private readonly List<TipItem> m_Made = new();
    private IFormPanel[]? m_Forms;

    /// <summary>Pixels kept between a notice and a form's text.</summary>
    public const float FormMargin = 8f;

    /// <summary>The notices raised so far in this run, as raised (before translation), newest last.</summary>
    public IReadOnlyList<string> ShownTips => m_Shown;
    public string? LastTip => m_Shown.Count > 0 ? m_Shown[^1] : null;
    /// <summary>Notice items made so far (the pool grows to the most notices running at once).</summary>
    public int ItemCount { get; private set; }
    public int FreeItemCount => m_Items.Count;

    protected override void Awake()
    {
        m_Items = new Queue<TipItem>();
        m_TipItem?.GameObject.SetActive(false);
    }

    public void ShowTip(string info)
    {
        string shown = info;
        GetLanguage(ref shown);
        Show(info, shown);
    }

    private void Show(string raised, string shown)
    {
        m_Shown.Add(raised);
        Open();
        if (m_TipItem == null) return;
        foreach (var running in m_Made)
            if (running.Running && running.m_Tip?.Text == shown) { running.Restart(); KeepClearOfForms(running); return; }
        TipItem item;
        if (m_Items.Count == 0)
        {
            var copy = EngineObject.Instantiate(m_TipItem.GameObject);
            Frame.MyTools.SetParent(copy.Transform, m_TipItem.Transform.Parent ?? Transform);
            item = copy.GetComponent<TipItem>()!;
            m_Made.Add(item);
            ItemCount++;
        }
        else item = m_Items.Dequeue();
        item.Show(shown, () => m_Items.Enqueue(item));
        KeepClearOfForms(item);
    }

    // A form may open while a notice runs (the real-name panel comes up after the save notice): paths follow it.
    protected override void LateUpdate()
    {
        for (int i = 0; i < m_Made.Count; i++)
            if (m_Made[i].Running) KeepClearOfForms(m_Made[i]);
    }

    private void KeepClearOfForms(TipItem item)
    {
        if (item.m_Tip == null) return;
        m_Forms ??= FindForms();
        bool any = false;
        UiRect area = default;
        foreach (var form in m_Forms)
        {
            if (!form.IsOpen || !form.TryGetTextArea(out var a)) continue;
            area = any ? UiRect.FromMinMax(System.Numerics.Vector2.Min(area.Min, a.Min), System.Numerics.Vector2.Max(area.Max, a.Max)) : a;
            any = true;
        }
        var (from, to) = any ? PathClearOf(item, area) : (0f, TipItem.RiseTo);
        if (item.Path != (from, to)) item.SetPath(from, to);
    }

    private IFormPanel[] FindForms()
    {
        var list = new List<IFormPanel>();
        if (UIManager.Instance is { } ui)
            foreach (var p in ui.Panels()) if (p is IFormPanel f) list.Add(f);
        return list.ToArray();
    }

    /// <summary>The notice's start and end (local heights) so that on its way it never covers <paramref name="area"/>.</summary>
    private static (float From, float To) PathClearOf(TipItem item, UiRect area)
    {
        // The whole notice, its box too: a box over a line of the form hides it as well as the notice's text would.
        var box = item.GetComponent<RectTransform>() ?? item.m_Tip!.RectTransform;
        float k = box.PixelScale.Y;
        if (k <= 0f) return (0f, TipItem.RiseTo);
        // The notice's rectangle with the notice at its origin.
        var r = box.ScreenRect;
        float y0 = r.Y - item.Transform.LocalPosition.Y * k, y1 = y0 + r.Height;
        bool sideBySide = r.XMax <= area.X || r.X >= area.XMax;
        // The way up from the origin passes the text only when the text lies above the origin's bottom edge.
        if (sideBySide || area.YMax + FormMargin <= y0 || area.Y - FormMargin >= y1 + TipItem.RiseTo * k) return (0f, TipItem.RiseTo);
        int height = World.Current.ScreenHeight;
        float above = (area.YMax + FormMargin - y0) / k;
        if (y1 + above * k <= height) return (above, above + TipItem.RiseTo);
        float below = (area.Y - FormMargin - y1) / k;
        if (y0 + below * k >= 0f) return (below, below - TipItem.RiseTo);
        return (above, above + TipItem.RiseTo);
    }
}
