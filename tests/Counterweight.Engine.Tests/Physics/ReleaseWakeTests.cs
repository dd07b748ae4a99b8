using System.Numerics;

namespace Counterweight.Engine.Tests.Physics;

/// <summary>
/// A body the game lets go must move at once, however long it rested before: Jitter keeps a resting body asleep
/// unless it is woken. (Level 1014's Combine stage shows the same for a plank held kinematic while ropes go on.)
/// </summary>
public sealed class ReleaseWakeTests
{
    [Fact]
    public void A_body_asleep_without_gravity_falls_as_soon_as_gravity_is_switched_on()
    {
        using var host = Scenes.Host();
        var plank = Scenes.Body(Scenes.Box("Plank", new Vector3(0, 3, 0), new Vector3(2, 0.2f, 0.5f)), mass: 5, gravity: false);
        host.RunSeconds(4);
        Assert.True(plank.IsSleeping, "the resting body should have gone to sleep");
        float y = plank.Position.Y;

        plank.UseGravity = true;
        host.RunSeconds(0.5);
        Assert.False(plank.IsSleeping);
        Assert.True(plank.Position.Y < y - 0.5f, $"the plank stayed at {plank.Position.Y} (was {y})");
    }
}
