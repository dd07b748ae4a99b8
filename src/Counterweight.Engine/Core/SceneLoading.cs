namespace Counterweight.Engine;

/// <summary>Knows how to build scenes by name (the document loader, or code in tests).</summary>
public interface ISceneSource
{
    /// <summary>Reads what the scene needs; null when there is no such scene (the source logs why).</summary>
    IScenePlan? Prepare(string sceneName);
}

/// <summary>A scene that has been read and can be built into the world.</summary>
public interface IScenePlan
{
    /// <summary>Creates the scene's objects (new objects land in the scene being loaded).</summary>
    void Build();
}

/// <summary>An asynchronous scene load: progress holds at 0.9 until activation is allowed.</summary>
public sealed class AsyncOperation : IYieldInstruction
{
    internal string SceneName = "";
    internal IScenePlan? Plan;
    internal bool Prepared;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>True when the scene could not be read; the load ends without replacing anything.</summary>
    public bool Failed { get; internal set; }
    /// <summary>The first error logged while the scene was read, when it failed; it names the file at fault.</summary>
    public string? Error { get; internal set; }
}

public sealed partial class World
{
    private Scene? m_LoadingScene;
    private AsyncOperation? m_PendingLoad;

    public ISceneSource? SceneSource { get; set; }

    /// <summary>Raised after a scene was loaded and its objects activated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Replaces the loaded scenes (all but the persistent objects) with the named scene, now.</summary>
    public bool LoadScene(string name)
    {
        var plan = PrepareScene(name);
        if (plan == null) return false;
        ActivateScene(name, plan);
        return true;
    }

    /// <summary>Starts loading a scene; it is read on the next frame and replaces the current one once allowed.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation { SceneName = name };
        if (m_PendingLoad != null && !m_PendingLoad.IsDone)
        {
            Log.Warning($"scene load of {m_PendingLoad.SceneName} superseded by {name}");
            m_PendingLoad.IsDone = true;
            m_PendingLoad.Failed = true;
        }
        m_PendingLoad = op;
        return op;
    }

    private IScenePlan? PrepareScene(string name)
    {
        if (SceneSource == null) { Log.Error($"Scene '{name}' cannot be loaded: no scene source"); return null; }
        try { return SceneSource.Prepare(name); }
        catch (Exception e) { Log.Exception(e, $"Scene '{name}'"); return null; }
    }

    private void AdvanceSceneLoad()
    {
        var op = m_PendingLoad;
        if (op == null || op.IsDone) return;
        if (!op.Prepared)
        {
            op.Prepared = true;
            // The log is the process's: only this thread's lines are this load's.
            string? first = null;
            int thread = Environment.CurrentManagedThreadId;
            void Keep(LogLevel level, string message) { if (level == LogLevel.Error && Environment.CurrentManagedThreadId == thread) first ??= message; }
            Log.Written += Keep;
            try { op.Plan = PrepareScene(op.SceneName); }
            finally { Log.Written -= Keep; }
            if (op.Plan == null) { op.Failed = true; op.Error = first; op.IsDone = true; m_PendingLoad = null; return; }
            op.Progress = 0.9f;
            return; // activation no earlier than the next frame
        }
        if (!op.AllowSceneActivation) return;
        ActivateScene(op.SceneName, op.Plan!);
        op.Progress = 1f;
        op.IsDone = true;
        m_PendingLoad = null;
    }

    private void ActivateScene(string name, IScenePlan plan)
    {
        Time.LoadStalled = true;
        // Unload everything except the persistent scene.
        foreach (var s in m_Scenes.ToArray())
        {
            if (s.Kind != SceneKind.Normal) continue;
            foreach (var root in s.RootObjects.ToArray()) DestroyImmediate(root);
            s.IsLoaded = false;
            m_Scenes.Remove(s);
        }
        var scene = new Scene(name);
        m_Scenes.Insert(0, scene);
        ActiveScene = scene;
        m_LoadingScene = scene;
        try
        {
            using (SuspendLifecycle()) plan.Build();
        }
        catch (Exception e) { Log.Exception(e, $"Scene '{name}'"); }
        finally { m_LoadingScene = null; }
        SceneLoaded?.Invoke(scene);
    }
}
