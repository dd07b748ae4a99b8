using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Tests.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Interaction;

/// <summary>Frames of steady play (a held pointer, axes following a model, orbiting, pinching) allocate nothing.</summary>
public class SteadyFrameTests : LevelFixture
{
    private long AllocatedOver(int frames, Action perFrame)
    {
        // Twenty unmeasured frames go first to keep one-time costs such as JIT compilation out of
        // the count. The counter sees the current thread only.
        for (int i = 0; i < 20; i++) { perFrame(); Host.Frame(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { perFrame(); Host.Frame(); }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Holding_turning_orbiting_and_pinching_allocate_nothing_per_frame()
    {
        BuildMainScene(configure: m => m.AxisLinePrefab = MakeAxisTemplate());
        StartCombineAndWaitForPlay(NoDecoyLevel);
        var plank = Mgr.models![0]!;
        // A new step clicks, a sound whose play allocates as every sound's does; the frames of a drag between
        // steps (the drag's angle runs on, the model stays at its step) are the steady ones.
        plank.RotateComponent!.Step = 90f;
        Mgr.SelectTarget(plank);
        Host.Input.Pointer = new Vector2(5, 5);
        Host.Input.Buttons[0] = true;

        long axes = AllocatedOver(50, () => Host.Input.Pointer += new Vector2(1, 0));
        Assert.Equal(3, Mgr.Axes.Lines.Count);
        Assert.Equal(plank.Transform.Position, Mgr.Axes.Lines[0].GetPosition(0));
        Assert.True(Mgr.Taps.HeldSeconds > 1f);

        Mgr.ResetSelectTarget();
        var before = Cam.Transform.Rotation;
        long orbit = AllocatedOver(50, () => Host.Input.Pointer += new Vector2(1, 0));
        Assert.NotEqual(before, Cam.Transform.Rotation);
        Host.Input.Buttons[0] = false;
        Host.Frame();

        Host.Input.HasTouchScreen = true;
        Host.Input.Touches.Add((0, new Vector2(500, 300)));
        Host.Input.Touches.Add((1, new Vector2(700, 300)));
        float fov = Cam.FieldOfView;
        int step = 0;
        long pinch = AllocatedOver(50, () =>
        {
            step++;
            Host.Input.Touches[1] = (1, new Vector2(700 + step * 0.5f, 300)); // spreading slowly: zooming in, inside the limits
        });
        Assert.True(Cam.FieldOfView < fov - 10f, $"{Cam.FieldOfView}");

        Assert.Equal((0L, 0L, 0L), (axes, orbit, pinch));
    }

    private static GameObject MakeAxisTemplate()
    {
        using (World.Current.CreatingTemplates())
        {
            var go = new GameObject("AxisLine");
            go.AddComponent<LineRenderer>();
            return go;
        }
    }
}
