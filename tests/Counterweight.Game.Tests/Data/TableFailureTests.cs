/*
 * Runs the table store against configuration and table files written by each test, and compares
 * both what it serves and the exact error lines it logs. The constructor points Resources.Root at
 * a fresh folder, Write puts files in its Jsons folder, and Load then runs Init on the store.
 * Files must be written before Load, because a later Init does not read them again. Errors comes
 * from the base class and collects the log lines of the running test.
 */
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Tests.Frame;

namespace Counterweight.Game.Tests.Data;

/// <summary>The store against broken table files in a throw-away assets folder.</summary>
public sealed class TableFailureTests : SpineTestBase
{
    /// <summary>
    /// Two rows share Id 5 and row 6 has neither Path nor Loop, so the same text serves the tests
    /// of duplicates and of defaults. It is pure ASCII, which the byte offset test relies on.
    /// </summary>
    private const string Audio = """{ "AudioArray": [ { "Id": 5, "Path": "Audios/first" }, { "Id": 5, "Path": "Audios/second" }, { "Id": 6 } ] }""";
    /// <summary>
    /// The GUID keeps tests apart, since xUnit builds a new instance, and so a new folder, for each
    /// test case.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "cw-tables-" + Guid.NewGuid().ToString("N"));

    public TableFailureTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Dir, "Jsons"));
        Resources.Root = m_Dir;
    }

    public override void Dispose()
    {
        // The base class is torn down before the folder that Resources.Root was pointed at is
        // deleted.
        base.Dispose();
        Directory.Delete(m_Dir, true);
    }

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(m_Dir, "Jsons", name + ".json"), text);

    private static TableManager Load()
    {
        var store = TableManager.Instance!;
        store.Init();
        return store;
    }

    [Fact]
    public void A_missing_configuration_loads_nothing_with_only_the_loaders_line()
    {
        var store = Load();
        Assert.Null(store.GetTables<AudioTable>());
        // The file loader reports the missing file, and the store adds no line of its own.
        Assert.Equal(new[] { "Jsons/TableConfig load fail! assets/Jsons/TableConfig.json (no such file)" }, Errors);
    }

    [Theory]
    [InlineData("", "the file is empty")]
    [InlineData("  \n", "the file is empty")]
    [InlineData("""{ "tables": [] }""", "\"tables\" must list the table names")]
    [InlineData("""{ "tables": null }""", "\"tables\" must list the table names")]
    [InlineData("""{ "tables": ["AudioTable", null] }""", "\"tables\" must list the table names")]
    public void A_configuration_that_names_no_table_is_reported_and_loads_nothing(string config, string why)
    {
        Write("TableConfig", config);
        // A valid audio table is present in each case, so the null result comes from the
        // configuration alone.
        Write("AudioTable", Audio);
        Assert.Null(Load().GetTables<AudioTable>());
        Assert.Equal(new[] { "Config 初始化失败！ assets/Jsons/TableConfig.json: " + why }, Errors);
    }

    [Theory]
    [InlineData("{ not json", "line 1, position 3")]
    [InlineData("null", "line 1, position 1: the file holds null")]
    [InlineData("[1, 2]", "line 1, position 2")]
    [InlineData("{\n  \"tables\": 7 }", "line 2, position 14 (at $.tables)")]
    public void An_unreadable_configuration_is_reported_then_where_and_why(string config, string where)
    {
        Write("TableConfig", config);
        Write("AudioTable", Audio);
        Assert.Null(Load().GetTables<AudioTable>());
        Assert.StartsWith("Config 初始化失败！ assets/Jsons/TableConfig.json: " + where, Assert.Single(Errors));
    }

    [Fact]
    public void Tables_that_are_not_UTF8_are_reported_with_the_offending_byte_never_read_with_replacements()
    {
        Write("TableConfig", """{ "tables": ["AudioTable"] }""");
        var bytes = System.Text.Encoding.UTF8.GetBytes(Audio);
        // A character index equals a byte offset here because the text is ASCII.
        int at = Audio.IndexOf("first", StringComparison.Ordinal);
        bytes[at] = 0xC3; // a lead byte followed by an ASCII letter
        File.WriteAllBytes(Path.Combine(m_Dir, "Jsons", "AudioTable.json"), bytes);
        Assert.Null(Load().GetTables<AudioTable>());
        Assert.Equal("Jsons/AudioTable load fail! assets/Jsons/AudioTable.json", Errors[0]);
        // The message goes on after the offset. Splitting at "): " drops that tail along with the
        // bracket, which is then put back, so the wording of the tail is left open.
        Assert.Equal($"AudioTable 初始化失败！ assets/Jsons/AudioTable.json: not UTF-8 text (invalid byte at offset {at})", Errors[1].Split("): ")[0] + ")");
        Assert.Equal(2, Errors.Count);
    }

    [Theory]
    [InlineData("""["AudioTable", "Nope", "WiringTableTable"]""", "Nope 类型转换异常，找不到对应的类！-->Nope")]
    [InlineData("""["AudioTable", "Missing", "WiringTableTable"]""", "Missing 类型转换异常，找不到对应的类！-->Missing")]
    public void An_unknown_table_stops_loading_and_keeps_the_earlier_ones(string tables, string line)
    {
        // With two dollar signs, single braces are literal JSON and double braces insert the
        // value.
        Write("TableConfig", $$"""{ "tables": {{tables}} }""");
        Write("AudioTable", Audio);
        Write("WiringTableTable", """{ "WiringTableArray": [ { "Id": 1001 } ] }""");
        var store = Load();
        // The count is 3 because the rows with the same Id are both kept; the later, valid
        // WiringTableTable is not reached.
        Assert.Equal(3, store.GetTables<AudioTable>()!.Count);
        Assert.Null(store.GetTables<WiringTableTable>());
        var name = line.Split(' ')[0];
        Assert.Equal(new[] { $"{line} assets/Jsons/TableConfig.json: names the table \"{name}\", which the game does not know" }, Errors);
    }

    [Fact]
    public void A_missing_table_file_is_reported_after_the_loaders_line()
    {
        Write("TableConfig", """{ "tables": ["AudioTable", "WiringTableTable"] }""");
        Write("AudioTable", Audio);
        var store = Load();
        Assert.NotNull(store.GetTables<AudioTable>());
        Assert.Null(store.GetTables<WiringTableTable>());
        Assert.Equal(new[] { "Jsons/WiringTableTable load fail! assets/Jsons/WiringTableTable.json (no such file)", "WiringTableTable 初始化失败！ assets/Jsons/WiringTableTable.json: no such file" }, Errors);
    }

    /// <summary>
    /// The positions point just past the place where reading stopped: the first text is 32
    /// characters long and fails at 33. The number 1e400 is well-formed JSON, but DefaultHight
    /// cannot take it, so it fails after its last digit, at 57.
    /// </summary>
    [Theory]
    [InlineData("{ \"WiringTableArray\": [ { \"Id\": ", "line 1, position 33")]
    [InlineData("null", "line 1, position 1: the file holds null")]
    [InlineData("{ \"WiringTableArray\": [ { \"Id\": \"text\" } ] }", "line 1, position 39 (at $.WiringTableArray[0].Id): The JSON value could not be converted to System.Int32")]
    [InlineData("{ \"WiringTableArray\": [ { \"Id\": 1, \"DefaultHight\": 1e400 } ] }", "line 1, position 57 (at $.WiringTableArray[0].DefaultHight)")]
    public void An_unreadable_table_is_reported_under_its_table_class_then_where_and_why(string text, string where)
    {
        Write("TableConfig", """{ "tables": ["AudioTable", "WiringTableTable"] }""");
        Write("AudioTable", Audio);
        Write("WiringTableTable", text);
        var store = Load();
        Assert.NotNull(store.GetTables<AudioTable>());
        Assert.Null(store.GetTables<WiringTableTable>());
        // The prefix is the plural class name, unlike the line for a missing file, which starts
        // with the table's own name. Assert.Single also shows that the loader added no line.
        Assert.StartsWith("WiringTableTables 反序列化失败！ assets/Jsons/WiringTableTable.json: " + where, Assert.Single(Errors));
    }

    [Fact]
    public void A_second_Init_does_not_retry_after_a_failure()
    {
        Write("TableConfig", """{ "tables": ["AudioTable", "WiringTableTable"] }""");
        Write("AudioTable", Audio);
        var store = Load();
        // The file now exists and is valid, so a null result after the second Init can only mean
        // that it was not read. The errors are cleared to leave just what that Init says.
        Write("WiringTableTable", """{ "WiringTableArray": [ { "Id": 1001 } ] }""");
        Errors.Clear();
        store.Init();
        Assert.Null(store.GetTables<WiringTableTable>());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Duplicate_ids_give_the_first_row_and_missing_keys_stay_default()
    {
        // An unknown key such as "extra" is ignored without an error.
        Write("TableConfig", """{ "tables": ["AudioTable"], "extra": true }""");
        Write("AudioTable", Audio);
        var store = Load();
        Assert.Equal("Audios/first", store.GetTableById<AudioTable>(5)!.Path);
        var six = store.GetTableById<AudioTable>(6)!;
        // An absent Path reads as an empty string, not null, and an absent Loop as 0.
        Assert.Equal(("", 0), (six.Path, six.Loop));
        Assert.Empty(Errors);
    }
}
