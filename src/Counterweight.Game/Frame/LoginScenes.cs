using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;

namespace Counterweight.Game.Frame;

/// <summary>
/// The boot scene: types the motto while the main scene loads behind it, and lets the main scene in only when
/// both the typing and the progress (98) are done, whichever comes last. When the main scene does not load, the
/// motto gives way to the failure (which file, in the run's language): the run is marked failed at once and the
/// program closes at the player's first key or click after it has been up a moment.
/// </summary>
public class LoginScenes : Behaviour
{
    public const string MainScene = "Start";
    /// <summary>The scene a normal start of the program opens.</summary>
    public const string BootScene = "Boot";
    public const float TypingSeconds = 6f;
    /// <summary>The progress at which the boot scene stops listening and is ready to switch.</summary>
    public const int ReadyProgress = 98;
    /// <summary>Game seconds the failure stays up before a key closes it (a click meant for the motto must not).</summary>
    public const float FailureReadSeconds = 1f;

    public const string MottoEN = "Life is like these models, balance is more important than beauty.\r\n\r\nThere is no best choice in life, only the most suitable.";
    public const string MottoSC = "生活就像游戏，有时平衡比美观更重要\r\n\r\n 生活中没有最好的选择，只有合适的选择";

    /// <summary>The label the motto is typed into (assigned in the scene).</summary>
    public RichLabel? MottoText;

    /// <summary>Set by the first of the two completions.</summary>
    public bool ToNewScene;

    [SerializeField] private ProgressBar? m_LoadBar = null;

    private Action<int>? m_OnProgress;
    private Action<string, string?>? m_OnFailed;
    private float m_FailedAt;

    /// <summary>The main scene did not load; the boot screen shows why.</summary>
    public bool Failed { get; private set; }

    public ProgressBar? LoadBar => m_LoadBar;

    protected override void Start()
    {
        BootRoute.Mark(World.Current);
        PrintText();
        var mgr = SceneMgr.Instance;
        if (mgr == null) return;
        mgr.LoadSceneAsync(MainScene, false);
        mgr.ProgressValueNotify += m_OnProgress ??= ComeProgress;
        mgr.LoadFailedNotify += m_OnFailed ??= ShowFailure;
    }

    public void ShowFailure(string scene, string? error)
    {
        if (Failed) return;
        Failed = true;
        m_FailedAt = Time.TimeSinceStart;
        string file = StartFailure.FileOf(scene, error);
        Engine.Log.Error($"the game cannot start: {file} is missing or damaged");
        Application.ExitCode = 1;
        var mgr = SceneMgr.Instance;
        if (mgr != null) { mgr.ProgressValueNotify -= m_OnProgress; mgr.LoadFailedNotify -= m_OnFailed; }
        m_LoadBar?.GameObject.SetActive(false);
        if (MottoText == null) return;
        Tween.Kill(MottoText);
        // A file's name is shown as it is, never read as markup.
        MottoText.TagsRead = false;
        MottoText.Text = StartFailure.Text(file);
    }

    protected override void Update()
    {
        if (Failed && Time.TimeSinceStart - m_FailedAt >= FailureReadSeconds && Input.AnyKeyDown) Application.Quit();
    }

    public void PrintText()
    {
        string motto = GlobalGameData.Language == GlobalEnum.Language.EN ? MottoEN : MottoSC;
        if (MottoText == null) { Engine.Log.Error("LoginScenes: no motto label"); TransToNewScene(); return; }
        MyTools.DOText(MottoText, motto, TypingSeconds, TransToNewScene, null, true, ScrambleMode.None);
    }

    public void ComeProgress(int value)
    {
        if (value >= ReadyProgress)
        {
            var mgr = SceneMgr.Instance;
            if (mgr != null) mgr.ProgressValueNotify -= m_OnProgress;
            TransToNewScene();
        }
        m_LoadBar?.ShowProgress(value);
    }

    public void TransToNewScene()
    {
        if (ToNewScene) { SceneMgr.Instance?.ComeInScene(); return; }
        ToNewScene = true;
    }
}
