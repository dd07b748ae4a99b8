using System.Text.Json;

namespace Counterweight.Game.Data;

/// <summary>
/// Table classes by name, each with a factory that reads an empty table of that class from JSON text.
/// The store resolves the names of its configuration through it.
/// </summary>
public static class TableRegistry
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
    private static readonly Dictionary<string, (Type Type, Func<string, BaseTable?> Read)> Tables = new();

    static TableRegistry()
    {
        Register<WiringTableTables>();
        Register<AudioTables>();
    }

    /// <summary>Makes a table class known under its class name.</summary>
    public static void Register<TTable>() where TTable : BaseTable =>
        Tables[typeof(TTable).Name] = (typeof(TTable), text => Read<TTable>(text));

    /// <summary>The table class of that name, or null.</summary>
    public static Type? Resolve(string tableClassName) =>
        Tables.TryGetValue(tableClassName, out var e) ? e.Type : null;

    /// <summary>Reads a table of the named class; null when the class is unknown or the text does not read.</summary>
    public static BaseTable? Create(string tableClassName, string text) =>
        Tables.TryGetValue(tableClassName, out var e) ? e.Read(text) : null;

    /// <summary>Reads a plain record from JSON text (keys are public field names); null when unreadable.</summary>
    public static T? Read<T>(string text) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(text, Json); }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException) { return null; }
    }
}
