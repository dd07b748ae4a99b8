using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>
/// The title screen: its play button leads to the level selection; beside it, the settings open over the title
/// and quit ends the game, as a desktop player expects of a title.
/// </summary>
public class BeginPanel : BasePanel, IPanelShortcuts, ILanguageRefresh
{
    public UIButton? PlayBtn;
    public UIButton? SettingsBtn;
    public UIButton? QuitBtn;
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
        SettingsBtn?.OnClick.AddListener(OnSettings);
        QuitBtn?.OnClick.AddListener(OnQuit);
    }

    protected override void OnDestroy()
    {
        PlayBtn?.OnClick.RemoveListener(OnPlay);
        SettingsBtn?.OnClick.RemoveListener(OnSettings);
        QuitBtn?.OnClick.RemoveListener(OnQuit);
    }

    private static void OnSettings() => UIManager.Instance?.SettingPanel?.Open();

    private static void OnQuit() => Application.Quit();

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

    // The layout's (English) title picture, put back when the player switches to English.
    private Sprite? m_LayoutTitle;
    private bool m_Translated;

    public override void InitLanguage()
    {
        if (!m_Translated) m_LayoutTitle = titleImage?.Sprite;
        m_Translated = true;
        base.InitLanguage();
        if (GlobalGameData.Language != Language.SC) return;
        BeginBg ??= UiSprite.Load(BeginBgPath);
        if (titleImage != null && BeginBg != null) titleImage.Sprite = BeginBg;
    }

    public void OnLanguageSwitched()
    {
        if (!m_Translated) return;
        if (GlobalGameData.Language == Language.SC) { InitLanguage(); return; }
        if (titleImage != null && m_LayoutTitle != null) titleImage.Sprite = m_LayoutTitle;
    }
}
