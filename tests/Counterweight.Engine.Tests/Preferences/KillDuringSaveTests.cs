using Counterweight.SaveCrash;

namespace Counterweight.Engine.Tests.Preferences;

/// <summary>
/// A child process saving in a loop, killed (SIGKILL) at random moments: the preferences always read back as
/// the last record saved or the one being saved, never damaged (the tool runs the same test at length).
/// </summary>
public sealed class KillDuringSaveTests
{
    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_old_or_the_new_record()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Counterweight.SaveCrash.dll");
        var result = KillTest.Run(dll, kills: 8, seed: 3);
        Assert.True(result.Problems.Count == 0, string.Join("\n", result.Problems));
        Assert.True(result.RecordsSaved >= 8, $"only {result.RecordsSaved} records were saved in 8 runs");
    }
}
