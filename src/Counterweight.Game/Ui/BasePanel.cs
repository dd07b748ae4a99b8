using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>Something that subscribes to buttons and notifications once and lets go when it is destroyed.</summary>
public interface IPanelEvents
{
    void RegisterEvents();
    void UnRegisterEvents();
}

/// <summary>Something whose texts follow the run's language.</summary>
public interface ILanguage
{
    void InitLanguage();
}

/// <summary>
/// A panel is shown by activating its object and hidden by deactivating it. It subscribes once, on its first
/// opening, and stays subscribed while hidden, so a closed panel still follows the game.
/// </summary>
public class BasePanel : Behaviour, IPanelEvents, ILanguage
{
    // Reused by every label translation, so re-translating a panel allocates nothing once it has grown.
    private static readonly List<RichLabel> s_Labels = new();

    public bool IsOpen => EngineObject.Alive(GameObject) && GameObject.ActiveSelf;

    protected override void Start()
    {
        RegisterEvents();
        InitLanguage();
    }

    protected override void OnDestroy() => UnRegisterEvents();

    public virtual void Open() => GameObject.SetActive(true);

    public virtual void Close() => GameObject.SetActive(false);

    public virtual void RegisterEvents() { }

    public virtual void UnRegisterEvents() { }

    /// <summary>
    /// In Chinese every active rich label below the panel takes the Chinese font and, when its text is a key of the
    /// dictionary, the Chinese text. A translated text is no key, so calling this again changes nothing more.
    /// </summary>
    public virtual void InitLanguage()
    {
        if (GlobalGameData.Language == Language.EN) return;
        var font = UIManager.Instance?.SCAssetFont;
        s_Labels.Clear();
        GameObject.CollectInChildren(s_Labels, false);
        foreach (var label in s_Labels)
        {
            if (font != null) label.Font = font;
            if (GlobalGameData.LanguageDic.TryGetValue(label.Text, out var chinese)) label.Text = chinese;
        }
        s_Labels.Clear();
    }

    /// <summary>Translates one English text to Chinese in place when the run is Chinese and the text is a key.</summary>
    public static void GetLanguage(ref string text)
    {
        if (GlobalGameData.Language != Language.EN && GlobalGameData.LanguageDic.TryGetValue(text, out var chinese)) text = chinese;
    }
}
