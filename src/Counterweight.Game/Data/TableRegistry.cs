using System.Text.Json;

namespace Counterweight.Game.Data;

/// <summary>
/// Table classes by name, each with a factory that reads an empty table of that class from JSON text.
/// The store resolves the names of its configuration through it.
/// </summary>
public static class TableRegistry
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
    private static readonly Dictionary<string, (Type Type, Func<string, (BaseTable?, string)> Read)> Tables = new();

    static TableRegistry()
    {
        Register<WiringTableTables>();
        Register<AudioTables>();
    }

    /// <summary>Makes a table class known under its class name (only while the type is set up: the registry never changes after).</summary>
    private static void Register<TTable>() where TTable : BaseTable =>
        Tables[typeof(TTable).Name] = (typeof(TTable), text => (Read<TTable>(text, out var reason), reason));

    /// <summary>The table class of that name, or null.</summary>
    public static Type? Resolve(string tableClassName) =>
        Tables.TryGetValue(tableClassName, out var e) ? e.Type : null;

    /// <summary>Reads a table of the named class; null when the class is unknown or the text does not read.</summary>
    public static BaseTable? Create(string tableClassName, string text) => Create(tableClassName, text, out _);

    /// <summary>As <see cref="Create(string, string)"/>, with the reason when it fails ("line 3, position 9: ...").</summary>
    public static BaseTable? Create(string tableClassName, string text, out string reason)
    {
        if (!Tables.TryGetValue(tableClassName, out var e))
        {
            reason = $"no table class {tableClassName}";
            return null;
        }
        var (table, why) = e.Read(text);
        reason = why;
        return table;
    }

    /// <summary>Reads a plain record from JSON text (keys are public field names); null when unreadable.</summary>
    public static T? Read<T>(string text) where T : class => Read<T>(text, out _);

    /// <summary>As <see cref="Read{T}(string)"/>, with the reason when it fails: where in the text and what is wrong.</summary>
    public static T? Read<T>(string text, out string reason) where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, Json);
            reason = value == null ? "line 1, position 1: the file holds null, not a table" : "";
            return value;
        }
        catch (JsonException e)
        {
            string at = e.Path is { Length: > 1 } p ? $" (at {p})" : "";
            reason = $"line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}{at}: {FirstSentence(e.Message)}";
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or InvalidOperationException)
        {
            reason = FirstSentence(e.Message);
        }
        return null;
    }

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message.TrimEnd('.') : message[..end];
    }
}
