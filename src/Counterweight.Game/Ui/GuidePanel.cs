using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>The help picture of the current game type; opening it counts as the first-time help being seen.</summary>
public class GuidePanel : BasePanel, IPanelShortcuts, ILanguageRefresh
{
    public UIButton? ExitBtn;
    /// <summary>Help for the normal game types (Cut and Combine).</summary>
    public Image? Guide01;
    /// <summary>Help for Explorer.</summary>
    public Image? Guide02;
    public string Guide01SCPath = "Sprites/Guide01SC";
    public string Guide02SCPath = "Sprites/Guide02SC";

    public Sprite? Guide01SC { get; private set; }
    public Sprite? Guide02SC { get; private set; }

    public Button? MainButton => ExitBtn;
    public Button? BackButton => ExitBtn;

    public override void RegisterEvents() => ExitBtn?.OnClick.AddListener(Close);

    public override void UnRegisterEvents() => ExitBtn?.OnClick.RemoveListener(Close);

    public override void Open()
    {
        base.Open();
        var mgr = GameMgr.Instance;
        bool explorer = mgr?.GameType == GameType.Explorer;
        Guide01?.GameObject.SetActive(!explorer);
        Guide02?.GameObject.SetActive(explorer);
        mgr?.PlayerInfo?.ChangePlayer(explorer ? 2 : 1);
    }

    /// <summary>The panel holds pictures only (no caption to translate): in Chinese they become the Chinese ones.</summary>
    public override void InitLanguage()
    {
        m_Guide01Layout ??= Guide01?.Sprite;
        m_Guide02Layout ??= Guide02?.Sprite;
        m_Translated = true;
        if (GlobalGameData.Language == Language.EN) return;
        Guide01SC ??= UiSprite.Load(Guide01SCPath);
        Guide02SC ??= UiSprite.Load(Guide02SCPath);
        if (Guide01 != null && Guide01SC != null) Guide01.Sprite = Guide01SC;
        if (Guide02 != null && Guide02SC != null) Guide02.Sprite = Guide02SC;
    }

    // The layout's (English) pictures, put back when the player switches to English.
    private Sprite? m_Guide01Layout;
    private Sprite? m_Guide02Layout;

    private bool m_Translated;

    public void OnLanguageSwitched()
    {
        // Not shown yet: its first showing translates it in the language of that moment.
        if (!m_Translated) return;
        if (GlobalGameData.Language != Language.EN) { InitLanguage(); return; }
        if (Guide01 != null && m_Guide01Layout != null) Guide01.Sprite = m_Guide01Layout;
        if (Guide02 != null && m_Guide02Layout != null) Guide02.Sprite = m_Guide02Layout;
    }
}
