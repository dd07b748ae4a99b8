namespace Counterweight.Game.Levels;

/// <summary>
/// The numbers a level can use. A shipped level lies within a few units of its origin on ground 40 units across;
/// a number far outside these ranges is a damaged or mistyped file, and let through it reaches the physics as a
/// body it cannot step (a size of 1e23 turns every step's sweep into NaN) or the writer as a number it cannot
/// print. The level tools, the level model check and the analyser all read their limits from here.
/// </summary>
public static class LevelLimits
{
    /// <summary>How far from the level's origin any point of it may lie, in world units, on each axis.</summary>
    public const float Extent = 100;
    /// <summary>The largest size of one box (a block, a piece of cargo, the ground), in world units.</summary>
    public const float MaxSize = 2 * Extent;
    /// <summary>The heaviest model, in kilograms (shipped models weigh 3 to 10).</summary>
    public const float MaxMass = 1_000;
    /// <summary>The most pieces one cargo stack may have.</summary>
    public const int MaxStack = 100;
    /// <summary>The longest start countdown, in seconds.</summary>
    public const int MaxCountdown = 60;
    /// <summary>The most ropes of one kind (decoys or needed) a level may count.</summary>
    public const int MaxRopes = 64;

    /// <summary>Whether a place lies within the level's space (and is a real number at all).</summary>
    public static bool IsPlace(float v) => float.IsFinite(v) && MathF.Abs(v) <= Extent;
}
