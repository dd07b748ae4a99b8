using Counterweight.Engine;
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

    // Replaces the service base: the UI root belongs to the main scene.
    protected override void Awake()
    {
        DifficultyFailedPanel ??= MakePanel<DifficultyFailedPanel>();
        EasyFailedPanel ??= MakePanel<EasyFailedPanel>();
        VictoryPanel ??= MakePanel<VictoryPanel>();
        GamePanel ??= MakePanel<GamePanel>();
        Tippanel ??= MakePanel<TipPanel>();
        SelectScenePanel ??= MakePanel<SelectScenePanel>();
    }

    private T MakePanel<T>() where T : BasePanel, new()
    {
        var go = new GameObject(typeof(T).Name, Transform);
        var panel = go.AddComponent<T>();
        go.SetActive(false);
        return panel;
    }

    /// <summary>Hides every panel but the notices.</summary>
    public void CloseAll()
    {
        DifficultyFailedPanel?.Close();
        EasyFailedPanel?.Close();
        VictoryPanel?.Close();
        GamePanel?.Close();
        SelectScenePanel?.Close();
    }
}
