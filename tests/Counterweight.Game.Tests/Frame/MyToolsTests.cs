/*
 * Exercises the static helpers for event notification, diagnostic logging, parenting and component
 * lookup. Notify gets the most cases, since a subscriber that throws or removes itself must not
 * keep the others from being called. Errors, inherited from the base class, collects the error
 * lines that the tests compare.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Tests.Frame;

public sealed class MyToolsTests : SpineTestBase
{
    private sealed class Marker : Behaviour { }

    private Action? m_Event;
    private int m_SelfCalls;
    /// <summary>
    /// Unsubscribes during its own call, which replaces m_Event while Notify is still going through
    /// the earlier list.
    /// </summary>
    private void SelfRemoving() { m_SelfCalls++; m_Event -= SelfRemoving; }

    [Fact]
    public void Notify_calls_every_subscriber_and_logs_the_one_that_throws()
    {
        var calls = new List<int>();
        Action a = () => calls.Add(1);
        a += () => throw new InvalidOperationException("second failed");
        a += () => calls.Add(3);
        // The second of three subscribers throws; 1 and 3 are still recorded, and the single
        // logged line carries the exception's type and message.
        MyTools.Notify(a);
        Assert.Equal(new[] { 1, 3 }, calls);
        var line = Assert.Single(Errors);
        Assert.StartsWith("action通知异常-->System.InvalidOperationException: second failed", line);
    }

    [Fact]
    public void Notify_works_on_a_snapshot_of_the_subscribers()
    {
        MyTools.Notify((Action?)null);
        m_Event += SelfRemoving;
        int later = 0;
        m_Event += () => later++;
        MyTools.Notify(m_Event);
        // The first call reaches both subscribers; by this one SelfRemoving is gone, which gives
        // the counts 1 and 2.
        MyTools.Notify(m_Event);
        Assert.Equal(1, m_SelfCalls);
        Assert.Equal(2, later);
    }

    [Fact]
    public void Notify_passes_its_arguments_in_all_forms()
    {
        var seen = new List<string>();
        MyTools.Notify<int>(x => seen.Add($"{x}"), 7);
        MyTools.Notify<int, string>((x, y) => seen.Add($"{x}{y}"), 1, "b");
        MyTools.Notify<int, string, bool>((x, y, z) => seen.Add($"{x}{y}{z}"), 2, "c", true);
        // Each argument count has its own overload, so the handling of exceptions is checked on
        // the three-argument one as well.
        MyTools.Notify<int, string, bool>((_, _, _) => throw new InvalidOperationException("three"), 0, "", false);
        Assert.Equal(new[] { "7", "1b", "2cTrue" }, seen);
        Assert.StartsWith("action通知异常-->", Assert.Single(Errors));
    }

    [Fact]
    public void Log_is_silent_unless_diagnostics_are_on()
    {
        var lines = new List<string>();
        void OnLog(LogLevel l, string m) => lines.Add(m);
        Log.Written += OnLog;
        try
        {
            MyTools.Log(GlobalEnum.DebugColor.Red, "quiet");
            Assert.Empty(lines);
            MyTools.DiagnosticsEnabled = true;
            MyTools.Log(GlobalEnum.DebugColor.Green, "heard");
            Assert.Contains(lines, l => l.Contains("heard"));
        }
        finally
        {
            // The switch is static and would stay on for later tests if a failed assertion skipped
            // this block.
            MyTools.DiagnosticsEnabled = false;
            Log.Written -= OnLog;
        }
    }

    [Fact]
    public void SetParent_resets_the_local_pose_and_can_put_the_child_first()
    {
        var parent = new GameObject("Parent").Transform;
        new GameObject("A", parent);
        new GameObject("B", parent);
        var child = new GameObject("C").Transform;
        // The child starts with a pose that differs from the defaults in position, scale and
        // rotation, so the reset is visible.
        child.LocalPosition = new Vector3(5, 6, 7);
        child.LocalScale = new Vector3(2, 2, 2);
        child.LocalEulerAngles = new Vector3(0, 90, 0);

        // With true the child goes before A and B and takes index 0; D is later appended after C,
        // A and B and gets 3.
        MyTools.SetParent(child, parent, true);
        Assert.Same(parent, child.Parent);
        Assert.Equal(0, child.GetSiblingIndex());
        Assert.Equal(Vector3.Zero, child.LocalPosition);
        Assert.Equal(Vector3.One, child.LocalScale);
        Assert.Equal(Quaternion.Identity, child.LocalRotation);

        var last = new GameObject("D").Transform;
        MyTools.SetParent(last, parent);
        Assert.Equal(3, last.GetSiblingIndex());
    }

    [Fact]
    public void GetComponent_returns_the_existing_component_or_adds_one()
    {
        var go = new GameObject("Holder");
        // This call adds the Marker and the next one finds it; adding another would break the
        // single count below.
        var added = MyTools.GetComponent<Marker>(go);
        Assert.Same(added, MyTools.GetComponent<Marker>(go));
        Assert.Single(go.GetComponents<Marker>());
    }
}
