using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Audio;
using Counterweight.Game.Data;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

// The rows beside the sound switch. Each change is saved at once (GameSettings) and applied at once: the volumes
// to the sounds playing, the window to the window, the language to every panel. The frame cap, the key hints and
// the drawing quality are only stored here; the window loop, the HUD and the renderer read them.
public partial class SettingPanel
{
    public Slider? MusicSlider;
    public Slider? EffectsSlider;
    public UIButton? FullScreenBtn;
    public UIButton? OneClickCutBtn;
    public UIButton? KeyHintsBtn;
    /// <summary>One button per size of <see cref="GameSettings.WindowSizes"/>, in that order.</summary>
    public List<UIButton> WindowSizeBtns = new();
    /// <summary>English, then Simplified Chinese.</summary>
    public List<UIButton> LanguageBtns = new();
    /// <summary>One button per size of <see cref="GameSettings.TextSizes"/>, in that order.</summary>
    public List<UIButton> TextSizeBtns = new();
    /// <summary>One button per choice of <see cref="GameSettings.FrameCaps"/>, in that order.</summary>
    public List<UIButton> FrameCapBtns = new();
    /// <summary>One button per choice of <see cref="GameSettings.ShadowChoices"/>, in that order.</summary>
    public List<UIButton> ShadowBtns = new();
    /// <summary>One button per choice of <see cref="GameSettings.RenderScales"/>, in that order.</summary>
    public List<UIButton> RenderScaleBtns = new();
    public UIButton? AutoQualityBtn;

    private static readonly Language[] Languages = [Language.EN, Language.SC];

    // Each listener is kept so it can be removed again (a listener is found by the delegate itself).
    private readonly List<(UiEvent Event, Action Listener)> m_RowListeners = new();
    private Action<float>? m_OnMusic;
    private Action<float>? m_OnEffects;

    public override void Open()
    {
        base.Open();
        // Something outside the panel may have changed a setting since (F11 turns full screen on and off).
        UpdateRows();
    }

    public void OnLanguageSwitched() => UpdateRows();

    private void RegisterRows()
    {
        Listen(FullScreenBtn, () => SetFullScreen(!IsFullScreen));
        Listen(OneClickCutBtn, () => { GameSettings.SetOneClickCut(!GameSettings.OneClickCut); UpdateRows(); });
        Listen(KeyHintsBtn, () => { GameSettings.SetKeyHints(!GameSettings.KeyHints); UpdateRows(); });
        for (int i = 0; i < WindowSizeBtns.Count && i < GameSettings.WindowSizes.Length; i++)
        {
            var size = GameSettings.WindowSizes[i];
            Listen(WindowSizeBtns[i], () => SetWindowSize(size));
        }
        for (int i = 0; i < LanguageBtns.Count && i < Languages.Length; i++)
        {
            var language = Languages[i];
            Listen(LanguageBtns[i], () => { LanguageSwitch.Apply(language); UpdateRows(); });
        }
        for (int i = 0; i < TextSizeBtns.Count && i < GameSettings.TextSizes.Length; i++)
        {
            int percent = GameSettings.TextSizes[i];
            Listen(TextSizeBtns[i], () => { GameSettings.SetTextSize(percent); TextScale.Apply(); UpdateRows(); });
        }
        for (int i = 0; i < FrameCapBtns.Count && i < GameSettings.FrameCaps.Length; i++)
        {
            int fps = GameSettings.FrameCaps[i];
            Listen(FrameCapBtns[i], () => { GameSettings.SetFrameCap(fps); UpdateRows(); });
        }
        for (int i = 0; i < ShadowBtns.Count && i < GameSettings.ShadowChoices.Length; i++)
        {
            var q = GameSettings.ShadowChoices[i];
            Listen(ShadowBtns[i], () => { GameSettings.SetShadows(q); UpdateRows(); });
        }
        for (int i = 0; i < RenderScaleBtns.Count && i < GameSettings.RenderScales.Length; i++)
        {
            int percent = GameSettings.RenderScales[i];
            Listen(RenderScaleBtns[i], () => { GameSettings.SetRenderScale(percent); UpdateRows(); });
        }
        Listen(AutoQualityBtn, () => { GameSettings.SetAutoQuality(!GameSettings.AutoQuality); UpdateRows(); });
        MusicSlider?.OnValueChanged.AddListener(m_OnMusic ??= OnMusic);
        EffectsSlider?.OnValueChanged.AddListener(m_OnEffects ??= OnEffects);
    }

