using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>
/// The base of every panel. A panel is laid out once in the main scene and never made or destroyed while the game
/// runs: it is shown by activating its object and hidden by deactivating it. On its first showing it subscribes to
/// what it watches and translates its labels; it stays subscribed while hidden, until it is destroyed.
/// </summary>
public class BasePanel : Behaviour, IPanelEvents, ILanguage, IPlayPanel
{
    public bool IsOpen => EngineObject.Alive(GameObject) && GameObject.ActiveSelf;

    protected override void Awake() { }

    protected override void Start()
    {
        RegisterEvents();
        InitLanguage();
    }

    protected override void OnDestroy() => UnRegisterEvents();

    public virtual void Close() => GameObject.SetActive(false);

    public virtual void Open() => GameObject.SetActive(true);

    public virtual void RegisterEvents() { }

    public virtual void UnRegisterEvents() { }

    /// <summary>
    /// Under Chinese: every rich label of the panel, shown or hidden, gets the Chinese font, and a text that is a
    /// dictionary key becomes its Chinese text. Hidden ones too: a part shown later without a call of its own (the
    /// HUD's judging bar) must not come up in English. A translated text is no key, so calling this again changes
    /// nothing more; code that wants a label translated sets the English text first and calls this again.
    /// </summary>
    public virtual void InitLanguage()
    {
        if (GlobalGameData.Language == Language.EN) return;
        var font = UIManager.Instance?.SCAssetFont;
        Translate(GameObject, font);
    }

    private static void Translate(GameObject go, FontAsset? font)
    {
        // A translation runs when a panel opens or the language changes, not every frame: its list is its own.
        var labels = new List<RichLabel>();
        go.CollectInChildren(labels, includeInactive: true);
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            string english = label.Text;
            string shown = GlobalGameData.LanguageDic.TryGetValue(english, out var chinese) ? chinese
                : GameTexts.Chinese.TryGetValue(english, out var own) ? own : english;
            // Kept so that a switch back to English in the settings finds the label's English and font.
            LanguageSwitch.Remember(label, english, shown);
            if (font != null) label.Font = font;
            label.Text = shown;
        }
    }

    /// <summary>The Chinese text of a key of the panel dictionary or of the game's own messages under Chinese; anything else unchanged.</summary>
    public static void GetLanguage(ref string text) => text = GameTexts.Translate(text);
}
