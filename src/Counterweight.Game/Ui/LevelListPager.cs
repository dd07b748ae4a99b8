using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Ui;

namespace Counterweight.Game.Ui;

/// <summary>
/// Lays the active entries of the level list out in a grid that fits its rectangle, one page at a time, so the
/// list takes any number of levels at any window shape. The mouse wheel, a sideways drag over the list, the
/// arrow keys and the two arrow buttons turn the pages; entries of other pages are hidden and take no clicks.
/// </summary>
public sealed class LevelListPager : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Cell of one entry and the gap between cells, canvas units.</summary>
    public Vector2 CellSize = new(190, 230);
    public Vector2 Spacing = new(28, 24);
    /// <summary>A drag this far sideways turns a page.</summary>
    public float DragPageDistance = 60f;
    public UIButton? PrevBtn;
    public UIButton? NextBtn;
    /// <summary>Shows "page / pages"; hidden when everything fits on one page.</summary>
    public Label? PageLabel;

    private readonly List<Transform> m_Entries = new();
    private int m_Page;
    private int m_PerPage = 1;
    private int m_Columns = 1;
    private (int Count, int Page, Vector2 Size) m_Laid = (-1, -1, default);
    private float m_DragX;
    private string?[] m_PageTexts = [];

    /// <summary>The chapter of each entry, in entry order: a page never holds two chapters. Empty: one run of entries.</summary>
    private int[] m_Groups = [];
    private Func<int, string>? m_GroupName;
    private readonly List<int> m_PageStarts = new() { 0 };

    public int Page => m_Page;
    public int PageCount => m_PageStarts.Count;
    public int PerPage => m_PerPage;

    /// <summary>The page the k-th active entry is laid out on.</summary>
    public int PageOf(int entry)
    {
        int page = 0;
        while (page + 1 < m_PageStarts.Count && m_PageStarts[page + 1] <= entry) page++;
        return page;
    }

    /// <summary>
    /// Chapters: the group of each entry (consecutive entries of one group share pages) and a group's shown name,
    /// which the page label then carries.
    /// </summary>
    public void SetGroups(IReadOnlyList<int> groups, Func<int, string>? name)
    {
        m_Groups = groups.ToArray();
        m_GroupName = name;
        m_PageTexts = [];
        m_Laid = (-1, -1, default);
    }

    private int GroupOf(int entry) => entry < m_Groups.Length ? m_Groups[entry] : -1;

    protected override void Awake()
    {
        PrevBtn?.OnClick.AddListener(PreviousPage);
        NextBtn?.OnClick.AddListener(NextPage);
    }

    protected override void OnDestroy()
    {
        PrevBtn?.OnClick.RemoveListener(PreviousPage);
        NextBtn?.OnClick.RemoveListener(NextPage);
    }

    public void NextPage() => SetPage(m_Page + 1);
    public void PreviousPage() => SetPage(m_Page - 1);

    /// <summary>Turns to the page holding the k-th active entry.</summary>
    public void ShowEntry(int index)
    {
        Collect();
        Fit();
        SetPage(PageOf(index));
    }

    public void SetPage(int page)
    {
        Collect();
        Fit();
        m_Page = Math.Clamp(page, 0, PageCount - 1);
        Layout();
    }

    protected override void Update()
    {
        float wheel = Input.MouseScrollDelta;
        if (wheel < 0f || Input.GetKeyDown(KeyCode.RightArrow)) NextPage();
        else if (wheel > 0f || Input.GetKeyDown(KeyCode.LeftArrow)) PreviousPage();
        Collect();
        Fit();
        var key = (m_Entries.Count, m_Page, RectTransform.Of(GameObject).Size);
        if (key != m_Laid) Layout();
    }

    public void OnBeginDrag(PointerEventData eventData) => m_DragX = 0f;

    public void OnDrag(PointerEventData eventData) => m_DragX += eventData.Delta.X;

    public void OnEndDrag(PointerEventData eventData)
    {
        // Pixels to canvas units, so the distance feels the same at every window size.
        float scale = RectTransform.Of(GameObject).PixelScale.X;
        float dx = scale > 0f ? m_DragX / scale : m_DragX;
        if (dx <= -DragPageDistance) NextPage();
        else if (dx >= DragPageDistance) PreviousPage();
        m_DragX = 0f;
    }

    private void Collect()
    {
        m_Entries.Clear();
        // By index: walking the children through their interface would allocate an enumerator every frame.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<SceneItem>() != null) m_Entries.Add(child);
        }
    }

    private void Fit()
    {
        var size = RectTransform.Of(GameObject).Size;
        var pitch = CellSize + Spacing;
        m_Columns = Math.Max(1, (int)((size.X + Spacing.X) / pitch.X));
        int rows = Math.Max(1, (int)((size.Y + Spacing.Y) / pitch.Y));
        m_PerPage = m_Columns * rows;
        m_PageStarts.Clear();
        m_PageStarts.Add(0);
        for (int i = 1; i < m_Entries.Count; i++)
            if (i - m_PageStarts[^1] >= m_PerPage || GroupOf(i) != GroupOf(i - 1)) m_PageStarts.Add(i);
        m_Page = Math.Clamp(m_Page, 0, PageCount - 1);
    }

    private void Layout()
    {
        var size = RectTransform.Of(GameObject).Size;
        m_Laid = (m_Entries.Count, m_Page, size);
        int first = m_PageStarts[m_Page];
        int onPage = Math.Clamp((m_Page + 1 < m_PageStarts.Count ? m_PageStarts[m_Page + 1] : m_Entries.Count) - first, 0, m_PerPage);
        int cols = Math.Min(m_Columns, Math.Max(1, onPage));
        int rows = Math.Max(1, (onPage + m_Columns - 1) / m_Columns);
        var pitch = CellSize + Spacing;
        // The page's grid is centred in the list; a short last row is centred too.
        float top = (rows - 1) * pitch.Y * 0.5f;
        for (int i = 0; i < m_Entries.Count; i++)
        {
            var entry = m_Entries[i];
            bool shown = i >= first && i < first + onPage;
            var group = entry.GameObject.GetComponent<CanvasGroup>() ?? entry.GameObject.AddComponent<CanvasGroup>();
            group.Alpha = shown ? 1f : 0f;
            group.BlocksRaycasts = shown;
            group.Interactable = shown;
            if (!shown) continue;
            int k = i - first, row = k / m_Columns, col = k % m_Columns;
            int inRow = Math.Min(m_Columns, onPage - row * m_Columns);
            float left = -(Math.Min(cols, inRow) - 1) * pitch.X * 0.5f;
            var p = entry.LocalPosition;
            entry.LocalPosition = new Vector3(left + col * pitch.X, top - row * pitch.Y, p.Z);
        }
        bool paged = PageCount > 1;
        PrevBtn?.GameObject.SetActive(paged);
        NextBtn?.GameObject.SetActive(paged);
        if (PrevBtn != null) PrevBtn.Interactable = m_Page > 0;
        if (NextBtn != null) NextBtn.Interactable = m_Page < PageCount - 1;
        if (PageLabel != null)
        {
            PageLabel.GameObject.SetActive(paged || m_GroupName != null && GroupOf(first) >= 0);
            PageLabel.Text = PageText(m_Page, PageCount);
        }
    }

    // Made once per page count, so turning pages allocates nothing after the first time. In a chapter the label
    // names it and counts the chapter's own pages.
    private string PageText(int page, int count)
    {
        if (m_PageTexts.Length != count) m_PageTexts = new string?[count];
        return m_PageTexts[page] ??= Describe(page, count);
    }

    private string Describe(int page, int count)
    {
        int group = GroupOf(m_PageStarts[page]);
        if (m_GroupName == null || group < 0) return $"{page + 1} / {count}";
        int firstOfGroup = page, lastOfGroup = page;
        while (firstOfGroup > 0 && GroupOf(m_PageStarts[firstOfGroup - 1]) == group) firstOfGroup--;
        while (lastOfGroup + 1 < count && GroupOf(m_PageStarts[lastOfGroup + 1]) == group) lastOfGroup++;
        string name = m_GroupName(group);
        return lastOfGroup > firstOfGroup ? $"{name}  {page - firstOfGroup + 1} / {lastOfGroup - firstOfGroup + 1}" : name;
    }
}
