using Counterweight.Engine;
using Counterweight.Game.Data;

namespace Counterweight.Game.Frame;

/// <summary>
/// Loads the configured JSON tables once per run and answers look-ups by row class and id.
/// The rows are shared with every caller and never change after loading.
/// </summary>
public sealed class TableManager : Singleton<TableManager>
{
    /// <summary>Whether this run has loaded its tables: a failed load is never retried, even by a new store.</summary>
    private sealed class LoadedFlag
    {
        public bool Loaded;
    }

    private readonly Dictionary<Type, BaseTable> allTables = new();
    /// <summary>The file named by the latest failed load, or null while every load has worked.</summary>
    public string? LastFailedFile { get; private set; }

    /// <summary>The file each loaded table came from, for the messages about it.</summary>
    private readonly Dictionary<Type, string> m_Files = new();

    private static LoadedFlag RunFlag() => World.Current.GetOrAddService<LoadedFlag>();

    public void Init()
    {
        var flag = RunFlag();
        if (flag.Loaded) return;
        flag.Loaded = true;
        LastFailedFile = null;

        var loader = ResourceMgr.GetManager(LoadType.Resource);
        string configPath = PathConfig.JSONCONFIG + nameof(TableConfig);
        var configText = loader?.Load<TextAsset>(configPath, AssetType.TextAsset);
        if (configText == null)
        {
            // A file that is there but does not read as text is damaged, not missing.
            var problem = Resources.FindFile(configPath, ".json", ".txt") != null ? Resources.TextProblem(configPath) : null;
            if (problem != null) Fail("Config 初始化失败！", problem);
            return;
        }
        // An empty configuration is a damaged one (cut short to nothing): the game would start with no levels.
        if (string.IsNullOrWhiteSpace(configText.Text))
        {
            Fail("Config 初始化失败！", $"{FileName(configPath)}: the file is empty");
            return;
        }

        var config = TableRegistry.Read<TableConfig>(configText.Text, out var configReason);
        if (config == null)
        {
            Fail("Config 初始化失败！", $"{FileName(configPath)}: {configReason}");
            return;
        }
        // A configuration that reads but names no table (or a null one) is as damaged as one that does not read:
        // the game would start with no levels and no word why.
        if (config.tables == null || config.tables.Length == 0 || Array.IndexOf(config.tables, null) >= 0)
        {
            Fail("Config 初始化失败！", $"{FileName(configPath)}: \"tables\" must list the table names");
            return;
        }
        allTables[typeof(TableConfig)] = config;
        m_Files[typeof(TableConfig)] = FileName(configPath);

        foreach (var name in config.tables)
        {
            string tableName = name + "s";
            var tableType = TableRegistry.Resolve(tableName);
            if (tableType == null)
            {
                Fail(name + " 类型转换异常，找不到对应的类！-->" + name, $"{FileName(configPath)}: names the table \"{name}\", which the game does not know");
                return;
            }
            string path = PathConfig.JSONCONFIG + name;
            var text = loader!.Load<TextAsset>(path, AssetType.TextAsset);
            if (text == null)
            {
                Fail(name + " 初始化失败！", Resources.TextProblem(path) ?? $"{FileName(path)}: cannot be read");
                return;
            }
            var table = TableRegistry.Create(tableName, text.Text, out var reason);
            if (table == null)
            {
                Fail(tableName + " 反序列化失败！", $"{FileName(path)}: {reason}");
                return;
            }
            table.Init();
            allTables[tableType] = table;
            m_Files[tableType] = FileName(path);
        }
    }

    /// <summary>
    /// Reads every table again from its file (a designer changed one). When the level table no longer reads,
    /// the tables loaded before stay in use and the answer is false.
    /// </summary>
    public bool Reload()
    {
        var before = new Dictionary<Type, BaseTable>(allTables);
        var files = new Dictionary<Type, string>(m_Files);
        allTables.Clear();
        RunFlag().Loaded = false;
        Init();
        if (TableRegistry.Resolve(nameof(WiringTableTables)) is { } levels && allTables.ContainsKey(levels)) return true;
        allTables.Clear();
        foreach (var (k, v) in before) allTables[k] = v;
        foreach (var (k, v) in files) m_Files[k] = v;
        RunFlag().Loaded = true;
        return false;
    }

    private static string FileName(string path) => $"assets/{path}.json";

    // The game's own message first, then in the same line what a maintainer needs: the file, where in it and
    // what is wrong. One line, so that no message of the log stands without its file.
    private void Fail(string message, string detail)
    {
        Engine.Log.Error($"{message} {detail}");
        int colon = detail.IndexOf(": ", StringComparison.Ordinal);
        LastFailedFile = colon > 0 ? detail[..colon] : detail;
    }

    /// <summary>A new list of every row of T's table in file order; null when T has no table or it was not loaded.</summary>
    public List<T>? GetTables<T>() where T : BaseTable
    {
        var tableType = TableRegistry.Resolve(typeof(T).Name + "s");
        if (tableType == null)
        {
            Engine.Log.Error(" 没有此类型的Table：" + typeof(T).Name);
            return null;
        }
        if (!allTables.TryGetValue(tableType, out var table)) return null;
        var rows = new List<T>(table.DataArray.Count);
        // Rows come from the typed array of their table, so the conversion cannot fail for registered tables.
        foreach (var row in table.DataArray) rows.Add((row as T)!);
        return rows;
    }

    /// <summary>The first row of T's table with that id; null (with a message) when no row has it.</summary>
    public T? GetTableById<T>(int id) where T : BaseTable
    {
        var tableType = TableRegistry.Resolve(typeof(T).Name + "s");
        if (tableType == null || !allTables.TryGetValue(tableType, out var table)) return null;
        foreach (var row in table.DataArray)
            if (row.Id == id) return row as T;
        Engine.Log.Error(tableType.Name + "表没有找到 Id：" + id + (m_Files.TryGetValue(tableType, out var file) ? $" ({file})" : ""));
        return null;
    }
}
