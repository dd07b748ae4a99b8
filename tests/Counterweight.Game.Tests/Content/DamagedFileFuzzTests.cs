using Counterweight.Engine;
using Counterweight.Tooling.Fuzzing;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// A short run of the damaged-file fuzzer over the shipped tables, level models and scripts and a preference
/// folder with a good backup (the bench's "fuzz" mode runs the same cases at length).
/// </summary>
public sealed class DamagedFileFuzzTests : ContentTestBase
{
    private readonly string m_Scratch = Directory.CreateTempSubdirectory("cw-fuzz-").FullName;

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(m_Scratch, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_damaged_file_gets_a_message_naming_it_and_nothing_good_is_lost(int seed)
    {
        var report = new FileFuzzer(ShippedAssets, m_Scratch).Run(480, seed);
        Assert.Equal(480, report.Cases);
        Assert.Equal(FileFuzzer.Targets.Order(StringComparer.Ordinal), report.CasesByTarget.Keys.Order(StringComparer.Ordinal));
        Assert.True(report.Failures.Count == 0, string.Join("\n", report.Failures));
    }

    /// <summary>
    /// The first cases damage the preferences, whose warnings a run logs: they belong to the fuzzer's own runs, so
    /// the caller's run keeps its preferences folder and asset root and hears none of them.
    /// </summary>
    [Fact]
    public void The_fuzzer_plays_each_case_in_a_run_of_its_own_and_leaves_the_callers_run_as_it_was()
    {
        string prefs = OwnRun.Preferences.Directory;
        var heard = new List<string>();
        void Hear(LogLevel level, string message) { lock (heard) heard.Add(message); }
        OwnRun.Log.Written += Hear;
        try
        {
            var report = new FileFuzzer(ShippedAssets, m_Scratch).Run(12, 1);
            Assert.Equal(new[] { "backup", "prefs" }, report.CasesByTarget.Keys.Order(StringComparer.Ordinal));
            Assert.True(report.Failures.Count == 0, string.Join("\n", report.Failures));
        }
        finally { OwnRun.Log.Written -= Hear; }
        Assert.True(heard.Count == 0, string.Join(" | ", heard));
        Assert.Equal(prefs, OwnRun.Preferences.Directory);
        Assert.Equal(ShippedAssets, OwnRun.AssetRoot);
        Assert.Same(OwnRun, RunContext.Current);
    }

    [Fact]
    public void The_report_counts_each_fault_under_its_kind_of_file()
    {
        var report = new FuzzReport();
        report.CasesByTarget["script"] = 3;
        report.FaultsByTarget[("script", FuzzFault.Crash)] = 1;
        report.FaultsByTarget[("script", FuzzFault.UnnamedMessage)] = 2;
        Assert.Equal("fuzz_script: 3 cases, 1 crashes, 0 silent losses, 2 messages naming no file", Assert.Single(report.PerTarget()));
    }

    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.BitFlipped)]
    [InlineData(Damage.WrongType)]
    [InlineData(Damage.DeepNesting)]
    [InlineData(Damage.InvalidUtf8)]
    [InlineData(Damage.HugeNumber)]
    public void Each_damage_changes_the_file_the_same_way_for_the_same_seed(Damage damage)
    {
        var good = System.Text.Encoding.UTF8.GetBytes("""{ "a": [1, 2.5, "text"], "b": { "c": -3 } }""");
        var once = Mutations.Apply(good, damage, new Random(5));
        Assert.Equal(once, Mutations.Apply(good, damage, new Random(5)));
        Assert.NotEqual(good, once);
    }
}
