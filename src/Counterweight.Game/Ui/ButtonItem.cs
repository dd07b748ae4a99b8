/*
 * Turns a click on a tab into a change of game type and level, and draws the tab as chosen or not.
 * A click only informs the game manager, through OnItemBtnClick. The look changes only when
 * Selected is called with the current type.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>A game-type tab of the level selection: the normal levels or the explorer levels.</summary>
public class ButtonItem : Behaviour, IPanelEvents
{
    public const float SelectedScale = 1.2f;

    public GameType GameType;
    public Color Changecolor = new(2f / 255f, 182f / 255f, 230f / 255f, 1f);
    private UIButton? m_ItemBtn;
    private Image? m_ItemImage;
    private RichLabel? m_CaptionLabel;

    public bool IsSelected { get; private set; }

    protected override void Awake()
    {
        m_ItemBtn = GetComponent<UIButton>();
        m_ItemImage = GetComponent<Image>();
        m_CaptionLabel = GameObject.GetComponentInChildren<RichLabel>(true);
        RegisterEvents();
    }

    protected override void OnDestroy() => UnRegisterEvents();

    public void RegisterEvents() => m_ItemBtn?.OnClick.AddListener(OnItemBtnClick);

    public void UnRegisterEvents() => m_ItemBtn?.OnClick.RemoveListener(OnItemBtnClick);

    public void OnItemBtnClick()
    {
        var mgr = GameMgr.Instance;
        if (mgr == null) return;
        // Set before SelectScene, so the manager already holds this tab's type when the level is
        // selected.
        mgr.GameType = GameType;
        var row = GameType == GameType.Cut ? mgr.DefaultCutTable : mgr.DefaultExplorerTable;
        if (row != null) mgr.SelectScene(row);
    }

    public void DefaultInit() => OnItemBtnClick();

    public void Selected(GameType type)
    {
        // Combine counts as the normal levels: for type Combine a Cut tab is lit and an Explorer
        // tab is not. A type outside these three lights neither.
        IsSelected = GameType == GameType.Explorer ? type == GameType.Explorer : type is GameType.Cut or GameType.Combine;
        Transform.LocalScale = IsSelected ? new Vector3(SelectedScale) : Vector3.One;
        // Picture and caption swap the two colours, so the caption contrasts in both states.
        if (m_ItemImage != null) m_ItemImage.Color = IsSelected ? Changecolor : Color.White;
        if (m_CaptionLabel != null) m_CaptionLabel.Color = IsSelected ? Color.White : Changecolor;
    }
}
