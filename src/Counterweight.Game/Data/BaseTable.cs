using System.Text.Json.Serialization;

namespace Counterweight.Game.Data;

/// <summary>Base of every table row and every table.</summary>
public class BaseTable
{
    /// <summary>A row's key; nothing reads it on a table.</summary>
    public int Id;

    /// <summary>A table's rows after <see cref="Init"/>; never read from the files.</summary>
    [JsonIgnore]
    public List<BaseTable> DataArray = new();

    public virtual void Init() => DataArray = new List<BaseTable>();
}
