/*
 * Lists the JSON scripts in the build output's assets/Scripts/Ui folder and pairs each with the
 * codes "en" and "sc", so every file gives two test cases. A case loads its script, installs a
 * world with that language and a temporary preferences folder, then plays the script at its own
 * level and game type. The earlier world comes back in the finally block, pass or fail.
 */
using Counterweight.Game.Play.Scripting;
using Counterweight.Tooling.Scripting;

namespace Counterweight.Game.Tests.Ui;

/// <summary>The UI's stored scripts replayed headless, each in both languages.</summary>
public sealed class UiScriptTests
{
    private static readonly string Dir = Path.Combine(AppContext.BaseDirectory, "assets", "Scripts", "Ui");

    public static TheoryData<string, string> Scripts()
    {
        var data = new TheoryData<string, string>();
        // GetFiles promises no order, so the ordinal sort keeps the case order the same on every
        // machine.
        foreach (var file in Directory.GetFiles(Dir, "*.json").Order(StringComparer.Ordinal))
            foreach (var lang in new[] { "en", "sc" }) data.Add(Path.GetFileName(file), lang);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_stored_ui_script_passes(string name, string lang)
    {
        var prefs = Directory.CreateTempSubdirectory("cw-ui-script").FullName;
        var before = Engine.World.Current;
        try
        {
            var script = InputScript.Load(Path.Combine(Dir, name), out var error);
            Assert.True(script != null, error);
            // The play runs in a run of this test's own: its language and preferences end with it.
            var run = new Engine.RunContext { AssetRoot = Engine.Resources.Root, Language = (Engine.RunLanguage)(int)Counterweight.Game.Data.LanguageChoice.FromCode(lang)!.Value };
            run.Preferences.Open(prefs);
            Engine.World.Current = new Engine.World(run);
            // A script without a level or a type throws here, which fails the case.
            var result = HeadlessPlay.Run(script!, script!.Level!.Value, script.Type!.Value);
            Assert.True(result.Passed, result.Failure);
        }
        finally
        {
            Engine.World.Current = before;
            try { Directory.Delete(prefs, true); } catch (IOException) { }
        }
    }
}
