using System.Globalization;

namespace Counterweight.Engine;

/// <summary>How the light's shadows are drawn: not at all, one filtered lookup in a coarser map, or the full softness.</summary>
public enum ShadowQuality { Off, Low, High }

/// <summary>
/// What the scene is drawn at: the shadows, the share of the window's pixels the 3D scene is shaded at (the UI is
/// always drawn at full size), and whether that share may drop on its own while frames run over budget.
/// </summary>
public readonly record struct RenderQuality(ShadowQuality Shadows, int RenderScale, bool Auto)
{
    public const int MinScale = 50;
    public const int MaxScale = 100;

    /// <summary>The game's default: looks exactly as the scene was designed.</summary>
    public static RenderQuality Default => new(ShadowQuality.High, MaxScale, false);

    public static int ClampScale(int percent) => Math.Clamp(percent, MinScale, MaxScale);

    /// <summary>
    /// Parses "high", "low,75", "off,50,auto" or "auto" (the default with the automatic scale); null when the text is
    /// none of these.
    /// </summary>
    public static RenderQuality? Parse(string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length == 1 && parts[0].Equals("auto", StringComparison.OrdinalIgnoreCase)) return Default with { Auto = true };
        // By name only: Enum.TryParse also takes "2" for High.
        if (parts.Length > 3 || parts[0].Length == 0 || !parts[0].All(char.IsAsciiLetter)
            || !Enum.TryParse(parts[0], true, out ShadowQuality shadows)) return null;
        int scale = MaxScale;
        if (parts.Length >= 2 && (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out scale) || scale is < MinScale or > MaxScale)) return null;
        bool auto = false;
        if (parts.Length == 3)
        {
            if (!parts[2].Equals("auto", StringComparison.OrdinalIgnoreCase)) return null;
            auto = true;
        }
        return new RenderQuality(shadows, scale, auto);
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Shadows.ToString().ToLowerInvariant()},{RenderScale}{(Auto ? ",auto" : "")}");
}
