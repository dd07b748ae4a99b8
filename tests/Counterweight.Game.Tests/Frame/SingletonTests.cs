/*
 * Checks how a Singleton service is created, found and ended, with ProbeService as the subject.
 * Its Awake raises a static count before the base step runs, so a test can tell a new service from
 * one handed out again. Statics outlive a test object and xUnit builds a new object per test, so
 * the constructor of SingletonTests sets the count back to zero.
 */
using Counterweight.Engine;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Tests.Frame;

public sealed class ProbeService : Singleton<ProbeService>
{
    public static int Created;
    protected override void Awake() { Created++; base.Awake(); }
}

public sealed class SingletonTests : SpineTestBase
{
    public SingletonTests() => ProbeService.Created = 0;

    [Fact]
    public void Instance_creates_one_service_named_after_its_class_and_keeps_it()
    {
        var first = ProbeService.Instance;
        Assert.NotNull(first);
        Assert.Equal("ProbeService", first.GameObject.Name);
        Assert.Same(first, ProbeService.Instance);
        Assert.Equal(1, ProbeService.Created);
        Assert.True(first.LoadSceneIsDestory);
        Assert.NotEqual("DontDestroyOnLoad", first.GameObject.Scene!.Name);
    }

    [Fact]
    public void Instance_takes_the_service_already_in_the_scene()
    {
        var placed = new GameObject("Services").AddComponent<ProbeService>();
        Assert.Same(placed, ProbeService.Instance);
        Assert.Equal(1, ProbeService.Created);
    }

    [Fact]
    public void Once_destroyed_the_class_answers_none_for_the_rest_of_the_run()
    {
        var s = ProbeService.Instance!;
        EngineObject.Destroy(s.GameObject);
        Host.Frame();
        Assert.True(ProbeService.IsDestoried);
        Assert.Null(ProbeService.Instance);
        // A service placed by hand does not bring the class back: the answer stays null although a
        // new component exists.
        new GameObject("Again").AddComponent<ProbeService>();
        Assert.Null(ProbeService.Instance);
    }

    [Fact]
    public void A_service_told_not_to_go_with_its_scene_survives_scene_loads()
    {
        var go = new GameObject("Keeper");
        // Inactive first, so that LoadSceneIsDestory is already false when the creation step runs.
        go.SetActive(false);
        var s = go.AddComponent<ProbeService>();
        s.LoadSceneIsDestory = false;
        go.SetActive(true); // the creation step runs at first activation
        Assert.Equal("DontDestroyOnLoad", go.Scene!.Name);
    }

    [Fact]
    public void A_new_world_gets_its_own_service()
    {
        var old = ProbeService.Instance;
        // The second host is made while the first is still undisposed, and the request below is
        // then answered for the newer world.
        using var other = new HeadlessHost(frameTime: 0.02);
        var fresh = ProbeService.Instance;
        Assert.NotSame(old, fresh);
    }
}
