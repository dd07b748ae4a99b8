namespace Counterweight.Game.Data;

/// <summary>The list of row classes whose tables are loaded at start-up.</summary>
public class TableConfig : BaseTable
{
    public string[] tables = Array.Empty<string>();
}
