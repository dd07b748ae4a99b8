/*
 * Measures the bytes allocated by the rope's key check, the drag rotation, and the contacts that
 * cargo and model ignore. Small subclasses expose the protected engine callbacks, so each can be
 * called directly without counting the engine's own work. One test sets up the scene and an input
 * state in which the per-frame paths are busy, then runs each callback many times and expects zero
 * bytes.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Physics;
using Counterweight.Game.Tests.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Physics;

/// <summary>The per-frame and contact paths of the structure components allocate nothing in steady play.</summary>
public class PerFrameAllocationTests : LevelFixture
{
    private sealed class ProbeRope : Rope { public void Tick() => Update(); }
    private sealed class ProbeRotate : RotateComponent { public void Tick() => Update(); }
    private sealed class ProbeCargo : PackageItem { public void Touch(Collider other) => OnTriggerEnter(other); }
    private sealed class ProbeModel : Model { public void Hit(Collision collision) => OnCollisionEnter(collision); }

    /// <summary>
    /// Twenty unmeasured runs use up first-call costs such as lazily created objects. The next 1000
    /// are measured, so even a single 24-byte object per call would show as 24,000 bytes. Only the
    /// current thread is counted.
    /// </summary>
    private static long AllocatedBy(Action step)
    {
        for (int i = 0; i < 20; i++) step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Key_check_drag_rotation_and_ignored_contacts_allocate_nothing()
    {
        BuildMainScene();
        var rope = new GameObject("Top").AddComponent<ProbeRope>();
        var weight = new GameObject("End").AddComponent<ConnectWeight>();
        // Five links give the key check something to release.
        rope.InitRopeConnect(weight, 5);

        var turning = new GameObject("Turning").AddComponent<ProbeRotate>();
        turning.RotateX = true;
        turning.StartRotate();

        var (model, cargo) = MakeModelWithCargo();
        var link = new GameObject("Link") { Tag = "Link" }.AddComponent<BoxCollider>();
        var hit = new Collision(new GameObject("Ground").AddComponent<BoxCollider>());

        // Key A pressed and one finger dragging in this frame, so both per-frame paths do their full work.
        Host.Input.Pointer = new Vector2(400, 300);
        Host.Input.Buttons[0] = true;
        Host.Frame();
        Host.Input.Keys.Add(KeyCode.A);
        Host.Input.Pointer += new Vector2(3, 2);
        // No frame runs after this one, so the key press and the moved touch stay current for
        // every measured call.
        Host.Frame();
        Assert.True(Input.GetKeyDown(KeyCode.A));
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        // The handlers are attached after the last frame, so whether they are still there at the
        // end depends on the measured calls alone.
        cargo.TouchTerrainNotify += () => { };
        model.OnModelCollisionNotify += () => { };

        Assert.Equal(0, AllocatedBy(rope.Tick));
        Assert.Equal(0, AllocatedBy(turning.Tick));
        // Shows that the rotation really ran. An early return would also have allocated nothing.
        Assert.NotEqual(Vector3.Zero, turning.curEuler);
        Assert.Equal(0, AllocatedBy(() => cargo.Touch(link)));
        Assert.NotNull(cargo.TouchTerrainNotify); // still unspent: links never report
        Assert.Equal(0, AllocatedBy(() => model.Hit(hit))); // Cut: models do not report
        Assert.NotNull(model.OnModelCollisionNotify);
    }

    private (ProbeModel Model, ProbeCargo Cargo) MakeModelWithCargo()
    {
        var model = new GameObject("M");
        var m = model.AddComponent<ProbeModel>();
        var holder = new GameObject("Holder", model.Transform);
        var cargo = new GameObject("Cargo", holder.Transform);
        cargo.AddComponent<BoxCollider>();
        return (m, cargo.AddComponent<ProbeCargo>());
    }
}
