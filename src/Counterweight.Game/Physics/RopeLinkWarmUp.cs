using Counterweight.Engine;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Physics;

/// <summary>
/// Parks the links a building level is going to need before its play starts: in Combine and Explorer the player
/// builds every rope during play, and each link made then (about 7 KB) was garbage in the middle of the game.
/// Cut levels build their ropes with the level and never again, so they get none.
/// </summary>
public static class RopeLinkWarmUp
{
    /// <summary>Explorer levels author no ropes: enough for the ropes a play of one usually hangs.</summary>
    public const int ExplorerLinks = 32;

    public static void Prepare(GameObject? linkPrefab, IReadOnlyList<Rope?>? ropes, GameType type)
    {
        if (linkPrefab == null || (type != GameType.Combine && type != GameType.Explorer)) return;
        // Every authored rope once, and the longest once more (a rope taken down comes back from the pool anyway).
        int total = 0, longest = 0;
        if (ropes != null)
            foreach (var rope in ropes)
            {
                if (rope == null || rope is ConnectWeight || !EngineObject.Alive(rope)) continue;
                total += rope.RopeLength;
                longest = Math.Max(longest, rope.RopeLength);
            }
        int wanted = total + longest;
        if (type == GameType.Explorer) wanted = Math.Max(wanted, ExplorerLinks);
        GameObjectPool.Of(World.Current).Prewarm(linkPrefab, Math.Min(wanted, Rope.MaxLinks));
    }
}
