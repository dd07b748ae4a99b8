using Counterweight.Engine;

namespace Counterweight.Game.Ui;

/// <summary>
/// Floating notices any part of the game raises with an English text: translated, shown in a notice item that
/// rests, rises and vanishes, and the item is reused afterwards. Several can run at once.
/// </summary>
public class TipPanel : BasePanel
{
    public TipItem? m_TipItem;
    private Queue<TipItem> m_Items = new();
    /// <summary>Held; not used.</summary>
    public string? info;

    private readonly List<string> m_Shown = new();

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
        m_Shown.Add(info);
        GetLanguage(ref info);
        Open();
        if (m_TipItem == null) return;
        TipItem item;
        if (m_Items.Count == 0)
        {
            var copy = EngineObject.Instantiate(m_TipItem.GameObject);
            Frame.MyTools.SetParent(copy.Transform, m_TipItem.Transform.Parent ?? Transform);
            item = copy.GetComponent<TipItem>()!;
            ItemCount++;
        }
        else item = m_Items.Dequeue();
        item.Show(info, () => m_Items.Enqueue(item));
    }
}
