/*
 * Checks that StructureEntity is a live view over a level row, and that its two writable values
 * announce their changes. The row tests compare raw table integers with the converted properties.
 * The others subscribe to a notification first, then write, and compare what was heard with what
 * is stored.
 */
using Counterweight.Game.Data;
using Counterweight.Game.Play;
using Counterweight.Game.Tests.Frame;

namespace Counterweight.Game.Tests.Data;

public sealed class StructureEntityTests : SpineTestBase
{
    /// <summary>
    /// Lengths and angles are held in hundredths: 150 reads as 1.5 and -4500 as -45, while
    /// StartPhysicTime stays 3.
    /// </summary>
    private static WiringTableTable Row() => new()
    {
        Id = 1002, ChapterName = "Level 2", FalselineNum = 3, ReallineNum = 2, DefaultHight = 150,
        DefaultAngle = -4500, StartPhysicTime = 3, CameraFocusY = -200, IsExplorerModel = 1,
    };

    [Fact]
    public void Properties_read_through_from_the_row_in_world_units()
    {
        var row = Row();
        var e = new StructureEntity(row);
        Assert.Equal((1002, "Level 2", 3, 2, 3, true), (e.Id, e.ChapterName, e.FalselineNum, e.ReallineNum, e.StartPhysicTime, e.IsExplorerModel));
        Assert.Equal(1.5f, e.DefaultHight, 5);
        Assert.Equal(-2.0f, e.CameraFocusY, 5);
        Assert.Equal(-45f, e.DefaultAngle, 4);
        // Changing the row after the entity was built shows that the properties read the row on
        // each access.
        row.IsExplorerModel = 0;
        row.DefaultHight = 300;
        Assert.False(e.IsExplorerModel);
        Assert.Equal(3f, e.DefaultHight, 5);
    }

    [Fact]
    public void Connected_count_is_stored_clamped_and_notified_as_written()
    {
        var e = new StructureEntity(Row());
        var heard = new List<int>();
        e.OnCurConnectedCountChangeNotify += v => heard.Add(v);
        e.CurConnectedCount = 2;
        e.CurConnectedCount = -1;
        // Storage and notice differ here: writing -1 stores 0, yet subscribers receive -1.
        Assert.Equal(0, e.CurConnectedCount);
        Assert.Equal(new[] { 2, -1 }, heard);
    }

    [Fact]
    public void Every_freeze_write_notifies_and_a_throwing_subscriber_stops_no_one()
    {
        var e = new StructureEntity(Row());
        var heard = new List<bool>();
        // The throwing subscriber is registered first, so the second hears a write only if each
        // handler is called in its own guard. Two writes of the same value give two notices and
        // two logged errors.
        e.OnFreezeChangeNotify += _ => throw new InvalidOperationException("listener");
        e.OnFreezeChangeNotify += v => heard.Add(v);
        e.Freezed = true;
        e.Freezed = true;
        Assert.True(e.Freezed);
        Assert.Equal(new[] { true, true }, heard);
        Assert.Equal(2, Errors.Count);
    }
}
