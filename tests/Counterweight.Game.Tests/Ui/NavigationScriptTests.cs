using System.Text.Json;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Tests.Content;
using Counterweight.Game.Ui;
using Counterweight.Tooling.Scripting;

namespace Counterweight.Game.Tests.Ui;

/// <summary>
/// The panel navigation as the player walks it: one script per row of the navigation (Scripts/Nav), each played
/// from the start of the game in both languages, through clicks and keys only. A script may seed the saved
/// player record ("player") so it starts at the progress its row needs.
/// </summary>
public sealed class NavigationScriptTests : ContentTestBase
{
    private static string NavDir => Path.Combine(AppContext.BaseDirectory, "Scripts", "Nav");

    public static TheoryData<string, string> ScriptsInBothLanguages()
    {
        var data = new TheoryData<string, string>();
        foreach (var f in Directory.GetFiles(NavDir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            foreach (var lang in new[] { "en", "sc" }) data.Add(Path.GetFileName(f), lang);
        return data;
    }


    [Theory]
    [MemberData(nameof(ScriptsInBothLanguages))]
    public void The_row_plays_through_the_panels(string file, string language)
    {
        string path = Path.Combine(NavDir, file);
        var script = InputScript.Load(path, out var error);
        Assert.True(script != null, error);
        LanguageChoice.StartIn(LanguageChoice.FromCode(language)!.Value);
        SeedPlayer(path);

        var result = HeadlessPlay.RunFromStart(script!, limitSeconds: 120, afterLoad: _ => StandInForLogin());
        Assert.True(result.Passed, $"{file} ({language}): {result.Failure}");
        Assert.Empty(Errors);
    }

    /// <summary>The saved record the script starts from, written where the game reads it at start-up.</summary>
    private static void SeedPlayer(string scriptPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(scriptPath));
        if (!doc.RootElement.TryGetProperty("player", out var player)) return;
        PlayerPrefs.SetString(GlobalGameData.PlayerKey, player.GetRawText());
        PlayerPrefs.Save();
    }

    /// <summary>
    /// In Chinese the title waits for the play-time compliance service's login success. Where this build has no
    /// such service, the test delivers what its success does: the title opens.
    /// </summary>
    private static void StandInForLogin()
    {
        var ui = UIManager.Instance;
        if (GlobalGameData.Language == GlobalEnum.Language.SC && ui?.BeginPanel is { IsOpen: false } title) title.Open();
    }
}
