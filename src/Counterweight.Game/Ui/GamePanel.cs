using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Audio;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>
/// The in-game HUD: the instruction for the game type, the rope counter with its slider, the start countdown, the
/// judging bar with its marker, the new-player marker and the help, settings, home and confirm buttons. It
/// subscribes on its first showing and keeps listening while hidden, so the level chosen in the selection and the
/// game type are already shown when play starts. Every widget is optional: a layout without one skips it.
/// </summary>
public class GamePanel : BasePanel, IPlayHud
{
    public Slider? _slider;
    public GameObject? m_SliderEffect;
    public Label? _text;
    public Label? CountDownText;
    public UIButton? ConfirmBtn;
    public UIButton? SettingBtn;
    public UIButton? HomeBtn;
    public UIButton? HelpBtn;
    /// <summary>Restarts the stage (beside home; the R key presses it).</summary>
    public UIButton? RestartBtn;
    private StructureEntity? m_Entity;
    public Image? CheckProgressFg;
    public Transform? m_CutDwonEffect;
    private float m_CutDwonEffectLeght;
    private GameObject? m_CheckRoot;
    public Transform? m_NewGuide;
    public RichLabel? m_InfoText;
    public Sprite? MuiceOffImg;
    public Sprite? MuiceONImg;
    /// <summary>The counter's picture and its sprite per game type (what the count is of).</summary>
    public Image? CounterIcon;
    public Sprite? CutIcon;
    public Sprite? CombineIcon;
    public Sprite? ExplorerIcon;

    /// <summary>Whether the judging bar is shown.</summary>
    public bool CheckShown { get; private set; }
    /// <summary>The last judging progress shown, 0 to 1.</summary>
    public float CheckProgress { get; private set; }
    /// <summary>How many judging steps were shown since the panel was made.</summary>
    public int CheckCount { get; private set; }

    /// <summary>The level record whose rope count is shown.</summary>
    public StructureEntity? WatchedEntity => m_Entity;

    // Made once: the button handlers and the count handler are added and removed as these same objects.
    private Action? m_OnConfirm, m_OnSetting, m_OnHome, m_OnHelp, m_OnRestart;
    private Action<int>? m_UpdateCount;
    private Action<StructureEntity>? m_UpdateEntity;
    private Action<int>? m_UpCountDown;
    private Action<GameType>? m_UpConfirm;
    private Action? m_UpdateGuide, m_UpdateSprite, m_CloseCountDown;
    private GameMgr? m_Mgr;
    private PlayerInfo? m_Player;
    private bool m_Created;

    protected override void Awake() => EnsureCreated();

    private void EnsureCreated()
    {
        if (m_Created) return;
        m_Created = true;
        ConfirmBtn?.GameObject.SetActive(false);
        if (CheckProgressFg != null)
        {
            m_CutDwonEffectLeght = CheckProgressFg.RectTransform.Rect.Width;
            m_CheckRoot = CheckProgressFg.Transform.Parent?.GameObject;
        }
        m_OnConfirm = OnConfirmBtnClick;
        m_OnSetting = OnSettingBtnClick;
        m_OnHome = OnHomeBtnClick;
        m_OnHelp = OnHelpBtnClick;
        m_OnRestart = OnRestartBtnClick;
        m_UpdateCount = UpdateCount;
        m_UpdateEntity = UpdateEntity;
        m_UpCountDown = UpCountDownUI;
        m_UpConfirm = UpConfirm;
        m_UpdateGuide = UpdateGuide;
        m_UpdateSprite = UpdateSprite;
        m_CloseCountDown = CloseCountDown;
    }

    protected override void Start() => Begin();

    private bool m_Begun;

    // The start step's work, run once: on the first frame after the first showing, or at once when the first
    // showing is a countdown tick, so that very tick already reaches the HUD.
    private void Begin()
    {
        if (m_Begun) return;
        m_Begun = true;
        EnsureCreated();
        RegisterEvents();
        InitLanguage();
        var mgr = GameMgr.Instance;
        if (mgr?.CurStructureEntity is { } entity)
        {
            UpdateEntity(entity);
            UpdateCount(entity.CurConnectedCount);
        }
        if (mgr != null) UpConfirm(mgr.GameType);
        HideCheck();
        UpdateGuide();
        UpdateSprite();
    }

    protected override void OnDestroy()
    {
        UnRegisterEvents();
        _slider = null;
        m_Entity = null;
        _text = null;
    }

