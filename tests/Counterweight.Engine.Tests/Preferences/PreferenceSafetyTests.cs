using System.Diagnostics;

namespace Counterweight.Engine.Tests.Preferences;

/// <summary>
/// What the preference folder does when its files are damaged, replaced by something that is not a file, or
/// refuse a save: nothing is lost without a word, nothing waits for ever, a failure is said once per kind.
/// </summary>
public sealed class PreferenceSafetyTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("cw-prefsafe-").FullName;
    private readonly LogCapture m_Log = new();

    public PreferenceSafetyTests() => PlayerPrefs.Open(m_Dir);

    public void Dispose()
    {
        PlayerPrefs.ReleaseLock();
        m_Log.Dispose();
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    private string MainFile => Path.Combine(m_Dir, "prefs.json");
    private string BackupFile => MainFile + ".bak";
    private IEnumerable<string> Warnings => m_Log.Warnings;

    /// <summary>Two saves: the file holds coins 2, its backup coins 1.</summary>
    private void SaveTwo()
    {
        PlayerPrefs.SetInt("coins", 1);
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.SetInt("coins", 2);
        Assert.True(PlayerPrefs.Save());
    }

    /// <summary>Opens the folder as a new run does, on another thread with a generous limit: a read that waits for ever fails the test instead of hanging it.</summary>
    private void Reopen()
    {
        // The other thread opens this run's preferences and logs into this run's log.
        var world = World.Current;
        var open = Task.Run(() =>
        {
            World.Current = world;
            try { PlayerPrefs.Open(m_Dir); }
            finally { World.Current = new World(); }
        });
        Assert.True(open.Wait(TimeSpan.FromSeconds(60)), "opening the preferences did not return");
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public enum Damage { Garbage, Empty, Fifo, Directory }

    private static void Spoil(string path, Damage damage)
    {
        File.Delete(path);
        switch (damage)
        {
            case Damage.Garbage: File.WriteAllText(path, "{\"ints\": {\"coins\": 7"); break;
            case Damage.Empty: File.WriteAllBytes(path, []); break;
            case Damage.Fifo: MakeFifo(path); break;
            case Damage.Directory: Directory.CreateDirectory(path); break;
        }
    }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.Fifo)]
    [InlineData(Damage.Directory)]
    public void A_missing_file_with_an_unreadable_backup_is_said_kept_aside_and_reported_as_lost(Damage damage)
    {
        SaveTwo();
        File.Delete(MainFile);
        Spoil(BackupFile, damage);

        Reopen();

        Assert.False(PlayerPrefs.HasKey("coins"));
        var warning = Assert.Single(Warnings);
        Assert.Contains(BackupFile, warning);
        Assert.Contains("starting with empty preferences", warning);
        Assert.Equal(warning, PlayerPrefs.LostOnLoad);
        var aside = Assert.Single(Directory.GetFileSystemEntries(m_Dir, "prefs.json.bak.corrupt-*"));
        Assert.Contains(Path.GetFileName(aside), warning);
        Assert.False(File.Exists(BackupFile) || Directory.Exists(BackupFile));

        // The next saves work as on a first run, and the next start finds nothing to report.
        PlayerPrefs.SetInt("coins", 3);
        Assert.True(PlayerPrefs.Save());
        Reopen();
        Assert.Equal(3, PlayerPrefs.GetInt("coins"));
        Assert.Null(PlayerPrefs.LostOnLoad);
    }

    [Theory]
    [InlineData(Damage.Garbage, Damage.Garbage)]
    [InlineData(Damage.Fifo, Damage.Empty)]
    [InlineData(Damage.Directory, Damage.Fifo)]
    public void A_damaged_file_with_a_damaged_backup_keeps_both_aside_and_names_both(Damage main, Damage backup)
    {
        SaveTwo();
        Spoil(MainFile, main);
        Spoil(BackupFile, backup);

        Reopen();

        Assert.False(PlayerPrefs.HasKey("coins"));
        var warning = Assert.Single(Warnings);
        Assert.Contains(MainFile, warning);
        Assert.Contains(BackupFile, warning);
        Assert.NotNull(PlayerPrefs.LostOnLoad);
        Assert.Single(Directory.GetFileSystemEntries(m_Dir, "prefs.json.corrupt-*"));
        Assert.Single(Directory.GetFileSystemEntries(m_Dir, "prefs.json.bak.corrupt-*"));
    }

    [Theory]
    [InlineData(Damage.Fifo)]
    [InlineData(Damage.Directory)]
    [InlineData(Damage.Empty)]
    public void A_file_that_is_not_a_regular_file_is_damage_and_the_backup_restores_it(Damage damage)
    {
        SaveTwo();
        Spoil(MainFile, damage);

        Reopen();

        Assert.Equal(1, PlayerPrefs.GetInt("coins"));
        var warning = Assert.Single(Warnings);
        Assert.Contains(MainFile, warning);
        Assert.Contains("restored from prefs.json.bak", warning);
        Assert.Null(PlayerPrefs.LostOnLoad); // restored: nothing to tell the player
        Assert.Single(Directory.GetFileSystemEntries(m_Dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_damaged_backup_beside_a_good_file_is_said_kept_aside_and_remade_at_the_next_save()
    {
        SaveTwo();
        Spoil(BackupFile, Damage.Garbage);

        Reopen();

        Assert.Equal(2, PlayerPrefs.GetInt("coins"));
        Assert.Contains(BackupFile, Assert.Single(Warnings));
        Assert.Null(PlayerPrefs.LostOnLoad);
        PlayerPrefs.SetInt("coins", 3);
        Assert.True(PlayerPrefs.Save());
        Assert.Equal(2, ReadInt(BackupFile, "coins"));
    }

    [Fact]
    public void The_backup_is_replaced_whole_never_rewritten_in_place()
    {
        SaveTwo();
        // A second name for the backup as it is now: a copy over it in place would change what this name reads
        // too (and a kill in the middle of that copy left a backup of 0 bytes).
        string witness = Path.Combine(m_Dir, "witness");
        using (var ln = Process.Start("ln", [BackupFile, witness])) { ln.WaitForExit(); Assert.Equal(0, ln.ExitCode); }
        var before = File.ReadAllBytes(witness);

        PlayerPrefs.SetInt("coins", 3);
        Assert.True(PlayerPrefs.Save());

        Assert.Equal(before, File.ReadAllBytes(witness));
        Assert.Equal(2, ReadInt(BackupFile, "coins"));
        Assert.Equal(3, ReadInt(MainFile, "coins"));
        Assert.Empty(Directory.GetFiles(m_Dir, "*.tmp"));
    }

    [Fact]
    public void A_save_refused_again_and_again_is_said_once_per_kind_and_counted_every_time()
    {
        SaveTwo();
        var tmp = MainFile + ".tmp";
        Directory.CreateDirectory(tmp); // the save's temporary file cannot be made

        PlayerPrefs.SetInt("coins", 3);
        Assert.False(PlayerPrefs.Save());
        PlayerPrefs.SetInt("coins", 4);
        Assert.False(PlayerPrefs.Save());
        Assert.NotNull(PlayerPrefs.SaveProblem);
        Assert.Equal(2, PlayerPrefs.FailedSaves);

        Directory.Delete(tmp);
        Assert.True(PlayerPrefs.Save()); // the next save tries again, and works
        Assert.Null(PlayerPrefs.SaveProblem);
        Assert.Equal(4, ReadInt(MainFile, "coins"));

        Directory.CreateDirectory(tmp);
        PlayerPrefs.SetInt("coins", 5);
        Assert.False(PlayerPrefs.Save());
        Assert.Equal(3, PlayerPrefs.FailedSaves);
        var warning = Assert.Single(Warnings); // the same failure again says nothing new
        Assert.Contains(MainFile, warning);
        Assert.Equal(5, PlayerPrefs.GetInt("coins")); // still in memory
    }

    [Fact]
    public void A_backup_that_cannot_be_replaced_does_not_stop_the_save()
    {
        SaveTwo();
        File.Delete(BackupFile);
        Directory.CreateDirectory(BackupFile);

        PlayerPrefs.SetInt("coins", 3);
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.SetInt("coins", 4);
        Assert.True(PlayerPrefs.Save());

        Assert.Equal(4, ReadInt(MainFile, "coins"));
        Assert.Null(PlayerPrefs.SaveProblem);
        Assert.Contains(BackupFile, Assert.Single(Warnings));
        Assert.Empty(Directory.GetFiles(m_Dir, "*.tmp"));
    }

    [Fact]
    public void A_folder_held_by_another_game_is_refused_before_anything_in_it_is_touched()
    {
        SaveTwo();
        // Another game: the lock file held, and its save in flight.
        var other = new FileStream(Path.Combine(m_Dir, "prefs.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        File.WriteAllText(MainFile + ".tmp", "the other game's save, half written");
        string elsewhere = Path.Combine(m_Dir, "elsewhere");
        PlayerPrefs.Open(elsewhere);

        var refusal = PlayerPrefs.OpenExclusive(m_Dir);

        Assert.NotNull(refusal);
        Assert.Contains(m_Dir, refusal);
        Assert.Contains("--prefs-dir", refusal);
        Assert.True(File.Exists(MainFile + ".tmp"));
        Assert.Equal(Path.Combine(elsewhere, "prefs.json"), PlayerPrefs.FilePath); // nothing was opened

        other.Dispose(); // the other game ends (or dies: the system lets go of its lock either way)
        Assert.Null(PlayerPrefs.OpenExclusive(m_Dir));
        Assert.Equal(2, PlayerPrefs.GetInt("coins"));
        // Held now by this process, until it lets go.
        Assert.Throws<IOException>(() => new FileStream(Path.Combine(m_Dir, "prefs.lock"), FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose());
        PlayerPrefs.ReleaseLock();
        new FileStream(Path.Combine(m_Dir, "prefs.lock"), FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose();
    }

    private static int ReadInt(string file, string key) =>
        PreferenceFile.TryRead(file, out var values, out var reason) ? (int)values[key] : throw new Xunit.Sdk.XunitException($"{file}: {reason}");
}
