namespace Counterweight.Engine.Ui;

/// <summary>Text measuring at a pixel font size. The window backend implements it from the loaded font.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character (a Unicode code point) in pixels.</summary>
    float Advance(FontAsset? font, int codepoint, float fontSize);
    /// <summary>Distance between the baselines of two lines in pixels.</summary>
    float LineHeight(FontAsset? font, float fontSize);
    /// <summary>Height from the baseline to the top of the line in pixels.</summary>
    float Ascent(FontAsset? font, float fontSize);
}

/// <summary>Where labels get their measuring from.</summary>
public static class FontMetrics
{
    private sealed class State { public IFontMetrics Default = FallbackFontMetrics.Instance; }

    /// <summary>The measuring of this run for fonts without their own; the window backend replaces it at start-up.</summary>
    public static IFontMetrics Default
    {
        get => World.Current.GetService<State>()?.Default ?? FallbackFontMetrics.Instance;
        set => World.Current.GetOrAddService<State>().Default = value ?? FallbackFontMetrics.Instance;
    }

    public static IFontMetrics For(FontAsset? font) => font?.Metrics ?? Default;
}

/// <summary>
/// Fixed advances, for headless runs and tests: half the size for narrow characters, the full size for wide
/// (CJK, kana, hangul, full-width forms), nothing for control characters; lines 1.25 × size with the ascent 1 × size.
/// </summary>
public sealed class FallbackFontMetrics : IFontMetrics
{
    public static readonly FallbackFontMetrics Instance = new();

    public const float NarrowAdvance = 0.5f;
    public const float WideAdvance = 1f;
    public const float LineHeightFactor = 1.25f;
    public const float AscentFactor = 1f;

    public float Advance(FontAsset? font, int codepoint, float fontSize) =>
        codepoint < 0x20 || codepoint == 0x7F ? 0f : (IsWide(codepoint) ? WideAdvance : NarrowAdvance) * fontSize;

    public float LineHeight(FontAsset? font, float fontSize) => LineHeightFactor * fontSize;
    public float Ascent(FontAsset? font, float fontSize) => AscentFactor * fontSize;

    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F
        or >= 0x2E80 and <= 0xA4CF
        or >= 0xAC00 and <= 0xD7A3
        or >= 0xF900 and <= 0xFAFF
        or >= 0xFE30 and <= 0xFE4F
        or >= 0xFF00 and <= 0xFF60
        or >= 0xFFE0 and <= 0xFFE6
        or >= 0x20000 and <= 0x3FFFD;
}