    public override void Open()
    {
        base.Open();
        Begin();
        if (GameMgr.Instance is { } mgr) UpConfirm(mgr.GameType);
    }

    public override void RegisterEvents()
    {
        EnsureCreated();
        var mgr = GameMgr.Instance;
        if (mgr != null)
        {
            m_Mgr = mgr;
            mgr.OnCurStructureEntityChangeNotify += m_UpdateEntity;
            mgr.OnCutDownChangeNotify += m_UpCountDown;
            mgr.OnGameTypeChangeNotify += m_UpConfirm;
            m_Player = mgr.PlayerInfo;
            if (m_Player != null)
            {
                m_Player.OnPlayerInfoChangeNotify += m_UpdateGuide;
                m_Player.OnPlayerInfoChangeNotify += m_UpdateSprite;
            }
        }
        ConfirmBtn?.OnClick.AddListener(m_OnConfirm!);
        SettingBtn?.OnClick.AddListener(m_OnSetting!);
        HomeBtn?.OnClick.AddListener(m_OnHome!);
        HelpBtn?.OnClick.AddListener(m_OnHelp!);
        RestartBtn?.OnClick.AddListener(m_OnRestart!);
    }

    public override void UnRegisterEvents()
    {
        if (m_Entity != null) m_Entity.OnCurConnectedCountChangeNotify -= m_UpdateCount;
        // At scene teardown the game manager may already be gone.
        if (EngineObject.Alive(m_Mgr))
        {
            m_Mgr!.OnCurStructureEntityChangeNotify -= m_UpdateEntity;
            m_Mgr.OnCutDownChangeNotify -= m_UpCountDown;
            m_Mgr.OnGameTypeChangeNotify -= m_UpConfirm;
            if (m_Player != null)
            {
                m_Player.OnPlayerInfoChangeNotify -= m_UpdateGuide;
                m_Player.OnPlayerInfoChangeNotify -= m_UpdateSprite;
            }
        }
        m_Mgr = null;
        m_Player = null;
        if (m_OnConfirm == null) return;
        ConfirmBtn?.OnClick.RemoveListener(m_OnConfirm);
        SettingBtn?.OnClick.RemoveListener(m_OnSetting!);
        HomeBtn?.OnClick.RemoveListener(m_OnHome!);
        HelpBtn?.OnClick.RemoveListener(m_OnHelp!);
        RestartBtn?.OnClick.RemoveListener(m_OnRestart!);
    }

    /// <summary>Watches another level record's rope count; the counter is redrawn on its next change.</summary>
    public void UpdateEntity(StructureEntity entity)
    {
        EnsureCreated();
        if (m_Entity != null && m_Entity != entity) m_Entity.OnCurConnectedCountChangeNotify -= m_UpdateCount;
        bool already = m_Entity == entity;
        m_Entity = entity;
        if (entity != null && !already) entity.OnCurConnectedCountChangeNotify += m_UpdateCount;
    }

    /// <summary>Cut counts the ropes cut so far out of the decoys; the other types count the ropes built out of those needed.</summary>
    public void UpdateCount(int count)
    {
        var entity = m_Entity;
        if (entity == null) return;
        int shown, total;
        if (GameMgr.Instance?.GameType == GameType.Cut)
        {
            shown = entity.FalselineNum + entity.ReallineNum - count;
            total = entity.FalselineNum;
        }
        else
        {
            shown = count;
            total = entity.ReallineNum;
        }
        // Explorer asks for no number of ropes: its counter is the ropes made so far, with no total to reach.
        bool explorer = GameMgr.Instance?.GameType == GameType.Explorer;
        if (_text != null) _text.Text = explorer ? shown.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Format("{0}/{1}", shown, total);
        // A level with nothing to count is complete: 0/0 shows a full slider rather than an empty one.
        float value = total > 0 ? (float)shown / total : 1f;
        _slider?.SetValueWithoutNotify(value);
        float sliderValue = _slider?.Value ?? value;
        m_SliderEffect?.SetActive(sliderValue <= 0.95f);
    }

    public void UpConfirm(GameType type)
    {
        ConfirmBtn?.GameObject.SetActive(type != GameType.Cut);
        _slider?.GameObject.SetActive(type != GameType.Explorer);
        if (m_InfoText != null)
        {
            switch (type)
            {
                case GameType.Cut: m_InfoText.Text = GlobalGameData.NormalText; break;
                case GameType.Combine: m_InfoText.Text = GlobalGameData.CombineText; break;
                case GameType.Explorer: m_InfoText.Text = GlobalGameData.ExplorerText; break;
            }
        }
        if (CounterIcon != null)
        {
            var icon = type switch { GameType.Cut => CutIcon, GameType.Explorer => ExplorerIcon, _ => CombineIcon };
            if (icon != null) CounterIcon.Sprite = icon;
        }
        InitLanguage();
        UpdateGuide();
    }

