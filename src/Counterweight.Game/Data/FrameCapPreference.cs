using Counterweight.Engine;

namespace Counterweight.Game.Data;

/// <summary>
/// The player's frame cap, kept in the preferences: the settings panel writes one of <see cref="Choices"/>, the
/// window reads it at start and whenever the preferences change. Frames per second; 0 draws as fast as it can.
/// </summary>
public static class FrameCapPreference
{
    public const string Key = "FrameCap";
    public const int Uncapped = 0;
    /// <summary>What most displays show; more only burns the software renderer's cores on frames nobody sees.</summary>
    public const int Default = 60;
    public static readonly int[] Choices = [30, 60, 120, Uncapped];

    /// <summary>The stored cap, or the default when none is stored or the stored value is not a choice (a damaged file).</summary>
    public static int Read() => Valid(PlayerPrefs.GetInt(Key, Default));

    public static int Valid(int stored) => Array.IndexOf(Choices, stored) >= 0 ? stored : Default;
}
