using Counterweight.Engine;

namespace Counterweight.Desktop.Tests;

/// <summary>
/// The first start's language from the system's locale, headless through the program's own start (boot scene,
/// main scene, the compliance start in Chinese): an English locale opens the English title at once, a Chinese one
/// the real-name panel; the saved choice and --lang win over the locale.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class LocaleStartTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("cw-locale").FullName;
    private readonly Dictionary<string, string?> m_Saved = new();
    // The test's own run: whatever language, data folder or diagnostics the program's start sets end with it.
    private readonly World m_Before = World.Current;

    public LocaleStartTests()
    {
        foreach (var name in Game.Data.LanguageChoice.LocaleVariables) m_Saved[name] = Environment.GetEnvironmentVariable(name);
        World.Current = new World(new RunContext { AssetRoot = Resources.Root });
    }

    public void Dispose()
    {
        foreach (var (name, value) in m_Saved) Environment.SetEnvironmentVariable(name, value);
        World.Current = m_Before;
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    private static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "assets", "Scripts", "Startup", name + ".json");

    [Theory]
    [InlineData("en_US.UTF-8", null, null, "en-locale-title")]
    [InlineData("zh_CN.UTF-8", null, null, "zh-locale-realname")]
    [InlineData("zh_CN.UTF-8", "en", null, "en-locale-title")]
    [InlineData("en_US.UTF-8", "sc", null, "zh-locale-realname")]
    [InlineData("zh_CN.UTF-8", null, "en", "en-locale-title")]
    [InlineData("en_US.UTF-8", "en", "sc", "zh-locale-realname")]
    public void A_start_without_lang_follows_the_saved_choice_else_the_locale(string locale, string? saved, string? lang, string script)
    {
        Environment.SetEnvironmentVariable("LC_ALL", null);
        Environment.SetEnvironmentVariable("LC_MESSAGES", null);
        Environment.SetEnvironmentVariable("LANG", locale);
        if (saved != null)
        {
            PlayerPrefs.Open(m_Dir);
            PlayerPrefs.SetString(Game.Data.LanguageChoice.PrefKey, saved);
            Assert.True(PlayerPrefs.Save());
        }
        string[] flag = lang != null ? ["--lang", lang] : [];
        var o = Options.Parse(["--headless", "--prefs-dir", m_Dir, "--play", Script(script), .. flag], out var error)!;
        Assert.Null(error);
        Assert.True(StartupScriptRun.Wanted(o, out var s));
        Assert.Equal(0, StartupScriptRun.Run(o, s!));
    }
}
