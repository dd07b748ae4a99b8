using Counterweight.Engine;
using Counterweight.Game.Compliance;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Ui;

/// <summary>The UI root: holds every panel. Panels the scene does not provide are made here, hidden.</summary>
public class UIManager : Singleton<UIManager>
{
    public DifficultyFailedPanel? DifficultyFailedPanel;
    public EasyFailedPanel? EasyFailedPanel;
    public VictoryPanel? VictoryPanel;
    public GamePanel? GamePanel;
    public TipPanel? Tippanel;
    public SelectScenePanel? SelectScenePanel;
    public AnTiAddictionPanel? AnTiAddictionPanel;

    // Replaces the service base: the UI root belongs to the main scene.
    protected override void Awake()
    {
        DifficultyFailedPanel ??= MakePanel<DifficultyFailedPanel>();
        EasyFailedPanel ??= MakePanel<EasyFailedPanel>();
        VictoryPanel ??= MakePanel<VictoryPanel>();
        GamePanel ??= MakePanel<GamePanel>();
        Tippanel ??= MakePanel<TipPanel>();
        SelectScenePanel ??= MakePanel<SelectScenePanel>();
        AnTiAddictionPanel ??= PanelFromLayout<AnTiAddictionPanel>(AnTiAddictionPanelLayout);
    }

    public const string AnTiAddictionPanelLayout = "Prefabs/Ui/AnTiAddictionPanel";

    /// <summary>A panel laid out in a prefab document, made hidden under the root; a missing layout is logged and gives none.</summary>
    private T? PanelFromLayout<T>(string path) where T : BasePanel
    {
        var template = Resources.Load<GameObject>(path);
        if (template == null) return null;
        var go = EngineObject.Instantiate(template, Transform);
        go.SetActive(false);
        return go.GetComponent<T>();
    }

    private T MakePanel<T>() where T : BasePanel, new()
    {
        var go = new GameObject(typeof(T).Name, Transform);
        var panel = go.AddComponent<T>();
        go.SetActive(false);
        return panel;
    }

    protected override void Start()
    {
        ComplianceStart.Begin(m_OnComplianceMessage ??= OnComplianceMessage);
    }

    private Action<AddictionCallbackType, Engine.Compliance.AntiAddictionExtras>? m_OnComplianceMessage;

    /// <summary>A message of the compliance service: every login success opens the title; the service's notices are shown.</summary>
    private void OnComplianceMessage(AddictionCallbackType code, Engine.Compliance.AntiAddictionExtras extras)
    {
        if (code == AddictionCallbackType.CALLBACK_CODE_LOGIN_SUCCESS) Engine.Log.Info("UI: login success, the title opens");
        ComplianceStart.ShowServiceNotice(code, extras);
    }

    /// <summary>Hides every panel but the notices.</summary>
    public void CloseAll()
    {
        DifficultyFailedPanel?.Close();
        EasyFailedPanel?.Close();
        VictoryPanel?.Close();
        GamePanel?.Close();
        SelectScenePanel?.Close();
        AnTiAddictionPanel?.Close();
    }
}
