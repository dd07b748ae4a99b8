using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>
/// The menu between levels: the two game-type tabs, the list of the chosen kind's levels and the confirm button.
/// It works only through the game manager and redraws from its notices of game-type and selected-level change,
/// also while hidden. Entries are made on demand, one per row, and reused; surplus entries are hidden.
/// </summary>
public class SelectScenePanel : BasePanel, IPanelShortcuts
{
    public UIButton? m_ConfirmBtn;
    /// <summary>Back to the title (Escape presses it).</summary>
    public UIButton? BackBtn;
    /// <summary>The template entry, laid out hidden under the list container; copied, never shown.</summary>
    public SceneItem? m_ItemPrefab;
    /// <summary>Index 0 the normal tab, index 1 the explorer tab.</summary>
    public List<ButtonItem> m_ButtonItems = new();
    /// <summary>Pages the list when it holds more entries than fit (wheel, drag, arrows).</summary>
    public LevelListPager? Pager;
    private Transform? m_LevelItemParent;
    private readonly List<SceneItem> m_NormalLevelItems = new();
    private readonly List<SceneItem> m_ExplorerLevelItems = new();
    private GameMgr? m_Subscribed;
    /// <summary>The chapters the list is paged by, read when the list is first drawn.</summary>
    private ChapterList? m_Chapters;

    public IReadOnlyList<SceneItem> NormalLevelItems => m_NormalLevelItems;
    public IReadOnlyList<SceneItem> ExplorerLevelItems => m_ExplorerLevelItems;

    public Button? MainButton => m_ConfirmBtn;
    public Button? BackButton => BackBtn;

    protected override void Start()
    {
        m_LevelItemParent = m_ItemPrefab?.Transform.Parent;
        base.Start();
        Init();
    }

    protected override void OnDestroy()
    {
        m_LevelItemParent = null;
        m_ConfirmBtn = null;
        m_ItemPrefab = null;
        m_NormalLevelItems.Clear();
        base.OnDestroy();
    }

    public override void Open()
    {
        base.Open();
        UIManager.Instance?.BackgroundModel?.Open();
        var cam = GameMgr.Instance?.CameraCtrl;
        if (cam != null) cam.NoRotateCamera = true;
        // The first opening initialises in the start step, once the list container is known.
        if (m_LevelItemParent != null) Init();
    }

    public override void Close()
    {
        base.Close();
        UIManager.Instance?.BackgroundModel?.Close();
    }

    public void Init()
    {
        if (m_ButtonItems.Count == 0) return;
        var tab = GameMgr.Instance?.GameType == GameType.Explorer && m_ButtonItems.Count > 1 ? m_ButtonItems[1] : m_ButtonItems[0];
        tab?.DefaultInit();
        // The list opens where the player left it, not on the first page every time.
        var mgr = GameMgr.Instance;
        var resume = mgr != null ? ResumeRow(mgr) : null;
        if (resume != null && mgr!.CurStructureEntity?.Id != resume.Id) mgr.SelectScene(resume);
    }

    /// <summary>A level whose countdown has run (started from here, or reached through a victory's Next).</summary>
    private int m_LastPlayedId;

    private void OnCountdown(int left)
    {
        var entity = GameMgr.Instance?.CurStructureEntity;
        if (entity != null) m_LastPlayedId = entity.Id;
    }

    /// <summary>
    /// The row the list opens on for the current kind: the level last played of that kind; otherwise, for the
    /// normal levels, the one the saved progress has reached (the next to play). None: the kind's first row.
    /// </summary>
    public WiringTableTable? ResumeRow(GameMgr mgr)
    {
        bool explorer = mgr.GameType == GameType.Explorer;
        var rows = explorer ? mgr.ExplorerWirings : mgr.NormalWirings;
        foreach (var row in rows)
            if (row.Id == m_LastPlayedId) return row;
        if (explorer) return null;
        int reached = mgr.PlayerInfo?.LevelId ?? 0;
        WiringTableTable? next = null;
        foreach (var row in rows)
            if (row.Id <= reached) next = row;
        return next;
    }

    public override void RegisterEvents()
    {
        base.RegisterEvents();
        m_ConfirmBtn?.OnClick.AddListener(ConfirmBtnClick);
        BackBtn?.OnClick.AddListener(BackToTitle);
        m_Subscribed = GameMgr.Instance;
        if (m_Subscribed == null) return;
        m_Subscribed.OnSelectSceneTableChangeNotify += UpdateSceneItems;
        m_Subscribed.OnGameTypeChangeNotify += UpdateButtonItems;
        m_Subscribed.OnCutDownChangeNotify += OnCountdown;
    }

