/*
 * Starts the game with a chosen locale in its environment and lets a start-up script check what
 * opens. ScriptCopy first redirects the script's screenshots into the test's own folder, where the
 * test looks for them after the run, and Dispose removes that folder.
 */
using System.Text.RegularExpressions;

namespace Counterweight.Desktop.Tests.Window;

/// <summary>
/// A fresh start in the real window without --lang: LANG=en_US.UTF-8 opens the English title (and its settings
/// switch the language), LANG=zh_CN.UTF-8 the Chinese boot scene and the real-name panel.
/// </summary>
public sealed class LocaleWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the two locales share no preferences, scripts
    /// or pictures.
    /// </summary>
    private readonly string m_Dir = Directory.CreateTempSubdirectory("cw-locale-window").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    private string ScriptCopy(string name)
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Scripts", "Startup", name + ".json"));
        // Puts the folder before each screenshot name: "a.png" becomes m_Dir/a.png.
        text = Regex.Replace(text, "\"screenshot\": \"([^\"]+)\"", m => $"\"screenshot\": \"{Path.Combine(m_Dir, m.Groups[1].Value)}\"");
        string file = Path.Combine(m_Dir, name + ".json");
        File.WriteAllText(file, text);
        return file;
    }

    [WindowTheory]
    [InlineData("en_US.UTF-8", "en-locale-title", new[] { "title-en", "settings-en", "settings-sc", "title-sc" })]
    [InlineData("zh_CN.UTF-8", "zh-locale-realname", new[] { "boot-zh", "realname-zh" })]
    public void A_fresh_start_follows_the_systems_locale(string locale, string script, string[] shots)
    {
        using var x = new XvfbSession();
        // Null removes a variable from the child's environment. LC_ALL and LC_MESSAGES take
        // precedence over LANG, so inherited values would decide the language instead.
        var env = new Dictionary<string, string?> { ["LANG"] = locale, ["LC_ALL"] = null, ["LC_MESSAGES"] = null };
        using var run = new ProgramRun(x.Display, env, ["--prefs-dir", Path.Combine(m_Dir, "prefs"), "--play", ScriptCopy(script)]);
        Assert.True(run.WaitForExit() == 0, $"{script} did not pass: {run.Output}\n{run.Errors}");
        Assert.Contains($"start-up {script}: passed", run.Output);
        foreach (var shot in shots)
        {
            var file = new FileInfo(Path.Combine(m_Dir, shot + ".png"));
            Assert.True(file.Exists && file.Length > 10_000, $"no screenshot {shot}");
        }
    }
}
