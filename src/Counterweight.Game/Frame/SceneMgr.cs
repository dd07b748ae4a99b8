using System.Collections;
using Counterweight.Engine;

namespace Counterweight.Game.Frame;

/// <summary>
/// Loads scenes, the next one in the background with its activation held, and reports the progress as whole
/// numbers: 0 at the start, then once the scene is read every value from 1 to 100, one per 0.01 s wait, then 100
/// again every frame until the scene is let in. Survives scene changes.
/// </summary>
public class SceneMgr : Singleton<SceneMgr>
{
    /// <summary>The progress, 0 to 100.</summary>
    public Action<int>? ProgressValueNotify;

    /// <summary>A load that did not come in: the scene's name and the first error of its reading (naming the file), if any.</summary>
    public Action<string, string?>? LoadFailedNotify;

    /// <summary>The load under way (the latest one started).</summary>
    public AsyncOperation? LoadOperation;

    /// <summary>The engine holds a load with activation forbidden at this progress.</summary>
    private const float HeldProgress = 0.9f;
    private const float CountStepSeconds = 0.01f;
    /// <summary>From this count on, a load that may come in by itself is let in.</summary>
    private const int ComeInFrom = 95;

    protected override void Awake()
    {
        LoadSceneIsDestory = false;
        base.Awake();
    }

    /// <summary>Loads the scene now, replacing the current one.</summary>
    public void LoadScene(string name) => World.Current.LoadScene(name);

    /// <summary>Starts loading <paramref name="name"/>; with <paramref name="active"/> it comes in once the count reaches 100.</summary>
    public void LoadSceneAsync(string name, bool active)
    {
        StartCoroutine(Loading(name, active));
        MyTools.Notify(ProgressValueNotify, 0);
    }

    /// <summary>Lets the load under way replace the current scene.</summary>
    public void ComeInScene()
    {
        if (LoadOperation != null) LoadOperation.AllowSceneActivation = true;
    }

    private IEnumerator Loading(string name, bool autoComeIn)
    {
        var op = World.Current.LoadSceneAsync(name);
        LoadOperation = op;
        op.AllowSceneActivation = false;
        var wait = new WaitForSeconds(CountStepSeconds);
        int notifyValue = 0;
        while (!op.IsDone)
        {
            // Whole part of the ratio: 0 until the scene is read and held, then 100 (not a proportional value).
            int curValue = 100 * (int)Math.Clamp(op.Progress / HeldProgress, 0f, 1f);
            while (notifyValue < curValue)
            {
                notifyValue++;
                MyTools.Notify(ProgressValueNotify, notifyValue);
                yield return wait;
            }
            if (notifyValue >= ComeInFrom)
            {
                if (autoComeIn) op.AllowSceneActivation = true;
                MyTools.Notify(ProgressValueNotify, notifyValue);
            }
            yield return null;
        }
        if (op.Failed)
        {
            Engine.Log.Error($"{name} 场景加载失败！");
            LoadFailedNotify?.Invoke(name, op.Error);
        }
    }

    protected override void OnDestroy()
    {
        ProgressValueNotify = null;
        LoadFailedNotify = null;
        base.OnDestroy();
    }
}
