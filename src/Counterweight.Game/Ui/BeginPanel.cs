using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>The title screen: its play button leads to the level selection.</summary>
public class BeginPanel : BasePanel, IPanelShortcuts
{
    public UIButton? PlayBtn;
    public Image? titleImage;
    /// <summary>Where the Chinese title picture is loaded from.</summary>
    public string BeginBgPath = "Sprites/BeginBg";

    /// <summary>The Chinese title picture, loaded when the panel first opens.</summary>
    public Sprite? BeginBg { get; private set; }

    public Button? MainButton => PlayBtn;
    public Button? BackButton => null;

    protected override void Start()
    {
        RegisterEvents();
        InitLanguage();
        PlayBtn?.OnClick.AddListener(OnPlay);
    }

    protected override void OnDestroy() => PlayBtn?.OnClick.RemoveListener(OnPlay);

    private void OnPlay()
    {
        UIManager.Instance?.SelectScenePanel?.Open();
        Close();
    }

    public override void Open()
    {
        base.Open();
        var cam = GameMgr.Instance?.CameraCtrl;
        if (cam != null) cam.NoRotateCamera = true;
        UIManager.Instance?.BackgroundModel?.Open();
    }

    public override void InitLanguage()
    {
        base.InitLanguage();
        if (GlobalGameData.Language != Language.SC) return;
        BeginBg ??= UiSprite.Load(BeginBgPath);
        if (titleImage != null && BeginBg != null) titleImage.Sprite = BeginBg;
    }
}
