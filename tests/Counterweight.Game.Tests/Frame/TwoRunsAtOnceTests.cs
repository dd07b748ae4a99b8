/*
 * Plays two scripted levels alone and then side by side on separate threads, and requires the same
 * pose report both ways. PlayInOwnRun sets up a context, a world and a preferences folder on the
 * calling thread and gathers what the run saw into a Seen; OnThread gives it a thread of its own
 * and brings failures back. In the paired round a shared Barrier holds both plays after their
 * first frame until each has written its mark. Language, stored mark and log lines are then
 * compared to show that nothing leaked across.
 */
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Play.Scripting;
using Counterweight.Tooling.Scripting;
using Counterweight.Game.Tests.Content;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Frame;

/// <summary>
/// Two runs in one process, each on its own thread at the same time, play as each would alone: the same pose after
/// every second of physics, and neither sees the other's language, preferences or log.
/// </summary>
public sealed class TwoRunsAtOnceTests
{
    private sealed record Play(int Level, string Type, Language Language);

    /// <summary>
    /// What one run leaves behind for the comparison: Languages and Marks hold one entry per frame,
    /// so a leak in the middle of the play shows even if the last frame looks right.
    /// </summary>
    private sealed record Seen(string Poses, GameState? State, bool Passed, string? Failure, List<Language> Languages,
        List<string> Marks, List<string> LogLines, string PrefsFile);

    private static readonly Play CutInEnglish = new(1001, "cut", Language.EN);
    private static readonly Play CombineInChinese = new(1010, "combine", Language.SC);

    /// <summary>
    /// One play in a run of its own: its own context (assets, a fresh data folder, the language) on this thread.
    /// <paramref name="together"/>, when given, holds the play after its first frame until the other has reached
    /// its own, so both are surely in the middle of a level at once.
    /// </summary>
    private static Seen PlayInOwnRun(Play play, Barrier? together)
    {
        string dir = Directory.CreateTempSubdirectory("cw-tworuns-").FullName;
        try
        {
            // The cast goes through int, so Language and RunLanguage must keep the same numbers
            // for the same languages; the per-frame language check depends on it.
            var context = new RunContext { AssetRoot = ContentTestBase.ShippedAssets, Language = (RunLanguage)(int)play.Language };
            context.Log.WriteToConsole = false;
            context.Preferences.Open(dir);
            var lines = new List<string>();
            context.Log.Written += (_, line) => lines.Add(line);
            // The world has to be current on this thread before the play starts, because the
            // static calls below, such as PlayerPrefs and Log, are expected to reach this run's
            // context.
            World.Current = new World(context);

            string mark = $"{play.Level} {play.Type}";
            var languages = new List<Language>();
            var marks = new List<string>();
            var script = InputScript.Load(Path.Combine(ContentTestBase.ShippedAssets, "Scripts", $"L{play.Level}-{play.Type}-win.json"), out var error);
            Assert.True(script != null, error);
            var poses = new StringWriter();
            int frames = 0;
            var r = HeadlessPlay.Run(script!, play.Level, GameTypeNames.Parse(play.Type)!.Value,
                install: w => _ = new PoseHashReport(w, poses),
                afterFrame: (_, _) =>
                {
                    // On the first frame the run writes its mark and log line, then waits. Both
                    // runs have therefore written before either reads back, so a shared store
                    // would give one of them the other's mark.
                    if (frames++ == 0)
                    {
                        PlayerPrefs.SetString("RunMark", mark);
                        Log.Info("run " + mark);
                        together?.SignalAndWait();
                    }
                    // Read after the wait and on every frame, the first included.
                    languages.Add(GlobalGameData.Language);
                    marks.Add(PlayerPrefs.GetString("RunMark"));
                });
            return new Seen(poses.ToString(), r.FinalState, r.Passed, r.Failure, languages, marks, lines, PlayerPrefs.FilePath);
        }
        finally
        {
            // Replaces the run's world on this thread before its folder is deleted. An IOException
            // from the delete is swallowed, so leftover files don't hide the result of the play.
            World.Current = new World();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs one play on a new thread and blocks until it ends. An exception is caught there, since
    /// an unhandled one would end the process, and is rethrown here with the play's name. A failed
    /// run also leaves the barrier, otherwise its partner could wait for it forever.
    /// </summary>
    private static Seen OnThread(Play play, Barrier? together)
    {
        Seen? seen = null;
        Exception? fault = null;
        var t = new Thread(() =>
        {
            try { seen = PlayInOwnRun(play, together); }
            catch (Exception e) { fault = e; together?.RemoveParticipant(); }
        }) { IsBackground = true, Name = $"run {play.Level} {play.Type}" };
        t.Start();
        t.Join();
        if (fault != null) throw new Xunit.Sdk.XunitException($"{play.Level} {play.Type}: {fault}");
        return seen!;
    }

    [Fact]
    public void Two_levels_in_two_languages_on_two_threads_at_once_play_as_each_does_alone()
    {
        // The baselines run one after the other with no barrier, so nothing else from this test is
        // playing meanwhile.
        var aloneCut = OnThread(CutInEnglish, null);
        var aloneCombine = OnThread(CombineInChinese, null);

        using var together = new Barrier(2);
        Seen? cut = null, combine = null;
        // OnThread blocks its caller, so the second play needs this extra thread for the two to
        // overlap.
        var other = new Thread(() => combine = OnThread(CombineInChinese, together)) { IsBackground = true };
        other.Start();
        cut = OnThread(CutInEnglish, together);
        other.Join();

        foreach (var (alone, both, play) in new[] { (aloneCut, cut, CutInEnglish), (aloneCombine, combine!, CombineInChinese) })
        {
            Assert.True(alone.Passed && alone.State == GameState.Success, $"{play.Level} {play.Type} alone: {alone.Failure}");
            // Guards the comparison below: two empty pose reports would also be equal.
            Assert.Contains("pose 5 ", alone.Poses);
            Assert.True(both.Passed, $"{play.Level} {play.Type} beside the other run: {both.Failure}");
            Assert.Equal(alone.Poses, both.Poses);
            Assert.Equal(GameState.Success, both.State);
            Assert.All(both.Languages, l => Assert.Equal(play.Language, l));
            Assert.All(both.Marks, m => Assert.Equal($"{play.Level} {play.Type}", m));
            Assert.Contains($"run {play.Level} {play.Type}", both.LogLines);
        }
        // Pairs each run with the line the other one logged, which must be missing from its own
        // log.
        var otherMark = new Dictionary<Seen, string> { [cut] = "run 1010 combine", [combine!] = "run 1001 cut" };
        foreach (var (seen, foreign) in otherMark) Assert.DoesNotContain(foreign, seen.LogLines);
        Assert.NotEqual(cut.PrefsFile, combine!.PrefsFile);
    }
}
