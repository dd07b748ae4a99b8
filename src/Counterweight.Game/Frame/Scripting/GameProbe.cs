using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Play;
using Counterweight.Game.Ui;

namespace Counterweight.Game.Frame.Scripting;

/// <summary>Answers a script's questions from the game manager, the UI root and the preference store (read only).</summary>
public sealed class GameProbe : IScriptProbe
{
    private GameMgr? m_Mgr;

    // Asked every frame while a script waits: the manager is looked up again only once the one found is gone.
    private GameMgr? Mgr => EngineObject.Alive(m_Mgr) && m_Mgr!.GameObject.ActiveInHierarchy ? m_Mgr : m_Mgr = EngineObject.FindObjectOfType<GameMgr>();

    public string? GameState => Mgr is { } m ? Name(m.GameState) : null;
    public string? GameType => Mgr is { } m ? Name(m.GameType) : null;

    /// <summary>An enum value's name, made once per value (each ToString allocates a new string).</summary>
    private static string Name<T>(T value) where T : struct, Enum
    {
        var names = EnumNames<T>.Cache;
        if (!names.TryGetValue(value, out var name)) names[value] = name = value.ToString();
        return name;
    }

    private static class EnumNames<T> where T : struct, Enum
    {
        public static readonly Dictionary<T, string> Cache = new();
    }
    public int? ConnectedCount => Mgr?.CurStructureEntity?.CurConnectedCount;

    public bool Playing
    {
        get
        {
            var m = Mgr;
            return m != null && m.CurStructureEntity != null && m.GameState == Data.GlobalEnum.GameState.Ing && !m.StarGameCutDowning;
        }
    }

    public bool IsPanelOpen(string name)
    {
        var ui = EngineObject.FindObjectOfType<UIManager>();
        if (ui != null)
        {
            foreach (var p in ui.GetComponentsInChildren<BasePanel>(true))
                if (p.GameObject.Name == name || p.GetType().Name == name) return p.IsOpen;
        }
        var go = GameObject.Find(name);
        return go != null && go.ActiveInHierarchy;
    }

    public int? SelectedLevel => Mgr?.CurStructureEntity?.Id;

    public string? LastTip => UIManager.Instance?.Tippanel?.LastTip;

    public bool TipShown(string english)
    {
        var shown = LastTip;
        if (shown == null) return false;
        string translated = english;
        BasePanel.GetLanguage(ref translated);
        return shown == english || shown == translated;
    }

    public string? GetPreference(string key) => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key, "") : null;
}

/// <summary>The screen as the player sees it: the main camera's projection and the buttons of the canvases.</summary>
public sealed class CameraScreen : IScriptScreen
{
    private readonly Func<string, bool>? m_Screenshot;

    /// <param name="screenshot">Saves the window's frame to a path; null when there is no window.</param>
    public CameraScreen(Func<string, bool>? screenshot = null) => m_Screenshot = screenshot;

    public System.Numerics.Vector2? WorldToScreen(System.Numerics.Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var p = cam.WorldToScreenPoint(world);
        return p.Z <= 0 ? null : new System.Numerics.Vector2(p.X, p.Y);
    }

    public System.Numerics.Vector2? ButtonCentre(string name)
    {
        var b = UiInput.ButtonByName(name);
        if (b == null || !b.Interactable || !UiInput.IsReachable(b)) return null;
        return UiInput.ScreenCenter(b);
    }

    public bool TakeScreenshot(string path) => m_Screenshot != null && m_Screenshot(path);
}
