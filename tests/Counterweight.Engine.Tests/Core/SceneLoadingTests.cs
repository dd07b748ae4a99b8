/*
 * Checks how a world swaps scenes, at once and over several frames, on a headless host that
 * advances only when a test asks it to. The scenes come from code: the constructor gives the world
 * a source, the world asks it for a plan by name, and building the plan creates a root and a child
 * that note their names when woken. The tests then look at that list, at object lookup and at the
 * state of the load operation.
 */
using Counterweight.Engine;

namespace Counterweight.Engine.Tests.Core;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(frameTime: 0.02);
    public void Dispose() => m_Host.Dispose();

    private sealed class Marker : Behaviour
    {
        public static readonly List<string> Woken = new();
        protected internal override void Awake() => Woken.Add(Name);
    }

    private sealed class CodeSource : ISceneSource
    {
        /// <summary>
        /// A null plan is how the source says that a scene does not exist. Any other name gives a
        /// scene, so "A" yields ARoot with AChild below it.
        /// </summary>
        public IScenePlan? Prepare(string sceneName) => sceneName == "Missing" ? null : new Plan(sceneName);

        private sealed class Plan(string name) : IScenePlan
        {
            public void Build()
            {
                var root = new GameObject(name + "Root");
                var child = new GameObject(name + "Child", root.Transform);
                // The child gets its component before the root does, so the expected order ARoot,
                // AChild can only come from the hierarchy, not from the order of creation.
                child.AddComponent<Marker>();
                root.AddComponent<Marker>();
                // Creation steps wait for the whole scene: nothing has run yet.
                Assert.Empty(Marker.Woken);
            }
        }
    }

    public SceneLoadingTests()
    {
        // The list is static and outlives a test, while the assertions compare it as a whole, so
        // it must be emptied first.
        Marker.Woken.Clear();
        m_Host.World.SceneSource = new CodeSource();
    }

    [Fact]
    public void Loading_replaces_the_scene_keeps_persistent_objects_and_wakes_in_hierarchy_order()
    {
        var keep = new GameObject("Keep");
        EngineObject.DontDestroyOnLoad(keep);
        var gone = new GameObject("Gone");

        Assert.True(m_Host.World.LoadScene("A"));
        Assert.Equal(new[] { "ARoot", "AChild" }, Marker.Woken);
        Assert.True(gone.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.NotNull(GameObject.Find("Keep"));
        Assert.NotNull(GameObject.Find("ARoot/AChild"));
        Assert.Equal("A", m_Host.World.ActiveScene.Name);
    }

    [Fact]
    public void Opening_a_scene_marks_the_frame_as_a_load_stall_once()
    {
        // Taking the mark also clears it: this call drops whatever the setup left, and the plain
        // frame after it must not set a new one.
        m_Host.World.Time.TakeLoadStall();
        m_Host.Frame();
        Assert.False(m_Host.World.Time.TakeLoadStall());
        Assert.True(m_Host.World.LoadScene("A"));
        Assert.True(m_Host.World.Time.TakeLoadStall());
        Assert.False(m_Host.World.Time.TakeLoadStall());
        var op = m_Host.World.LoadSceneAsync("B");
        for (int i = 0; i < 5 && !op.IsDone; i++) m_Host.Frame();
        Assert.True(op.IsDone);
        Assert.True(m_Host.World.Time.TakeLoadStall());
    }

    [Fact]
    public void Async_load_holds_at_point_nine_until_activation_is_allowed()
    {
        var op = m_Host.World.LoadSceneAsync("B");
        // Held back, the operation stays at 0.9 with nothing of the scene to be found; once
        // allowed, a single frame finishes it.
        op.AllowSceneActivation = false;
        m_Host.Frames(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("BRoot"));

        op.AllowSceneActivation = true;
        m_Host.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(GameObject.Find("BRoot"));
    }

    [Fact]
    public void Unknown_scene_leaves_the_current_one_in_place()
    {
        var stay = new GameObject("Stay");
        Assert.False(m_Host.World.LoadScene("Missing"));
        var op = m_Host.World.LoadSceneAsync("Missing");
        m_Host.Frames(2);
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.False(stay.IsDestroyed);
    }
}
