using Counterweight.Engine;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Data;

/// <summary>
/// Which language a run starts in and which one the player switched to while it runs. At start: the run's
/// --lang, else the player's saved choice, else the system's locale (a Chinese locale gives the Chinese edition,
/// any other English). A switch in the settings holds for the rest of the run and is saved for the next start.
/// </summary>
public static class LanguageChoice
{
    /// <summary>Preference key of the player's choice: "en" or "sc".</summary>
    public const string PrefKey = "Language";

    /// <summary>The locale variables in the order the C library reads them for messages.</summary>
    public static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    private sealed class Switched { public Language Value; }

    /// <summary>The language the player switched to in this run, or null when it is still the one it started in.</summary>
    public static Language? OfRun => World.Current.GetService<Switched>()?.Value;

    /// <summary>The language this run started in (its context's, which the start-up resolves).</summary>
    public static Language OfStart => (Language)(int)World.Current.Context.Language;

    /// <summary>Sets the language this thread's run starts in (a run being set up; a test owning its run).</summary>
    public static void StartIn(Language language) => World.Current.Context.Language = (RunLanguage)(int)language;

    /// <summary>Switches this run's language (the panels are redrawn by whoever calls this).</summary>
    public static void SetForRun(Language language) => World.Current.GetOrAddService<Switched>().Value = language;

    public static string Code(Language language) => language == Language.EN ? "en" : "sc";

    public static Language? FromCode(string? code) => code?.Trim().ToLowerInvariant() switch
    {
        "en" => Language.EN,
        "sc" => Language.SC,
        _ => null,
    };

    /// <summary>The language of a locale name such as "zh_CN.UTF-8" or "en_US.UTF-8"; the first set variable decides.</summary>
    public static Language FromLocale(Func<string, string?> environment)
    {
        foreach (var name in LocaleVariables)
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            return value.Trim().StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? Language.SC : Language.EN;
        }
        return Language.EN;
    }

    /// <summary>
    /// The player's saved choice in this run's preferences, or null when there is none or it names no language (a
    /// file edited by hand). The stored code is read only here and written only with <see cref="Code"/>.
    /// </summary>
    public static Language? Saved() => FromCode(PlayerPrefs.GetString(PrefKey, ""));

    /// <summary>The language a run starts in: <paramref name="flag"/> (--lang), else the saved choice, else the locale.</summary>
    public static Language Resolve(Language? flag, Language? saved, Func<string, string?> environment) =>
        flag ?? saved ?? FromLocale(environment);
}
