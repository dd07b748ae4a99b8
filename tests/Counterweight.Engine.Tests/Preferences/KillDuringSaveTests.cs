using Counterweight.SaveCrash;

namespace Counterweight.Engine.Tests.Preferences;

/// <summary>
/// A child process saving in a loop, killed (SIGKILL) at random moments: after every kill the file and its backup
/// both read, the preferences read back as the last record saved or the one being saved, and the next loop gets
/// the folder's lock (the tool runs the same test at length). A backup copied over in place came out empty in
/// about one kill in ten, so forty kills see it.
/// </summary>
public sealed class KillDuringSaveTests
{
    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_old_or_the_new_record()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Counterweight.SaveCrash.dll");
        var result = KillTest.Run(dll, kills: 40, seed: 3);
        Assert.True(result.Problems.Count == 0, string.Join("\n", result.Problems));
        var f = result.Folder;
        Assert.Equal((0, 0, 0, 0, 0, 0, 0), (f.MainUnreadable, f.MainMissing, f.BackupUnreadable, f.BackupMissing, f.Lost, f.ReadBackWrong, f.Warnings));
        Assert.True(result.RecordsSaved >= 40, $"only {result.RecordsSaved} records were saved in 40 runs");
    }
}