    /// <summary>Shows the seconds left, then "Go !", which is hidden half a second later.</summary>
    public void UpCountDownUI(int x)
    {
        if (x > 0)
        {
            OpenCountDown();
            if (CountDownText != null) CountDownText.Text = Digits(x);
            return;
        }
        TimeMgr.Instance?.AddTask(0.5f, false, m_CloseCountDown!, false);
        if (CountDownText != null) CountDownText.Text = "Go !";
    }

    // The countdown shows a handful of small numbers: each is made once.
    private static readonly string[] s_Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10"];
    private static string Digits(int x) => x >= 0 && x < s_Digits.Length ? s_Digits[x] : x.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void OpenCountDown()
    {
        if (CountDownText != null && !CountDownText.GameObject.ActiveSelf) CountDownText.GameObject.SetActive(true);
    }

    public void CloseCountDown()
    {
        if (CountDownText != null && CountDownText.GameObject.ActiveSelf) CountDownText.GameObject.SetActive(false);
    }

    /// <summary>Judging progress: the bar drains from full to empty and the marker rides its end.</summary>
    public void ShowCheck(float progressValue)
    {
        EnsureCreated();
        CheckShown = true;
        CheckProgress = progressValue;
        CheckCount++;
        if (m_CheckRoot != null && !m_CheckRoot.ActiveSelf) m_CheckRoot.SetActive(true);
        if (CheckProgressFg != null) CheckProgressFg.FillAmount = 1f - progressValue;
        if (m_CutDwonEffect != null)
        {
            var p = m_CutDwonEffect.LocalPosition;
            m_CutDwonEffect.LocalPosition = new Vector3((1f - progressValue) * m_CutDwonEffectLeght, p.Y, 0f);
        }
    }

    bool IPlayHud.PlaceHints(out Behaviour? hints)
    {
        hints = null;
        var template = Resources.FindFile(HintControl.LayoutPath, ".json") != null ? Resources.Load<GameObject>(HintControl.LayoutPath) : null;
        if (template == null) return false;
        hints = EngineObject.Instantiate(template, Transform).GetComponent<HintControl>();
        return true;
    }

    public void HideCheck()
    {
        EnsureCreated();
        CheckShown = false;
        m_CheckRoot?.SetActive(false);
    }

    /// <summary>The settings button shows the saved sound switch, and the switch is applied to all sound.</summary>
    public void UpdateSprite()
    {
        bool on = GameMgr.Instance?.PlayerInfo?.AudioSetting ?? true;
        if (SettingBtn?.GetComponent<Image>() is { } image)
        {
            var sprite = on ? MuiceONImg : MuiceOffImg;
            if (sprite != null) image.Sprite = sprite;
        }
        var audio = AudioMgr.Instance;
        if (audio == null) return;
        if (on) audio.ResumeAll();
        else audio.PauceAll();
    }

    /// <summary>
    /// The new-player marker points at the help button until the help of the current kind of play was seen:
    /// the normal help for Cut and Combine, the Explorer help for Explorer.
    /// </summary>
    public void UpdateGuide()
    {
        if (m_NewGuide == null) return;
        var mgr = GameMgr.Instance;
        var player = mgr?.PlayerInfo;
        bool show = player != null && (mgr!.GameType == GameType.Explorer ? player.IsDifficultNewPalyer : player.IsNewPalyer);
        if (m_NewGuide.GameObject.ActiveSelf != show) m_NewGuide.GameObject.SetActive(show);
    }

    public void OnConfirmBtnClick()
    {
        var mgr = GameMgr.Instance;
        if (mgr == null || mgr.StarGameCutDowning) return;
        ConfirmBtn?.GameObject.SetActive(false);
        if (mgr.GameType == GameType.Explorer) mgr.ExplorerResult();
        else mgr.JudgeResultByCombineType();
    }

    public void OnSettingBtnClick() => UIManager.Instance?.SettingPanel?.Open();

    public void OnHomeBtnClick() => GameMgr.Instance?.ComeToMainMenu();

    public void OnHelpBtnClick() => UIManager.Instance?.GuidePanel?.Open();

    public void OnRestartBtnClick() => GameMgr.Instance?.RestartStage();
}
