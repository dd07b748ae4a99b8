/*
 * Exercises PlayerPrefs and its files on a real disk: typed values, change counting, the backup,
 * recovery from damage, and folders that refuse writes. The constructor opens a private folder and
 * starts capturing the log, so a test begins with no stored values. Most tests then set values,
 * save, alter prefs.json or its neighbours by hand, and open the same folder again, which stands
 * for the next run of the game. Captured log lines are part of what is checked: an ordinary start
 * must be silent, and a recovery or a refused save must say so once.
 */
namespace Counterweight.Engine.Tests.Preferences;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because the
/// default-folder test changes an environment variable, which the whole process shares.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PlayerPrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no two share this folder.
    /// The path is only composed here; tests that plant a file before any save create the folder
    /// themselves.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "cw-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture m_Log = new();

    public PlayerPrefsTests() => PlayerPrefs.Open(m_Dir);

    public void Dispose()
    {
        m_Log.Dispose();
        // A test that never caused the folder to be made ends here with
        // DirectoryNotFoundException, which is an IOException and so is ignored.
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    private string MainFile => Path.Combine(m_Dir, "prefs.json");

    /// <summary>Saves, then reads the folder again as a new run would.</summary>
    private void SaveAndReopen()
    {
        // Asserted first, so that a refused save fails here and not later as a puzzling wrong
        // value.
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.Open(m_Dir);
    }

    [Fact]
    public void Values_keep_their_type_and_value_across_a_save_and_a_new_run()
    {
        // Values that a careless format would bend: int.MaxValue rounds to 2147483648 as a float,
        // 2f can come back as an integer, float.Epsilon can collapse to zero, and JSON has no
        // number for infinity.
        PlayerPrefs.SetInt("level", int.MaxValue);
        PlayerPrefs.SetInt("neg", -3);
        PlayerPrefs.SetFloat("volume", 0.1f);
        PlayerPrefs.SetFloat("whole", 2f);
        PlayerPrefs.SetFloat("tiny", float.Epsilon);
        PlayerPrefs.SetFloat("inf", float.PositiveInfinity);
        PlayerPrefs.SetString("name", "绳子 \"quoted\" \n line");
        PlayerPrefs.SetString("empty", "");

        SaveAndReopen();

        Assert.Equal((int.MaxValue, -3), (PlayerPrefs.GetInt("level"), PlayerPrefs.GetInt("neg")));
        Assert.Equal((0.1f, 2f, float.Epsilon), (PlayerPrefs.GetFloat("volume"), PlayerPrefs.GetFloat("whole"), PlayerPrefs.GetFloat("tiny")));
        Assert.Equal(float.PositiveInfinity, PlayerPrefs.GetFloat("inf"));
        Assert.Equal("绳子 \"quoted\" \n line", PlayerPrefs.GetString("name"));
        // HasKey answers whether the entry exists, whatever its value, so an empty string dropped
        // by the save would show.
        Assert.True(PlayerPrefs.HasKey("empty"));
        // A float stays a float: asking for an int of it gives the default.
        Assert.Equal(7, PlayerPrefs.GetInt("whole", 7));
        // The same holds the other way: "level" holds an int, so asking for a string gives the
        // default. Neither a type mismatch nor a missing key is logged.
        Assert.Equal("d", PlayerPrefs.GetString("level", "d"));
        Assert.Equal(5, PlayerPrefs.GetInt("missing", 5));
        Assert.Empty(m_Log.Lines);
    }

    [Fact]
    public void Deleting_keys_is_saved_too()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        // Reopening first means "a" comes from the file, so the delete has to remove a stored
        // entry and not just one pending in memory.
        SaveAndReopen();
        PlayerPrefs.DeleteKey("a");
        SaveAndReopen();
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.True(PlayerPrefs.HasKey("b"));
        PlayerPrefs.DeleteAll();
        SaveAndReopen();
        // The backup from this last save still holds "b", so its absence also shows that an empty
        // main file counts as good and does not fall back.
        Assert.False(PlayerPrefs.HasKey("b"));
    }

    [Fact]
    public void The_version_moves_on_every_change_and_only_then()
    {
        PlayerPrefs.SetInt("cap", 60);
        // The order matters, as each step starts from what the last one left: cap goes 60, 30,
        // "30", then gone. The save in the third step put 60 on disk, so the reopen brings back a
        // key that memory no longer had.
        var steps = new (string Name, Action Act, bool Changes)[]
        {
            ("same value again", () => PlayerPrefs.SetInt("cap", 60), false),
            ("read", () => PlayerPrefs.GetInt("cap"), false),
            ("save", () => PlayerPrefs.Save(), false),
            ("new value", () => PlayerPrefs.SetInt("cap", 30), true),
            ("another type", () => PlayerPrefs.SetString("cap", "30"), true),
            ("delete a missing key", () => PlayerPrefs.DeleteKey("none"), false),
            ("delete", () => PlayerPrefs.DeleteKey("cap"), true),
            ("reopen the folder", () => PlayerPrefs.Open(m_Dir), true),
            ("delete all of something", () => { PlayerPrefs.SetInt("x", 1); PlayerPrefs.DeleteAll(); }, true),
        };
        foreach (var (name, act, changes) in steps)
        {
            int before = PlayerPrefs.Version;
            act();
            // Only a difference is required, not a step of one; the name tells which row failed.
            Assert.True(changes == (PlayerPrefs.Version != before), name);
        }
    }

    [Fact]
    public void A_save_keeps_the_previous_file_as_backup_and_leaves_no_temporary_file()
    {
        PlayerPrefs.SetInt("v", 1);
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.SetInt("v", 2);
        Assert.True(PlayerPrefs.Save());
        Assert.True(PreferenceFileHas(MainFile, "v", 2));
        Assert.True(PreferenceFileHas(MainFile + ".bak", "v", 1));
        Assert.False(File.Exists(MainFile + ".tmp"));
    }

    [Fact]
    public void A_torn_write_leaves_a_temporary_file_that_is_ignored_and_removed()
    {
        PlayerPrefs.SetInt("coins", 40);
        Assert.True(PlayerPrefs.Save());
        // Cut off in mid-object and holding 99, so reading it in place of the main file could not
        // yield 40.
        File.WriteAllText(MainFile + ".tmp", """{"ints": {"coins": 99""");

        PlayerPrefs.Open(m_Dir);

        Assert.Equal(40, PlayerPrefs.GetInt("coins"));
        Assert.False(File.Exists(MainFile + ".tmp"));
        Assert.Empty(m_Log.Lines);
    }

    /// <summary>
    /// The rows fail at different depths: JSON cut short, no content, valid JSON that is not an
    /// object, the right shape with a string where an int belongs, and bytes that are not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"ints": {"coins": 9""")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("""{"ints": {"coins": "nine"}}""")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_moved_aside_and_the_backup_restores_the_last_good_values(string corrupt)
    {
        // The second save turns the first into the backup, so 20 exists only in the file about to
        // be spoiled and 10 is the best that can be recovered.
        PlayerPrefs.SetInt("coins", 10);
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.SetInt("coins", 20);
        Assert.True(PlayerPrefs.Save());
        File.WriteAllText(MainFile, corrupt);

        PlayerPrefs.Open(m_Dir);

        Assert.Equal(10, PlayerPrefs.GetInt("coins"));
        var line = Assert.Single(m_Log.Lines);
        Assert.Contains("restored from prefs.json.bak", line.Message);
        var aside = Assert.Single(Directory.GetFiles(m_Dir, "prefs.json.corrupt-*"));
        Assert.Equal(corrupt, File.ReadAllText(aside));

        // The next save writes a good file again.
        SaveAndReopen();
        Assert.Equal(10, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void An_invalid_UTF8_byte_inside_a_string_reads_as_a_corrupt_file_and_the_backup_is_used()
    {
        PlayerPrefs.SetString("name", "good");
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.SetString("name", "newer");
        Assert.True(PlayerPrefs.Save());
        var bytes = File.ReadAllBytes(MainFile);
        int at = Array.IndexOf(bytes, (byte)'w'); // inside "newer"
        // 0xFF never occurs in UTF-8. The JSON around it stays intact, so a lenient decoder would
        // swap in a replacement character and accept a changed name.
        bytes[at] = 0xFF;
        File.WriteAllBytes(MainFile, bytes);

        PlayerPrefs.Open(m_Dir);

        Assert.Equal("good", PlayerPrefs.GetString("name"));
        var line = Assert.Single(m_Log.Lines);
        Assert.Contains(MainFile, line.Message);
        Assert.Contains("not UTF-8", line.Message);
        // The offset counts bytes from zero at the start of the file, as the array index does.
        Assert.Contains($"offset {at}", line.Message);
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(m_Dir, "prefs.json.corrupt-*"))));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_reads_as_usual()
    {
        Directory.CreateDirectory(m_Dir);
        // EF BB BF is the UTF-8 byte order mark. The file has only "ints" and no backup beside it,
        // and neither is worth a log line.
        File.WriteAllBytes(MainFile, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("""{"ints": {"coins": 4}}""")]);
        PlayerPrefs.Open(m_Dir);
        Assert.Equal(4, PlayerPrefs.GetInt("coins"));
        Assert.Empty(m_Log.Lines);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_one_warning_at_the_check_and_saves_fail_quietly_after()
    {
        // A folder below a plain file can never be created, whoever runs the test (root ignores read-only bits).
        Directory.CreateDirectory(m_Dir);
        var blocker = Path.Combine(m_Dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        PlayerPrefs.Open(Path.Combine(blocker, "prefs"));

        var problem = PlayerPrefs.CheckWritable();
        Assert.NotNull(problem);
        Assert.Equal(problem, PlayerPrefs.SaveProblem);
        var warning = Assert.Single(m_Log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("cannot be written", warning.Message);

        PlayerPrefs.SetInt("coins", 5);
        // The check already reported this problem, so both saves show it only through their return
        // value.
        Assert.False(PlayerPrefs.Save());
        Assert.False(PlayerPrefs.Save());
        Assert.Single(m_Log.Lines); // no line per failed save
        Assert.Equal(5, PlayerPrefs.GetInt("coins")); // the game plays on with the values in memory
    }

    [Fact]
    public void A_save_that_fails_without_a_check_is_reported_once_and_a_writable_folder_checks_clean()
    {
        Assert.Null(PlayerPrefs.CheckWritable());
        Assert.Null(PlayerPrefs.SaveProblem);
        // The check must not leave its probe file behind.
        Assert.Empty(Directory.GetFiles(m_Dir, "*.probe"));

        var blocker = Path.Combine(m_Dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        PlayerPrefs.Open(Path.Combine(blocker, "prefs"));
        PlayerPrefs.SetInt("coins", 5);
        Assert.False(PlayerPrefs.Save());
        PlayerPrefs.SetInt("coins", 6);
        // With no earlier check the first failed save writes the warning, and this second one adds
        // nothing.
        Assert.False(PlayerPrefs.Save());
        var line = Assert.Single(m_Log.Lines);
        Assert.Contains("could not be saved", line.Message);
        Assert.NotNull(PlayerPrefs.SaveProblem);
    }

    [Fact]
    public void A_corrupt_file_without_backup_starts_empty_without_failing()
    {
        Directory.CreateDirectory(m_Dir);
        File.WriteAllText(MainFile, "{ not json");

        PlayerPrefs.Open(m_Dir);

        Assert.False(PlayerPrefs.HasKey("coins"));
        Assert.Contains("starting with empty preferences", Assert.Single(m_Log.Lines).Message);
        PlayerPrefs.SetInt("coins", 3);
        SaveAndReopen();
        Assert.Equal(3, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void A_missing_file_uses_the_backup_or_starts_empty()
    {
        // Nothing has been saved yet, so neither file exists: a first run, which is not logged.
        PlayerPrefs.Open(m_Dir);
        Assert.False(PlayerPrefs.HasKey("x"));
        Assert.Empty(m_Log.Lines);

        PlayerPrefs.SetString("x", "one");
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.SetString("x", "two");
        Assert.True(PlayerPrefs.Save());
        // Only the main file goes. The backup is one save behind, so "one" returns and "two" is
        // lost.
        File.Delete(MainFile);

        PlayerPrefs.Open(m_Dir);
        Assert.Equal("one", PlayerPrefs.GetString("x"));
    }

    [Fact]
    public void The_default_folder_follows_the_environment_variable()
    {
        var old = Environment.GetEnvironmentVariable(PlayerPrefs.DirectoryVariable);
        try
        {
            Environment.SetEnvironmentVariable(PlayerPrefs.DirectoryVariable, m_Dir);
            Assert.Equal(m_Dir, PlayerPrefs.DefaultDirectory());
            // Setting null removes the variable, which uncovers the built-in default; the finally
            // block likewise unsets it again if it was unset before.
            Environment.SetEnvironmentVariable(PlayerPrefs.DirectoryVariable, null);
            Assert.EndsWith(Path.Combine("share", "Counterweight"), PlayerPrefs.DefaultDirectory());
        }
        finally { Environment.SetEnvironmentVariable(PlayerPrefs.DirectoryVariable, old); }
    }

    /// <summary>
    /// Reads a file directly, without PlayerPrefs and its recovery, so the main file and the backup
    /// can be checked separately. An unreadable file, a missing key or a value of another type,
    /// such as 2f for 2, gives false.
    /// </summary>
    private static bool PreferenceFileHas(string file, string key, int value) =>
        PreferenceFile.TryRead(file, out var values, out _) && values.TryGetValue(key, out var v) && v is int i && i == value;
}
