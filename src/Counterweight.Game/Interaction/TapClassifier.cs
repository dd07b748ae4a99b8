namespace Counterweight.Game.Interaction;

/// <summary>
/// Tells a short tap from a long press and a second tap from a first one, for the touch step. It is kept apart from
/// what a tap does to the scene because its rules are about time alone, and they have traps of their own: the hold
/// is counted on game frames (a faster judging makes a hold count longer) while the double-tap window is real time;
/// a hold is cleared only by a release the step saw through to its end, so a second tap's hold carries into the next
/// press; and the shorter limit of Explorer, once used, stays for as long as the classifier lives.
/// </summary>
public sealed class TapClassifier
{
    /// <summary>Longest hold that still counts as a short tap, seconds.</summary>
    public const float ShortTapLimitDefault = 0.5f;
    /// <summary>The limit once Explorer has been played: placing many rope points wants brisk taps.</summary>
    public const float ShortTapLimitExplorer = 0.2f;

    /// <summary>Seconds the primary pointer has been held, on game frames.</summary>
    public float HeldSeconds { get; private set; }
    /// <summary>Longest hold that still counts as a short tap.</summary>
    public float ShortTapLimit { get; private set; } = ShortTapLimitDefault;
    /// <summary>Whether the last release classified was a short tap (true before any release).</summary>
    public bool LastWasShortTap { get; private set; } = true;
    /// <summary>Real time of the first tap that opened the double-tap window (0: none yet).</summary>
    public float WindowOpenedAt { get; private set; }

    /// <summary>A frame with the pointer held: its length counts towards the hold.</summary>
    internal void Hold(float frameSeconds) => HeldSeconds += frameSeconds;

    /// <summary>Explorer lowers the limit, and nothing raises it again.</summary>
    internal void UseExplorerLimit() => ShortTapLimit = ShortTapLimitExplorer;

    /// <summary>Classifies the release of this frame by the hold so far; true for a short tap.</summary>
    internal bool ClassifyRelease() => LastWasShortTap = HeldSeconds <= ShortTapLimit;

    /// <summary>Whether a tap at this real time falls inside the window a first tap opened.</summary>
    public bool IsSecondTap(float now, float interval) => now - WindowOpenedAt < interval;

    /// <summary>A first tap on a link or an anchor opens the window; a second tap leaves it as it was.</summary>
    internal void OpenWindow(float now) => WindowOpenedAt = now;

    /// <summary>A release seen through to its end: the next press starts from no hold.</summary>
    internal void ReleaseDone() => HeldSeconds = 0f;
}
