using Counterweight.Engine.Ui;
using Counterweight.Game.Play;

namespace Counterweight.Game.Ui;

/// <summary>Shown when a level is won: continues with the next stage or level, or goes back to the menu.</summary>
public class VictoryPanel : BasePanel, IPanelShortcuts
{
    public UIButton? NextBtn;
    /// <summary>A second way on, doing the same as <see cref="NextBtn"/>.</summary>
    public UIButton? EscBtn;
    public RichLabel? NextTxt;
    public const string NextIconPath = "Sprites/Icons/Next";
    public const string BackIconPath = "Sprites/Icons/Back";

    /// <summary>The picture on <see cref="NextBtn"/>.</summary>
    public Image? NextIcon => NextBtn?.GetComponentInChildren<UiSpriteRef>(true)?.GetComponent<Image>();

    public Button? MainButton => NextBtn;
    public Button? BackButton => EscBtn;

    protected override void Start()
    {
        base.Start();
        NextBtn?.OnClick.AddListener(NextLevel);
        EscBtn?.OnClick.AddListener(NextLevel);
    }

    protected override void OnEnable()
    {
        // Set before every opening, to what the button does: an explorer level, or the last level's Combine stage,
        // has no next stage to offer and leads back to the menu.
        bool back = GameMgr.Instance?.HasNextStage() != true;
        if (NextTxt != null) NextTxt.Text = back ? "Back" : "Next";
        // The button's picture says what it does: a way back is an arrow back, never a skip forward.
        // On the first opening the icon's own loader has not run yet: it is given the path to load as well.
        var iconRef = NextBtn?.GetComponentInChildren<UiSpriteRef>(true);
        if (iconRef != null)
        {
            iconRef.Path = back ? BackIconPath : NextIconPath;
            var image = iconRef.GetComponent<Image>();
            if (image != null && UiSprite.Load(iconRef.Path) is { } sprite) image.Sprite = sprite;
        }
        InitLanguage();
    }

    protected override void OnDestroy()
    {
        NextBtn?.OnClick.RemoveListener(NextLevel);
        EscBtn?.OnClick.RemoveListener(NextLevel);
        base.OnDestroy();
    }

    public void NextLevel()
    {
        var mgr = GameMgr.Instance;
        if (mgr != null)
        {
            if (!mgr.HasNextStage()) mgr.ComeToMainMenu();
            else mgr.NextLevel();
        }
        Close();
    }
}
