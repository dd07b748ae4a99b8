using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Play;

namespace Counterweight.Game.Ui;

/// <summary>
/// The HUD's hint: a button that shows the next hint step while a stage is played (hidden during the judging and
/// once all three were shown in this play), and a card with the hint's line. Laid out in a document of its own and
/// placed on the HUD by the game, so the HUD's own layout stays as it is.
/// </summary>
public class HintControl : Behaviour
{
    public const string LayoutPath = "Prefabs/Ui/HintHud";

    public UIButton? HintBtn;
    public Label? HintBtnText;
    /// <summary>After the third hint, in the hint button's place: the stage's winning play, played out.</summary>
    public UIButton? SolutionBtn;
    public Label? SolutionBtnText;
    public const string SolutionText = "Solution";
    public GameObject? HintCard;
    public Label? HintText;

    private bool m_ButtonShown = true, m_CardShown = true, m_SolutionShown = true;
    private string? m_LineShown;

    protected override void Start()
    {
        HintBtn?.OnClick.AddListener(OnHintClick);
        SolutionBtn?.OnClick.AddListener(OnSolutionClick);
        if (HintBtnText != null) UiTexts.Show(HintBtnText, GameTexts.Translate("Hint"));
        if (SolutionBtnText != null) UiTexts.Show(SolutionBtnText, GameTexts.Translate(SolutionText));
        Show(false, null);
        ShowSolution(false);
    }

    protected override void OnDestroy()
    {
        HintBtn?.OnClick.RemoveListener(OnHintClick);
        SolutionBtn?.OnClick.RemoveListener(OnSolutionClick);
    }

    private static void OnHintClick() => GameMgr.Instance?.NextHint();

    private static void OnSolutionClick() => GameMgr.Instance?.WatchSolution();

    private void ShowSolution(bool shown)
    {
        if (shown == m_SolutionShown) return;
        m_SolutionShown = shown;
        SolutionBtn?.GameObject.SetActive(shown);
    }

    protected override void Update()
    {
        var mgr = GameMgr.Instance;
        if (mgr == null) { Show(false, null); ShowSolution(false); return; }
        Show(mgr.HintAvailable, mgr.GameState == Data.GlobalEnum.GameState.Ing && !mgr.Deciding ? mgr.HintLine : null);
        ShowSolution(mgr.CanWatchSolution);
    }

    private void Show(bool button, string? line)
    {
        if (button != m_ButtonShown)
        {
            m_ButtonShown = button;
            HintBtn?.GameObject.SetActive(button);
        }
        bool card = line != null;
        if (card != m_CardShown)
        {
            m_CardShown = card;
            HintCard?.SetActive(card);
        }
        if (line != null && line != m_LineShown && HintText != null)
        {
            m_LineShown = line;
            UiTexts.Show(HintText, line);
        }
    }
}