    public override void UnRegisterEvents()
    {
        base.UnRegisterEvents();
        m_ConfirmBtn?.OnClick.RemoveListener(ConfirmBtnClick);
        BackBtn?.OnClick.RemoveListener(BackToTitle);
        if (EngineObject.Alive(m_Subscribed))
        {
            m_Subscribed!.OnSelectSceneTableChangeNotify -= UpdateSceneItems;
            m_Subscribed.OnGameTypeChangeNotify -= UpdateButtonItems;
            m_Subscribed.OnCutDownChangeNotify -= OnCountdown;
        }
        m_Subscribed = null;
    }

    public void ConfirmBtnClick()
    {
        var mgr = GameMgr.Instance;
        // Nothing to start (no level of this kind exists): the menu stays.
        if (mgr?.CurStructureEntity == null) return;
        mgr.StartGame();
        Close();
        NoviceHelp();
    }

    /// <summary>The way back from the menu to the title: the menu closes first, so the title keeps the background.</summary>
    public void BackToTitle()
    {
        var title = UIManager.Instance?.BeginPanel;
        if (title == null) return;
        Close();
        title.Open();
    }

    public void NoviceHelp()
    {
        var mgr = GameMgr.Instance;
        var info = mgr?.PlayerInfo;
        if (mgr == null || info == null) return;
        bool help = mgr.GameType == GameType.Cut ? info.IsNewPalyer : mgr.GameType == GameType.Explorer && info.IsDifficultNewPalyer;
        if (help) UIManager.Instance?.GuidePanel?.Open();
    }

    public void UpdateButtonItems(GameType type)
    {
        if (m_ButtonItems.Count == 0) return;
        foreach (var tab in m_ButtonItems) tab?.Selected(type);
        var mgr = GameMgr.Instance;
        UpdateSceneItems(type == GameType.Explorer ? mgr?.DefaultExplorerTable : mgr?.DefaultCutTable);
    }

    public void UpdateSceneItems(WiringTableTable? selectedTable)
    {
        foreach (var item in m_ExplorerLevelItems) item.GameObject.SetActive(false);
        foreach (var item in m_NormalLevelItems) item.GameObject.SetActive(false);
        var mgr = GameMgr.Instance;
        // A panel made bare by the UI root (a scene without the panel layouts) has no list to fill.
        if (selectedTable == null || mgr == null || m_ItemPrefab == null) return;

        bool explorer = selectedTable.IsExplorerModel > 0;
        var rows = explorer ? mgr.ExplorerWirings : mgr.NormalWirings;
        var items = explorer ? m_ExplorerLevelItems : m_NormalLevelItems;
        int levelId = mgr.PlayerInfo?.LevelId ?? 0;
        int selectedIndex = 0;
        for (int k = 0; k < rows.Count; k++)
        {
            if (k >= items.Count)
            {
                var made = MakeItem(rows[k]);
                if (made == null) return;
                items.Add(made);
            }
            var item = items[k];
            item.GameObject.SetActive(true);
            item.InitItem(rows[k]);
            item.ItemSelected(selectedTable);
            item.RefreshLock(levelId);
            if (rows[k].Id == selectedTable.Id) selectedIndex = k;
        }
        if (Pager != null)
        {
            m_Chapters ??= ChapterList.Load(Resources.Root);
            var chapters = m_Chapters;
            var groups = new int[rows.Count];
            for (int k = 0; k < rows.Count; k++) groups[k] = chapters.IndexOf(rows[k]);
            Pager.SetGroups(groups, g => GlobalGameData.Language == Language.EN ? chapters.Chapters[g].Name : chapters.Chapters[g].ScName);
            Pager.ShowEntry(selectedIndex);
        }
        InitLanguage();
    }

    private SceneItem? MakeItem(WiringTableTable row)
    {
        if (m_ItemPrefab == null || m_LevelItemParent == null) { Log.Error("SelectScenePanel: no template entry under a list"); return null; }
        var copy = EngineObject.Instantiate(m_ItemPrefab.GameObject, m_LevelItemParent);
        var t = copy.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        // Named by the level it is made for (entry k always shows row k of its kind), so scripts can click it.
        copy.Name = "Level" + row.Id;
        return copy.GetComponent<SceneItem>();
    }
}
