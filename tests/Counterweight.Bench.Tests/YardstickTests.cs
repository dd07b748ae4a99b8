using Counterweight.Engine;

namespace Counterweight.Bench.Tests;

public sealed class YardstickTests
{
    /// <summary>
    /// The bare Jitter2 world the physics bench measures our layer against must keep the same pairs out of its broad
    /// phase as our layer does (one rope's links, joined bodies): with a different filter the ratio measures the
    /// filter. Both worlds of a small rope scene, after the same steps, hold exactly as many candidate pairs.
    /// The scenes are built at once as the bench's are: a step that builds fewer than 64 joints (one short rope)
    /// leaves our layer's pair set as it was on purpose (rebuilding it allocates), and those stale pairs are the
    /// layer's own cost, not a difference of settings.
    /// </summary>
    [Theory]
    [InlineData(3, 30)]
    [InlineData(10, 30)] // the bench's smallest size, 300 links
    public void The_bare_world_tests_the_same_candidate_pairs_as_ours(int ropes, int links)
    {
        const int steps = 10;
        using var host = new HeadlessHost(0.02);
        var physics = PhysicsWorld.Get();
        physics.Settings.AllowSleeping = false;
        physics.ApplySettings();
        RopeRig.LoadedRopes(ropes, links);
        host.Frames(steps);
        using var bare = DirectJitterRopes.Build(ropes, links, steps);

        int ours = DirectJitterRopes.CandidatePairs(physics);
        int theirs = DirectJitterRopes.CandidatePairs(bare);
        Assert.True(ours > 0, "the scene has candidate pairs to compare");
        Assert.Equal(ours, theirs);
    }
}
