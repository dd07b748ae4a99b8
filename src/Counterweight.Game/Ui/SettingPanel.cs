using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Audio;
using Counterweight.Game.Play;

namespace Counterweight.Game.Ui;

/// <summary>
/// The settings. The sound switch: a press toggles the saved setting; the player record's change notice then
/// redraws the switch and pauses or resumes every sound, so the switch applies at once and the state shown is
/// always the saved one. The other rows (volumes, window, language, play and display choices) are in Rows.
/// </summary>
public partial class SettingPanel : BasePanel, IPanelShortcuts, ILanguageRefresh
{
    public UIButton? m_ExitBtn;
    public UIButton? m_AudioBtn;
    private Sprite? m_On;
    private Sprite? m_Off;
    private Image? m_AudioImg;
    private PlayerInfo? m_Subscribed;

    // Enter does not flip the sound: a player pressing Enter to go on should not find the game silent.
    public Button? MainButton => null;
    public Button? BackButton => m_ExitBtn;

    protected override void Start()
    {
        if (m_AudioBtn != null)
        {
            var t = m_AudioBtn.Transform;
            m_On = t.ChildCount > 0 ? t.GetChild(0).GameObject.GetComponent<Image>()?.Sprite : null;
            m_Off = t.ChildCount > 1 ? t.GetChild(1).GameObject.GetComponent<Image>()?.Sprite : null;
            m_AudioImg = m_AudioBtn.GetComponent<Image>();
        }
        base.Start();
        UpdateSprite();
        UpdateRows();
    }

    public override void RegisterEvents()
    {
        base.RegisterEvents();
        m_ExitBtn?.OnClick.AddListener(ExitBtnClick);
        m_AudioBtn?.OnClick.AddListener(AudioBtnClick);
        m_Subscribed = GameMgr.Instance?.PlayerInfo;
        if (m_Subscribed != null) m_Subscribed.OnPlayerInfoChangeNotify += UpdateSprite;
        RegisterRows();
    }

    public override void UnRegisterEvents()
    {
        base.UnRegisterEvents();
        m_ExitBtn?.OnClick.RemoveListener(ExitBtnClick);
        m_AudioBtn?.OnClick.RemoveListener(AudioBtnClick);
        if (m_Subscribed != null && EngineObject.Alive(GameMgr.Instance)) m_Subscribed.OnPlayerInfoChangeNotify -= UpdateSprite;
        m_Subscribed = null;
        UnRegisterRows();
    }

    public void ExitBtnClick() => Close();

    public void AudioBtnClick()
    {
        var info = GameMgr.Instance?.PlayerInfo;
        if (info == null) return;
        info.SetAudio(!info.AudioSetting);
        // Kept at once: a switch the player set is not lost if the game is killed before it loses focus.
        info.SaveData();
    }

    public void UpdateSprite()
    {
        bool on = GameMgr.Instance?.PlayerInfo?.AudioSetting ?? true;
        if (m_AudioImg != null)
        {
            var sprite = on ? m_On : m_Off;
            if (sprite != null) m_AudioImg.Sprite = sprite;
        }
        var audio = AudioMgr.Instance;
        if (audio == null) return;
        if (on) audio.ResumeAll();
        else audio.PauceAll();
    }
}
