/*
 * Plays the fixture level headless in its Combine stage and changes its files on disk just before
 * a scripted F5. Two things run side by side: the input script waits, presses the key and checks
 * the end state, while a FrameEnded handler waits for the level to be in play and then rewrites
 * one file, once. The edit has to land before the key, which is why the script pauses first. The
 * handler leaves its findings in captured locals, and the assertions read them after the run
 * returns.
 */
using static Counterweight.Game.Data.GlobalEnum;
using Counterweight.Engine;
using Counterweight.Game.Play.Scripting;
using Counterweight.Tooling.Scripting;

namespace Counterweight.Game.Tests.Levels;

/// <summary>
/// F5 reloads the level being played from its files: a designer's change to the model document is on screen
/// after the key, in the same stage, without restarting; a document that no longer builds leaves the level as it was.
/// </summary>
public sealed class LevelReloadTests : FixtureLevelAssets
{
    /// <summary>
    /// The first 0.2 wait gives the watcher frames in which to make its edit before F5. The refusal
    /// test swaps out the expect step by its exact text, so change both together: a replace that
    /// matches nothing would leave the notice unchecked.
    /// </summary>
    private const string Played = """
        {"steps": [
          {"waitUntil": {"playing": true}, "timeout": 15},
          {"wait": 0.2},
          {"key": "F5"},
          {"wait": 0.2},
          {"waitUntil": {"playing": true}, "timeout": 15},
          {"expect": {"state": "Ing", "type": "Combine", "connected": 0}}
        ]}
        """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void F5_restarts_the_level_from_its_document_in_its_stage(bool documentStillBuilds)
    {
        var script = InputScript.Parse(Played, "reload", out var error);
        Assert.True(script != null, error);
        bool edited = false, seenNew = false, seenOld = false;
        void Watch(World w)
        {
            w.FrameEnded += () =>
            {
                var mgr = Counterweight.Game.Play.GameMgr.Instance;
                // The edited flag keeps this to one write, made on the first frame that ends with
                // a structure present, no cut-down running and the state Ing.
                if (!edited && mgr != null && mgr.CurStructureEntity != null && !mgr.StarGameCutDowning && mgr.GameState == Counterweight.Game.Data.GlobalEnum.GameState.Ing)
                {
                    // The designer's edit, while the level plays: one rope renamed, or the document broken.
                    string text = File.ReadAllText(ModelFile);
                    // The quotes limit the rename to the exact name "RopeB", leaving longer
                    // strings alone. Half a JSON document has unclosed braces, so it cannot parse.
                    File.WriteAllText(ModelFile, documentStillBuilds ? text.Replace("\"RopeB\"", "\"RopeZ\"") : text[..(text.Length / 2)]);
                    edited = true;
                }
                if (edited)
                {
                    // seenNew sticks once RopeZ has appeared, but seenOld is overwritten on every
                    // frame, so it ends as the last frame's answer: RopeB may still be there
                    // between edit and reload.
                    seenNew |= ScenePaths.Find(w, $"L{FixtureId}/Ceiling/RopeZ") != null;
                    seenOld = ScenePaths.Find(w, $"L{FixtureId}/Ceiling/RopeB") != null;
                }
            };
        }

        var r = HeadlessPlay.Run(script!, FixtureId, GameType.Combine, install: Watch);

        Assert.True(r.Passed, r.Failure);
        // Tells a run where the edit never happened apart from a reload that went wrong.
        Assert.True(edited);
        Assert.Equal(documentStillBuilds, seenNew);
        Assert.Equal(!documentStillBuilds, seenOld);
        if (documentStillBuilds) Assert.DoesNotContain(Errors, e => e.Contains("reload"));
        else Assert.Contains(Errors, e => e.Contains("reload:") && e.Contains($"Models/L{FixtureId}"));
    }

    private string TableFile => Path.Combine(Assets, "Jsons", "WiringTableTable.json");

    /// <summary>
    /// Each refused reload says which file to look at, in the log in English and in the notice in the run's language.
    /// Each row is a run of its own (the test's), started in its language.
    /// </summary>
    [Theory]
    [InlineData("table", Language.EN, "assets/Jsons/WiringTableTable.json does not read", "assets/Jsons/WiringTableTable.json does not read")]
    [InlineData("table", Language.SC, "assets/Jsons/WiringTableTable.json does not read", "assets/Jsons/WiringTableTable.json 无法读取")]
    [InlineData("row", Language.EN, "is no longer in assets/Jsons/WiringTableTable.json", "is no longer in assets/Jsons/WiringTableTable.json")]
    [InlineData("row", Language.SC, "is no longer in assets/Jsons/WiringTableTable.json", "已不在 assets/Jsons/WiringTableTable.json 中")]
    [InlineData("model", Language.EN, "assets/Models/L9001.json does not build", "assets/Models/L9001.json does not build")]
    [InlineData("model", Language.SC, "assets/Models/L9001.json does not build", "assets/Models/L9001.json 无法生成")]
    public void A_refused_reload_names_the_file_in_the_log_and_the_notice(string broken, Language language, string logged, string shown)
    {
        // Set before the run starts, because the script compares the notice in this language.
        Counterweight.Game.Data.LanguageChoice.StartIn(language);
        string table = File.ReadAllText(TableFile), model = File.ReadAllText(ModelFile);
        // The shown text goes into the JSON unescaped, so a row must not hold quotes or
        // backslashes.
        var script = InputScript.Parse(Played.Replace("""{"expect": {"state": "Ing", "type": "Combine", "connected": 0}}""",
            "{\"expect\": {\"tip\": \"" + shown + "\"}}"), "reload", out var error);
        Assert.True(script != null, error);
        bool edited = false;
        void Watch(World w)
        {
            w.FrameEnded += () =>
            {
                var mgr = Counterweight.Game.Play.GameMgr.Instance;
                if (edited || mgr?.CurStructureEntity == null || mgr.StarGameCutDowning || mgr.GameState != Counterweight.Game.Data.GlobalEnum.GameState.Ing) return;
                // "row" keeps the table readable but renumbers 9001 to 9002, so only the lookup
                // fails. The match needs "Id": written without a space.
                if (broken == "table") File.WriteAllText(TableFile, table[..(table.Length / 2)]);
                else if (broken == "row") File.WriteAllText(TableFile, table.Replace($"\"Id\":{FixtureId}", "\"Id\":9002"));
                else File.WriteAllText(ModelFile, model[..(model.Length / 2)]);
                edited = true;
            };
        }

        var r = HeadlessPlay.Run(script!, FixtureId, GameType.Combine, install: Watch);

        Assert.True(r.Passed, r.Failure);
        // The script has already checked the notice; this checks the log, whose text stays English
        // in the SC rows too.
        Assert.Contains(Errors, e => e.StartsWith("reload: ", StringComparison.Ordinal) && e.Contains(logged));
    }
}
