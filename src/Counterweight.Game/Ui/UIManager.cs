using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Audio;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>The UI root: holds every panel and decides which one opens first. Panels the scene does not provide are made here, hidden.</summary>
public class UIManager : Singleton<UIManager>
{
    public BeginPanel? BeginPanel;
    public DifficultyFailedPanel? DifficultyFailedPanel;
    public EasyFailedPanel? EasyFailedPanel;
    public VictoryPanel? VictoryPanel;
    public GamePanel? GamePanel;
    public TipPanel? Tippanel;
    /// <summary>Shown behind the menus.</summary>
    public BasePanel? BackgroundModel;
    public SelectScenePanel? SelectScenePanel;
    public SettingPanel? SettingPanel;
    public GuidePanel? GuidePanel;
    /// <summary>The font with the Chinese glyphs, given to every label of a Chinese run.</summary>
    public FontAsset? SCAssetFont;
    /// <summary>The English font; held, read by no code.</summary>
    public FontAsset? ENAssetFont;

    // Replaces the service base: the UI root belongs to the main scene.
    protected override void Awake()
    {
        DifficultyFailedPanel ??= MakePanel<DifficultyFailedPanel>();
        EasyFailedPanel ??= MakePanel<EasyFailedPanel>();
        VictoryPanel ??= MakePanel<VictoryPanel>();
        GamePanel ??= MakePanel<GamePanel>();
        Tippanel ??= MakePanel<TipPanel>();
        SelectScenePanel ??= MakePanel<SelectScenePanel>();
        SCAssetFont ??= Resources.Load<FontAsset>("Fonts/WenQuanYiMicroHei");
    }

    protected override void Start()
    {
        CloseAll();
        var mgr = GameMgr.Instance;
        // The saved sound switch holds from the first frame, not only once the settings have been opened.
        if (mgr?.PlayerInfo is { AudioSetting: false }) AudioMgr.Instance?.PauceAll();
        if (mgr == null || mgr.GameType == GameType.Test) return;
        // In Chinese the title waits for the play-time compliance service's login success.
        if (GlobalGameData.Language == Language.EN) BeginPanel?.Open();
    }

    private T MakePanel<T>() where T : BasePanel, new()
    {
        var go = new GameObject(typeof(T).Name, Transform);
        var panel = go.AddComponent<T>();
        go.SetActive(false);
        return panel;
    }

    public void OpenBackground() => BackgroundModel?.Open();

    public void CloseBackground() => BackgroundModel?.Close();

    /// <summary>Hides every panel but the notices.</summary>
    public void CloseAll()
    {
        BeginPanel?.Close();
        DifficultyFailedPanel?.Close();
        EasyFailedPanel?.Close();
        VictoryPanel?.Close();
        GamePanel?.Close();
        SelectScenePanel?.Close();
        SettingPanel?.Close();
        GuidePanel?.Close();
    }
}
