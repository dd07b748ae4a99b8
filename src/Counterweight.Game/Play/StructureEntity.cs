using Counterweight.Game.Data;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Play;

/// <summary>The run-time record of the level being played, read through from its level row.</summary>
public class StructureEntity
{
    public Action<bool>? OnFreezeChangeNotify;
    public Action<int>? OnCurConnectedCountChangeNotify;

    private readonly WiringTableTable m_WiringTable;
    private bool m_Freezed;
    private int m_CurConnectedCount;

    public StructureEntity(WiringTableTable wiringTable) => m_WiringTable = wiringTable;

    public int Id => m_WiringTable.Id;
    public string ChapterName => m_WiringTable.ChapterName;
    public int FalselineNum => m_WiringTable.FalselineNum;
    public int ReallineNum => m_WiringTable.ReallineNum;
    public float CameraFocusY => GlobalGameData.I2F * m_WiringTable.CameraFocusY;
    public bool IsExplorerModel => m_WiringTable.IsExplorerModel > 0;
    public float DefaultHight => GlobalGameData.I2F * m_WiringTable.DefaultHight;
    public float DefaultAngle => GlobalGameData.I2F * m_WiringTable.DefaultAngle;
    public int StartPhysicTime => m_WiringTable.StartPhysicTime;

    /// <summary>Every write notifies, also when the value does not change.</summary>
    public bool Freezed
    {
        get => m_Freezed;
        set
        {
            m_Freezed = value;
            MyTools.Notify(OnFreezeChangeNotify, value);
        }
    }

    /// <summary>Stored clamped at zero; subscribers hear the value as written.</summary>
    public int CurConnectedCount
    {
        get => m_CurConnectedCount;
        set
        {
            m_CurConnectedCount = Math.Max(0, value);
            MyTools.Notify(OnCurConnectedCountChangeNotify, value);
        }
    }
}
