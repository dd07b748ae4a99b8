using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Audio;
using Counterweight.Game.Compliance;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Play;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Ui.Scripting;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>
/// The UI root: holds every panel, the two fonts, the UI camera and the canvas, and opens the first panel.
/// The main scene sets the references; a panel it does not provide is made here, empty and hidden, so the game
/// and its tests run with any subset of the layout.
/// </summary>
/// <remarks>
/// Adding a panel: write its class (a <see cref="BasePanel"/>) in its own file under Game/Ui, lay it out in its own
/// prefab document assets/Prefabs/Ui/&lt;PanelName&gt;.json whose root object carries the panel component, place an
/// instance of it under the "Canvas" child of the UI root in assets/Scenes/Start.json (later siblings draw on top),
/// and reference it from a field here. Give widgets a <see cref="UiStyleRole"/> instead of colours, so every panel
/// keeps the one look of <see cref="UiStyle"/>.
/// </remarks>
public class UIManager : Singleton<UIManager>, IPlayUi
{
    public BeginPanel? BeginPanel;
    public DifficultyFailedPanel? DifficultyFailedPanel;
    public EasyFailedPanel? EasyFailedPanel;
    public VictoryPanel? VictoryPanel;
    public GamePanel? GamePanel;
    public TipPanel? Tippanel;
    public BackgroundModel? BackgroundModel;
    public SelectScenePanel? SelectScenePanel;
    public SettingPanel? SettingPanel;
    public GuidePanel? GuidePanel;
    public AnTiAddictionPanel? AnTiAddictionPanel;
    /// <summary>Asks before a key press leaves a running level.</summary>
    public LeaveLevelPanel? LeaveLevelPanel;
    /// <summary>The compliance service's stop, up until the game quits.</summary>
    public StopNoticePanel? StopNoticePanel;
    /// <summary>The font that holds the Chinese glyphs; labels switch to it under Chinese.</summary>
    public FontAsset? SCAssetFont;
    /// <summary>The layout's English font; held for symmetry, read by no code.</summary>
    public FontAsset? ENAssetFont;

    private Camera? m_UICamera;
    private Canvas? m_Canvas;

    public Camera? UICamera => m_UICamera;
    public Canvas? UICanvas => m_Canvas;

    // Replaces the service base: the UI root belongs to the main scene.
    protected override void Awake()
    {
        PlayUi.Register(World.Current, static () => Instance);
        var children = Transform.Children;
        m_UICamera = children.Count > 0 ? children[0].GameObject.GetComponent<Camera>() : null;

        BeginPanel ??= MakePanel<BeginPanel>();
        DifficultyFailedPanel ??= MakePanel<DifficultyFailedPanel>();
        EasyFailedPanel ??= MakePanel<EasyFailedPanel>();
        VictoryPanel ??= MakePanel<VictoryPanel>();
        GamePanel ??= MakePanel<GamePanel>();
        Tippanel ??= MakePanel<TipPanel>();
        SelectScenePanel ??= MakePanel<SelectScenePanel>();
        SettingPanel ??= MakePanel<SettingPanel>();
        GuidePanel ??= MakePanel<GuidePanel>();
        LeaveLevelPanel ??= MakePanel<LeaveLevelPanel>();
        StopNoticePanel ??= MakePanel<StopNoticePanel>();
        AnTiAddictionPanel ??= PanelFromLayout<AnTiAddictionPanel>(AnTiAddictionPanelLayout) ?? MakePanel<AnTiAddictionPanel>();

        m_Canvas = GamePanel.Transform.Parent?.GameObject.GetComponent<Canvas>();
    }

    /// <summary>The real-name panel's layout: the compliance service's real-name step needs it even without the scene.</summary>
    public const string AnTiAddictionPanelLayout = "Prefabs/Ui/AnTiAddictionPanel";

