/*
 * Checks how the start language is picked, by handing LanguageChoice.Resolve a parsed flag, a
 * parsed saved code and a lookup into a dictionary that stands for the process environment.
 */
using Counterweight.Game.Data;

namespace Counterweight.Game.Tests.Data;

public sealed class LanguageChoiceTests
{
    /// <summary>--lang, then the saved choice, then the locale (LC_ALL over LC_MESSAGES over LANG); no locale is English.</summary>
    [Theory]
    [InlineData(null, "", "", "", "en_US.UTF-8", "en")]
    [InlineData(null, "", "", "", "zh_CN.UTF-8", "sc")]
    [InlineData(null, "", "", "", "zh_TW.UTF-8", "sc")]
    [InlineData(null, "", "", "", "C.UTF-8", "en")]
    [InlineData(null, "", "", "", "", "en")]
    [InlineData(null, "", "zh_CN.UTF-8", "", "en_US.UTF-8", "sc")]
    [InlineData(null, "", "", "en_GB.UTF-8", "zh_CN.UTF-8", "en")]
    [InlineData(null, "", "C", "zh_CN.UTF-8", "zh_CN.UTF-8", "en")]
    [InlineData(null, "en", "", "", "zh_CN.UTF-8", "en")]
    [InlineData(null, "sc", "", "", "en_US.UTF-8", "sc")]
    [InlineData(null, "fr", "", "", "zh_CN.UTF-8", "sc")]
    [InlineData("en", "sc", "", "", "zh_CN.UTF-8", "en")]
    [InlineData("sc", "en", "", "", "en_US.UTF-8", "sc")]
    public void The_start_language_follows_the_flag_the_saved_choice_then_the_locale(string? flag, string saved, string lcAll, string lcMessages, string lang, string expected)
    {
        // A row gives an unset variable as an empty string, so an empty value must count as absent
        // and let the next one decide. A set value ends the search even without naming a language:
        // LC_ALL "C" gives English over a zh_CN LANG. The saved code "fr" falls through to the
        // locale.
        var env = new Dictionary<string, string> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(LanguageChoice.FromCode(expected), LanguageChoice.Resolve(LanguageChoice.FromCode(flag), LanguageChoice.FromCode(saved), n => env.GetValueOrDefault(n)));
    }
}
