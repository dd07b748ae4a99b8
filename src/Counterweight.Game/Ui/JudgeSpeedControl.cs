using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Play;

namespace Counterweight.Game.Ui;

/// <summary>
/// The HUD's judging speed: while the outcome is being decided a button shows the speed (1×, 2×, 4×) and a click
/// takes the next one; a held judging says so. Hidden otherwise. It sits on an object that is always shown, so that
/// it keeps watching while its button is hidden.
/// </summary>
public class JudgeSpeedControl : Behaviour
{
    public UIButton? SpeedBtn;
    public Label? SpeedText;
    public Label? PausedText;

    private static readonly string[] SpeedTexts = { "0×", "1×", "2×", "3×", "4×" };
    private bool m_Shown = true, m_PausedShown = true;
    private int m_SpeedShown = -1;

    protected override void Start()
    {
        SpeedBtn?.OnClick.AddListener(OnSpeedClick);
        if (PausedText != null) UiTexts.Show(PausedText, GameTexts.Translate("Paused"));
        Show(false, false, 1);
    }

    protected override void OnDestroy() => SpeedBtn?.OnClick.RemoveListener(OnSpeedClick);

    private static void OnSpeedClick() => GameMgr.Instance?.CycleJudgeSpeed();

    protected override void Update()
    {
        var mgr = GameMgr.Instance;
        bool deciding = mgr != null && mgr.Deciding;
        Show(deciding, deciding && mgr!.JudgePaused, deciding ? Math.Max(1, mgr!.JudgeSpeed) : 1);
    }

    private void Show(bool on, bool paused, int speed)
    {
        if (on != m_Shown)
        {
            m_Shown = on;
            SpeedBtn?.GameObject.SetActive(on);
        }
        if (paused != m_PausedShown)
        {
            m_PausedShown = paused;
            PausedText?.GameObject.SetActive(paused);
        }
        if (speed != m_SpeedShown && SpeedText != null)
        {
            m_SpeedShown = speed;
            SpeedText.Text = SpeedTexts[Math.Clamp(speed, 0, SpeedTexts.Length - 1)];
        }
    }
}
