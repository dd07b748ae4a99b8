using System.Runtime.CompilerServices;
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>A panel with language-bound content beyond its labels (pictures, level names) redraws it here after a switch.</summary>
public interface ILanguageRefresh
{
    void OnLanguageSwitched();
}

/// <summary>
/// Switches the language while the game runs: every panel's labels, open or not, take the new language at once,
/// and panels with pictures or level names redraw them. The panels translate English to Chinese by looking up
/// the label's current text, so going back needs each label's English: it is remembered when a label is
/// translated, together with the layout's font, which the English labels get back.
/// </summary>
public static class LanguageSwitch
{
    private sealed class Origin
    {
        public string English = "";
        public string Shown = "";
        public FontAsset? Font;
    }

    // The run's own record, keyed by the label itself, so an entry goes with its label.
    private sealed class Origins { public readonly ConditionalWeakTable<Label, Origin> Table = new(); }

    private static ConditionalWeakTable<Label, Origin> OriginsOfRun => World.Current.GetOrAddService<Origins>().Table;

    /// <summary>Called by the panels' translation just before a label's text and font change.</summary>
    public static void Remember(Label label, string english, string shown)
    {
        var table = OriginsOfRun;
        if (!table.TryGetValue(label, out var origin))
        {
            origin = new Origin { Font = label.Font, English = english, Shown = english };
            table.Add(label, origin);
        }
        // A second translation of a translated label sees the Chinese as its "English": the first one holds.
        if (string.Equals(origin.Shown, english, StringComparison.Ordinal) && !string.Equals(origin.English, english, StringComparison.Ordinal)) return;
        origin.English = english;
        origin.Shown = shown;
    }

    /// <summary>The English a label shows in the English edition.</summary>
    public static string EnglishOf(Label label)
    {
        string text = label.Text;
        if (OriginsOfRun.TryGetValue(label, out var o) && string.Equals(o.Shown, text, StringComparison.Ordinal)) return o.English;
        // Set by code straight in Chinese: the first English key of that text.
        foreach (var (en, sc) in GlobalGameData.LanguageDic) if (sc == text) return en;
        foreach (var (en, sc) in GameTexts.Chinese) if (sc == text) return en;
        return text;
    }

    /// <summary>
    /// Saves <paramref name="language"/> as the player's choice, makes it the run's language and redraws every
    /// panel. False when it already was the language: it is still saved (the player chose it, so the next start
    /// no longer follows the locale), and nothing is redrawn.
    /// </summary>
    public static bool Apply(Language language)
    {
        PlayerPrefs.SetString(LanguageChoice.PrefKey, LanguageChoice.Code(language));
        PlayerPrefs.Save();
        if (GlobalGameData.Language == language) return false;
        LanguageChoice.SetForRun(language);
        var ui = UIManager.Instance;
        if (ui == null) return true;
        var labels = new List<RichLabel>();
        foreach (var panel in ui.Panels())
        {
            labels.Clear();
            panel.GameObject.CollectInChildren(labels, includeInactive: true);
            foreach (var label in labels) Relabel(label, language, ui.SCAssetFont);
        }
        foreach (var panel in ui.Panels())
            if (panel is ILanguageRefresh refresh) refresh.OnLanguageSwitched();
        if (ui.SelectScenePanel is { } selection)
        {
            foreach (var item in selection.NormalLevelItems) item.RefreshName();
            foreach (var item in selection.ExplorerLevelItems) item.RefreshName();
        }
        return true;
    }

    private static void Relabel(RichLabel label, Language language, FontAsset? chineseFont)
    {
        string english = EnglishOf(label);
        if (language == Language.EN)
        {
            if (OriginsOfRun.TryGetValue(label, out var o)) label.Font = o.Font;
            label.Text = english;
            return;
        }
        string shown = GameTexts.Translate(english);
        Remember(label, english, shown);
        if (chineseFont != null) label.Font = chineseFont;
        label.Text = shown;
    }
}
