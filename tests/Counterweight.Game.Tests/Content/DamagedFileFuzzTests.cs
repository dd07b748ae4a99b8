using Counterweight.Engine;
using Counterweight.Game.Frame.Fuzzing;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// A short run of the damaged-file fuzzer over the shipped tables, level models and scripts and a preference
/// folder with a good backup (the bench's "fuzz" mode runs the same cases at length).
/// </summary>
public sealed class DamagedFileFuzzTests : IDisposable
{
    private readonly string m_Scratch = Directory.CreateTempSubdirectory("cw-fuzz-").FullName;
    private readonly string m_Root = Resources.Root;

    public void Dispose()
    {
        Resources.Root = m_Root;
        try { Directory.Delete(m_Scratch, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_damaged_file_gets_a_message_naming_it_and_nothing_good_is_lost(int seed)
    {
        var report = new FileFuzzer(ContentTestBase.ShippedAssets, m_Scratch).Run(240, seed);
        Assert.Equal(240, report.Cases);
        Assert.Equal(new[] { "model", "prefs", "script", "table" }, report.CasesByTarget.Keys.Order(StringComparer.Ordinal));
        Assert.True(report.Failures.Count == 0, string.Join("\n", report.Failures));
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
