using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>One level of the selection list: icon, name, lock mask, the selection effect and the pointer's light.</summary>
public class SceneItem : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public const string LockedTip = "Please Passed PreLevel !";
    public const float SelectedScale = 1.1f;

    public Image? m_MapIcon;
    public RichLabel? m_MapName;
    public Transform? m_Mask;
    public GameObject? m_SelectEffect;
    /// <summary>The card's stars per stage and its mark of a solved level.</summary>
    public LevelCardStars? m_Stars;
    private WiringTableTable? m_Table;
    private UIButton? m_ItemBtn;
    private bool m_Lock;

    public WiringTableTable? Table => m_Table;
    public bool Locked => m_Lock;
    public UIButton? ItemButton => m_ItemBtn;
    /// <summary>The pointer is over the entry: its card is drawn lighter, so the player sees which one a click takes.</summary>
    public bool Lit { get; private set; }

    protected override void Awake()
    {
        // Must come before RegisterEvent: with the field still null, the listener would be skipped
        // and clicks would do nothing.
        m_ItemBtn = GetComponent<UIButton>();
        RegisterEvent();
    }

    // A button's own hover tint is a few per cent on a dark card, too little to tell one entry from its neighbours.
    public void OnPointerEnter(PointerEventData eventData) => SetLit(true);
    public void OnPointerExit(PointerEventData eventData) => SetLit(false);

    // A hidden page or a closed panel takes no exit from the pointer: the entry comes back unlit.
    protected override void OnDisable() => SetLit(false);

    private void SetLit(bool lit)
    {
        Lit = lit;
        var card = GetComponent<Image>();
        if (card != null) card.Color = lit ? UiStyle.CardLitColor : UiStyle.CardColor;
    }

    protected override void OnDestroy()
    {
        UnRegisterEvent();
        m_Table = null;
        m_MapIcon = null;
        m_MapName = null;
    }

    public void RegisterEvent()
    {
        try { m_ItemBtn?.OnClick.AddListener(OnItemClick); }
        catch (Exception e) { MyTools.Log(DebugColor.Red, e.Message + " m_ItemBtn 不能爲空！！！"); }
    }

    public void UnRegisterEvent() => m_ItemBtn?.OnClick.RemoveListener(OnItemClick);

    public void OnItemClick()
    {
        if (m_Lock)
        {
            UIManager.Instance?.Tippanel?.ShowTip(LockedTip);
            return;
        }
        if (m_Table != null) GameMgr.Instance?.SelectScene(m_Table);
    }

    /// <summary>
    /// Matches by row Id, not by reference. With either row missing, only the scale is reset.
    /// </summary>
    public void ItemSelected(WiringTableTable? table)
    {
        if (table == null || m_Table == null)
        {
            Transform.LocalScale = Vector3.One;
            return;
        }
        bool selected = table.Id == m_Table.Id;
        Transform.LocalScale = selected ? new Vector3(SelectedScale) : Vector3.One;
        m_SelectEffect?.SetActive(selected);
    }

    /// <summary>
    /// Explorer mode opens the entry whatever the level. Otherwise a row is locked when its Id is
    /// above levelId: with levelId 3, row 3 is open and row 4 locked.
    /// </summary>
    public void RefreshLock(int levelId)
    {
        if (GameMgr.Instance?.GameType == GameType.Explorer)
        {
            m_Mask?.GameObject.SetActive(false);
            if (m_ItemBtn != null) m_ItemBtn.Interactable = true;
            m_Lock = false;
            return;
        }
        // A locked entry still takes clicks: the click is how the player learns why it is locked.
        m_Lock = m_Table != null && levelId < m_Table.Id;
        m_Mask?.GameObject.SetActive(m_Lock);
    }

    public void InitItem(WiringTableTable table)
    {
        m_Table = table;
        GameObject.SetActive(true);
        Transform.LocalScale = Vector3.One;
        RefreshName();
        m_Stars?.Show(table);
        if (m_MapIcon != null)
        {
            var icon = ResourceMgr.GetManager(LoadType.Resource)?.Load<Sprite>(table.ResPath ?? "", AssetType.Atlas);
            m_MapIcon.Sprite = icon;
            // Without its icon an entry shows its backdrop colour rather than a white square.
            m_MapIcon.Color = m_MapIcon.Color with { A = icon != null ? 1f : 0f };
        }
    }

    /// <summary>The level's name in the current language (again after a switch in the settings).</summary>
    public void RefreshName()
    {
        if (m_MapName != null && m_Table != null) m_MapName.Text = (GlobalGameData.Language == Language.EN ? m_Table.ChapterName : m_Table.ScName) ?? "";
    }
}
