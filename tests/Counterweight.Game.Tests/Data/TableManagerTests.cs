/*
 * Checks the table store against the shipped JSON tables: row order, lookup by Id, and the reports
 * for what is not there. The constructor takes the store without loading it, so each test that
 * needs data calls Init itself. Errors from the base class shows whether a request was answered,
 * refused with a line, or refused in silence.
 */
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Tests.Frame;

namespace Counterweight.Game.Tests.Data;

/// <summary>The store against the tables shipped with the game.</summary>
public sealed class TableManagerTests : SpineTestBase
{
    private readonly TableManager m_Store;

    public TableManagerTests()
    {
        m_Store = TableManager.Instance!;
    }

    [Fact]
    public void Nothing_is_served_before_loading_and_nothing_is_said()
    {
        // Before Init both lookups return null without logging, unlike a failed lookup after it.
        Assert.Null(m_Store.GetTables<AudioTable>());
        Assert.Null(m_Store.GetTableById<AudioTable>(2001));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Level_rows_come_in_file_order_in_a_new_list_of_shared_rows()
    {
        m_Store.Init();
        var rows = m_Store.GetTables<WiringTableTable>()!;
        // The file's own order, whatever levels it ships.
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.Root, "Jsons", "WiringTableTable.json")));
        var inFile = file.RootElement.GetProperty("WiringTableArray").EnumerateArray().ToList();
        Assert.Equal(inFile.Select(e => e.GetProperty("Id").GetInt32()), rows.Select(r => r.Id));
        Assert.Equal(inFile.Select(e => e.GetProperty("IsExplorerModel").GetInt32()), rows.Select(r => r.IsExplorerModel));
        // These two checks keep the comparison above meaningful by requiring levels both with and
        // without an explorer model.
        Assert.Contains(rows, r => r.IsExplorerModel == 0);
        Assert.Contains(rows, r => r.IsExplorerModel > 0);
        var again = m_Store.GetTables<WiringTableTable>()!;
        // The list is new on each call, so a caller may sort or trim it, but the rows are shared
        // and a change to one is seen by its other holders.
        Assert.NotSame(rows, again);
        Assert.Same(rows[0], again[0]);
        Assert.Same(rows[1], m_Store.GetTableById<WiringTableTable>(rows[1].Id));
        Assert.All(rows, r => Assert.Equal("Models/L" + r.Id, r.PrefabPath));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_audio_id_the_game_uses_is_in_the_audio_table()
    {
        m_Store.Init();
        int[] ids =
        {
            GlobalGameData.BmgId, GlobalGameData.CutDownId, GlobalGameData.CutRopeId, GlobalGameData.ConnectRopeId,
            GlobalGameData.ModelBrokeId, GlobalGameData.FailedId, GlobalGameData.SuccessId, GlobalGameData.CheckResltId,
        };
        // The path is the folder name followed by the Id, so an entry pointing at another clip
        // fails here. A missing Id also fails, through the null row.
        foreach (int id in ids) Assert.Equal("Audios/" + id, m_Store.GetTableById<AudioTable>(id)!.Path);
        Assert.Equal(1, m_Store.GetTableById<AudioTable>(GlobalGameData.BmgId)!.Loop);
        Assert.Equal(1, m_Store.GetTableById<AudioTable>(GlobalGameData.CheckResltId)!.Loop);
        Assert.Equal(0, m_Store.GetTableById<AudioTable>(GlobalGameData.CutRopeId)!.Loop);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_missing_id_and_a_row_class_without_a_table_are_reported()
    {
        m_Store.Init();
        Assert.Null(m_Store.GetTableById<AudioTable>(42));
        Assert.Null(m_Store.GetTables<TableConfig>());
        Assert.Null(m_Store.GetTableById<TableConfig>(1));
        // Three lookups return null but leave two lines, so the two requests for TableConfig
        // together report once.
        Assert.Equal(new[] { "AudioTables表没有找到 Id：42 (assets/Jsons/AudioTable.json)", " 没有此类型的Table：TableConfig" }, Errors);
    }

    /// <summary>The loaded flag belongs to the run, not to the store: a load that failed is not tried again.</summary>
    [Fact]
    public void A_run_loads_its_tables_once_so_a_second_store_in_the_same_run_serves_nothing()
    {
        m_Store.Init();
        EngineObject.DestroyImmediate(m_Store.GameObject);
        Assert.True(TableManager.IsDestoried);
        // Once the store is destroyed, Instance gives null and creates no replacement, which is
        // why the second store is added by hand.
        Assert.Null(TableManager.Instance);

        var another = new GameObject("Store").AddComponent<TableManager>();
        another.Init();
        Assert.Null(another.GetTables<AudioTable>());
    }
}
