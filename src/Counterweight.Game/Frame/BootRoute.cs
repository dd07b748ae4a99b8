using Counterweight.Engine;

namespace Counterweight.Game.Frame;

/// <summary>
/// Whether this run came up through the boot scene. Only such a run goes through the start-up of the title and
/// the compliance service; runs that open a level or a scene directly (--level, --play, --scene) skip it.
/// </summary>
public sealed class BootRoute
{
    public static void Mark(World world) => world.SetService(new BootRoute());

    public static bool Taken(World world) => world.GetService<BootRoute>() != null;
}