    private void UnRegisterRows()
    {
        foreach (var (e, listener) in m_RowListeners) e.RemoveListener(listener);
        m_RowListeners.Clear();
        if (m_OnMusic != null) MusicSlider?.OnValueChanged.RemoveListener(m_OnMusic);
        if (m_OnEffects != null) EffectsSlider?.OnValueChanged.RemoveListener(m_OnEffects);
    }

    private void Listen(UIButton? button, Action listener)
    {
        if (button == null) return;
        button.OnClick.AddListener(listener);
        m_RowListeners.Add((button.OnClick, listener));
    }

    private static void OnMusic(float value)
    {
        GameSettings.SetMusicVolume(value);
        AudioMgr.Instance?.SetVolumes(GameSettings.MusicVolume, GameSettings.EffectsVolume);
    }

    private static void OnEffects(float value)
    {
        GameSettings.SetEffectsVolume(value);
        AudioMgr.Instance?.SetVolumes(GameSettings.MusicVolume, GameSettings.EffectsVolume);
    }

    /// <summary>The window's own state where there is a window (F11 may have changed it), else the saved one.</summary>
    private static bool IsFullScreen => WindowDisplay.Current?.IsFullscreen ?? GameSettings.FullScreen;

    private void SetFullScreen(bool on)
    {
        GameSettings.SetFullScreen(on);
        WindowDisplay.Current?.SetFullscreen(on);
        UpdateRows();
    }

    private void SetWindowSize((int Width, int Height) size)
    {
        GameSettings.SetWindowSize(size);
        WindowDisplay.Current?.SetWindowSize(size.Width, size.Height);
        UpdateRows();
    }

    /// <summary>Shows every row's saved value: slider positions, On/Off captions, the chosen button of each choice.</summary>
    public void UpdateRows()
    {
        MusicSlider?.SetValueWithoutNotify(GameSettings.MusicVolume);
        EffectsSlider?.SetValueWithoutNotify(GameSettings.EffectsVolume);
        ShowToggle(FullScreenBtn, IsFullScreen);
        ShowToggle(OneClickCutBtn, GameSettings.OneClickCut);
        ShowToggle(KeyHintsBtn, GameSettings.KeyHints);
        var size = GameSettings.WindowSize ?? GameSettings.WindowSizes[0];
        for (int i = 0; i < WindowSizeBtns.Count && i < GameSettings.WindowSizes.Length; i++)
            ShowChosen(WindowSizeBtns[i], GameSettings.WindowSizes[i] == size);
        for (int i = 0; i < LanguageBtns.Count && i < Languages.Length; i++)
            ShowChosen(LanguageBtns[i], Languages[i] == GlobalGameData.Language);
        for (int i = 0; i < TextSizeBtns.Count && i < GameSettings.TextSizes.Length; i++)
            ShowChosen(TextSizeBtns[i], GameSettings.TextSizes[i] == GameSettings.TextSize);
        for (int i = 0; i < FrameCapBtns.Count && i < GameSettings.FrameCaps.Length; i++)
            ShowChosen(FrameCapBtns[i], GameSettings.FrameCaps[i] == GameSettings.FrameCap);
        for (int i = 0; i < ShadowBtns.Count && i < GameSettings.ShadowChoices.Length; i++)
            ShowChosen(ShadowBtns[i], GameSettings.ShadowChoices[i] == GameSettings.Shadows);
        for (int i = 0; i < RenderScaleBtns.Count && i < GameSettings.RenderScales.Length; i++)
            ShowChosen(RenderScaleBtns[i], GameSettings.RenderScales[i] == GameSettings.RenderScale);
        ShowToggle(AutoQualityBtn, GameSettings.AutoQuality);
    }

    private void ShowToggle(UIButton? button, bool on)
    {
        if (button == null) return;
        ShowChosen(button, on);
        var label = button.GetComponentInChildren<RichLabel>();
        if (label == null) return;
        string english = on ? "On" : "Off";
        string shown = GameTexts.Translate(english);
        if (GlobalGameData.Language == Language.SC)
        {
            LanguageSwitch.Remember(label, english, shown);
            if (UIManager.Instance?.SCAssetFont is { } font) label.Font = font;
        }
        label.Text = shown;
    }

    /// <summary>The chosen button of a row wears the primary colour, the others the secondary one.</summary>
    private static void ShowChosen(UIButton button, bool chosen)
    {
        if (button.GetComponent<UiStyleRole>() is { } style)
        {
            style.Role = chosen ? UiRole.PrimaryButton : UiRole.SecondaryButton;
            style.Apply();
        }
        var label = button.GetComponentInChildren<RichLabel>();
        if (label?.GetComponent<UiStyleRole>() is { } text)
        {
            text.Role = chosen ? UiRole.ButtonText : UiRole.Text;
            text.Apply();
        }
    }
}