    /// <summary>A panel laid out in a prefab document, made hidden under the root; none when there is no such layout.</summary>
    private T? PanelFromLayout<T>(string path) where T : BasePanel
    {
        if (Resources.FindFile(path, ".json") == null) return null;
        var template = Resources.Load<GameObject>(path);
        if (template == null) return null;
        var go = EngineObject.Instantiate(template, Transform);
        go.SetActive(false);
        // Outside the scene's canvas the panel draws (and takes the pointer) on a canvas of its own.
        if (go.GetComponent<Canvas>() == null)
        {
            var canvas = go.AddComponent<Canvas>();
            canvas.ReferenceResolution = new System.Numerics.Vector2(HostDefaults.ScreenWidth, HostDefaults.ScreenHeight);
            canvas.Expand = true;
        }
        return go.GetComponent<T>();
    }

    private T MakePanel<T>() where T : BasePanel, new()
    {
        var go = new GameObject(typeof(T).Name, Transform);
        go.SetActive(false);
        return go.AddComponent<T>();
    }

    protected override void Start()
    {
        CloseAll();
        // The player's text size holds from the first panel on.
        TextScale.Apply();
        // The saved sound switch holds from the first frame (the title's music), not only once the HUD has started.
        if (GameMgr.Instance?.PlayerInfo is { AudioSetting: false }) Audio.AudioMgr.Instance?.PauceAll();
        if (GameMgr.Instance?.GameType == GameType.Test) return;
        // A run that started a level directly (--level, a level script) plays it without the title over it.
        if (GameMgr.Instance?.GameState == GameState.Ing) return;
        if (GlobalGameData.Language == Language.EN)
        {
            BeginPanel?.Open();
            return;
        }
        // The Chinese edition opens the title only once the compliance service reports the player logged in.
        // Runs that open a level or a scene directly never start the service, and no title opens over them.
        ComplianceStart.Begin(m_OnComplianceMessage ??= OnComplianceMessage);
    }

    private Action<AddictionCallbackType, Engine.Compliance.AntiAddictionExtras>? m_OnComplianceMessage;

    private void OnComplianceMessage(AddictionCallbackType code, Engine.Compliance.AntiAddictionExtras extras)
    {
        OnComplianceMessage((int)code);
        ComplianceStart.ShowServiceNotice(code, extras);
    }

    /// <summary>
    /// A message of the compliance service: every login success opens the title; other codes are ignored here.
    /// A login that comes while a level is on screen (a new login after a log out) first leaves the level as the
    /// home button does, and the title opens alone: no menu is ever drawn over a running level, and no start
    /// button lies live beneath the title.
    /// </summary>
    public void OnComplianceMessage(int code)
    {
        if (code != (int)AddictionCallbackType.CALLBACK_CODE_LOGIN_SUCCESS) return;
        var mgr = GameMgr.Instance;
        if (mgr != null && mgr.GameState != GameState.None) mgr.ComeToMainMenu();
        CloseAll();
        BeginPanel?.Open();
    }

    /// <summary>Hides every panel but the notices.</summary>
    IPlayPanel? IPlayUi.VictoryPanel => VictoryPanel;
    IPlayPanel? IPlayUi.EasyFailedPanel => EasyFailedPanel;
    IPlayPanel? IPlayUi.DifficultyFailedPanel => DifficultyFailedPanel;
    IPlayPanel? IPlayUi.LeaveLevelPanel => LeaveLevelPanel;
    IPlayPanel? IPlayUi.SelectScenePanel => SelectScenePanel;
    IPlayHud? IPlayUi.GamePanel => GamePanel;
    IPlayTips? IPlayUi.Tippanel => Tippanel;
    IScriptProbe IPlayUi.NewScriptProbe() => new GameProbe();
    IScriptScreen IPlayUi.NewScriptScreen() => new CameraScreen();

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
        AnTiAddictionPanel?.Close();
        LeaveLevelPanel?.Close();
    }

    /// <summary>Every panel the root holds, in the order of its fields (for scripts and layout checks).</summary>
    public IEnumerable<BasePanel> Panels()
    {
        BasePanel?[] all = [BeginPanel, DifficultyFailedPanel, EasyFailedPanel, VictoryPanel, GamePanel, Tippanel,
            SelectScenePanel, SettingPanel, GuidePanel, AnTiAddictionPanel, LeaveLevelPanel, StopNoticePanel];
        foreach (var p in all) if (EngineObject.Alive(p)) yield return p!;
    }
}
