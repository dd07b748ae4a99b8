/*
 * Holds level rows filled from JSON by field name; TableManager calls Init after reading, which
 * fills the DataArray that its look-ups walk.
 */
namespace Counterweight.Game.Data;

/// <summary>One level. Lengths and angles are in hundredths (see <see cref="GlobalGameData.I2F"/>).</summary>
public class WiringTableTable : BaseTable
{
    public string ChapterName = "";
    public string ScName = "";
    public int FalselineNum;
    public int ReallineNum;
    /// <summary>
    /// With the default factor, 250 here reads as 2.5 through StructureEntity.
    /// </summary>
    public int DefaultHight;
    public int DefaultAngle;
    public int StartPhysicTime;
    public int CameraFocusY;
    public int IsExplorerModel;
    public string ResPath = "";
    public string PrefabPath = "";
    public int SkyMat;
}

/// <summary>The level table.</summary>
public class WiringTableTables : BaseTable
{
    public WiringTableTable[] WiringTableArray = Array.Empty<WiringTableTable>();

    public override void Init()
    {
        base.Init();
        // JSON null can replace the whole array or stand as an entry; skipping both keeps look-ups
        // from reading Id on a null row.
        foreach (var row in WiringTableArray ?? Array.Empty<WiringTableTable>()) if (row != null) DataArray.Add(row);
    }
}
