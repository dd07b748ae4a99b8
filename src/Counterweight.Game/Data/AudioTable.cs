/*
 * Rows naming a sound's path and loop setting, and the table that gathers them into DataArray.
 */
namespace Counterweight.Game.Data;

/// <summary>One sound.</summary>
public class AudioTable : BaseTable
{
    public string Path = "";
    /// <summary>Greater than 0: played looped.</summary>
    public int Loop;
    public string Des = "";
}

/// <summary>The audio table.</summary>
public class AudioTables : BaseTable
{
    public AudioTable[] AudioArray = Array.Empty<AudioTable>();

    public override void Init()
    {
        // Starts a fresh list, so a repeated Init does not duplicate rows.
        base.Init();
        foreach (var row in AudioArray ?? Array.Empty<AudioTable>()) if (row != null) DataArray.Add(row);
    }
}
