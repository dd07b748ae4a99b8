using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Play;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Ui;

namespace Counterweight.Game.Ui.Scripting;

/// <summary>Answers a script's questions from the game manager, the UI root and the preference store (read only).</summary>
public sealed class GameProbe : IScriptProbe
{
    private GameMgr? m_Mgr;

    // Asked every frame while a script waits: the manager is looked up again only once the one found is gone.
    private GameMgr? Mgr => EngineObject.Alive(m_Mgr) && m_Mgr!.GameObject.ActiveInHierarchy ? m_Mgr : m_Mgr = EngineObject.FindObjectOfType<GameMgr>();

    public Data.GlobalEnum.GameState? GameState => Mgr?.GameState;
    public Data.GlobalEnum.GameType? GameType => Mgr?.GameType;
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

    public string? GetLabelText(string pathOrName)
    {
        var go = pathOrName.Contains('/') ? ScenePaths.Find(World.Current, pathOrName) : GameObject.Find(pathOrName);
        // What the player reads: a rich label's tags are not shown, so they are not part of its text here either.
        return go != null && go.ActiveInHierarchy && go.GetComponent<Label>() is { IsActiveAndEnabled: true } label ? label.VisibleText : null;
    }

    public string? GetPreference(string key) => PlayerPrefs.GetAsText(key);

    public string ActiveScene => World.Current.ActiveScene.Name;

    // Found, not made: the boot scene has no UI root, and asking must not create one there.
    public string? LastTip => EngineObject.FindObjectOfType<UIManager>()?.Tippanel?.LastTip;

    public int? SelectedLevel => Mgr?.CurStructureEntity?.Id;

    public bool? CameraAtStart => Mgr?.CameraCtrl is { } cam ? cam.AtStart : null;
    // Found, not made: asking must not start a client of the service in a run that has none.
    public int? ComplianceCode => World.Current.GetService<Compliance.TapAntiAddiction>() is { CurCode: not 0 } client ? client.CurCode : null;

    public string InRunLanguage(string english) => Data.GameTexts.Translate(english);

    public int NoticesShown
    {
        get
        {
            var tips = EngineObject.FindObjectOfType<UIManager>()?.Tippanel;
            if (tips == null) return 0;
            int n = 0;
            foreach (var item in tips.GetComponentsInChildren<TipItem>(includeInactive: true)) if (item.Running) n++;
            return n;
        }
    }

    public int? EarnedStars => Mgr is { LastStars: > 0 } m ? m.LastStars : null;

    public string? FailureLine => Mgr?.FailureLine;

    public bool HadContact => Mgr?.FailureReason != null;

    public int HintStep => Mgr?.HintStep ?? 0;

    public bool Replaying => Mgr?.Replaying == true;

    /// <summary>
    /// What a finished play came to, for a line after its result: "reason: LINE" after a loss, "stars: N" after a
    /// win; null while the level has no result.
    /// </summary>
    public string? OutcomeLine => GameState switch
    {
        Data.GlobalEnum.GameState.Failed => $"reason: {FailureLine ?? ""}",
        Data.GlobalEnum.GameState.Success => $"stars: {Mgr?.LastStars ?? 0}",
        _ => null,
    };

    public bool TipShown(string english)
    {
        var shown = LastTip;
        if (shown == null) return false;
        string translated = english;
        BasePanel.GetLanguage(ref translated);
        return shown == english || shown == translated;
    }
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

    public System.Numerics.Vector2? UiCentre(string nameOrPath)
    {
        if (!nameOrPath.Contains('/'))
        {
            var b = UiInput.ButtonByName(nameOrPath);
            if (b == null || !b.Interactable || !UiInput.IsReachable(b)) return null;
            return UiInput.ScreenCenter(b);
        }
        var go = ScenePaths.Find(World.Current, nameOrPath);
        if (go == null || go.GetComponent<RectTransform>() is not { } rect) return null;
        if (go.GetComponent<Selectable>() is { } s && !s.IsInteractable()) return null;
        if (!UiInput.IsReachable(rect)) return null;
        return UiInput.ScreenCenter(rect);
    }

    public System.Numerics.Vector2? FieldCentre(string nameOrPath)
    {
        InputField? field = null;
        if (nameOrPath.Contains('/'))
        {
            foreach (var go in ScenePaths.FindAll(World.Current, nameOrPath))
                if ((field = go.GetComponent<InputField>()) != null) break;
        }
        else field = FieldByName(nameOrPath);
        if (field == null || !field.IsActiveAndEnabled || !field.Interactable || !UiInput.IsReachable(field)) return null;
        return UiInput.ScreenCenter(field);
    }

    private static InputField? FieldByName(string name)
    {
        foreach (var scene in World.Current.LoadedScenes)
            foreach (var root in scene.RootObjects)
                foreach (var f in root.GetComponentsInChildren<InputField>(false))
                    if (f.GameObject.Name == name) return f;
        return null;
    }

    public bool TakeScreenshot(string path) => m_Screenshot != null && m_Screenshot(path);

    /// <summary>The same ray the touch step casts: its first hit must be the object or one of its children.</summary>
    public bool Reaches(GameObject target, System.Numerics.Vector2 pixel)
    {
        var cam = Camera.Main;
        if (cam == null) return false;
        return Counterweight.Engine.Physics.Raycast(cam.ScreenPointToRay(pixel), out var hit, float.PositiveInfinity,
                   Counterweight.Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide)
               && hit.Collider != null && hit.Collider.GameObject.Transform.IsChildOf(target.Transform);
    }
}
