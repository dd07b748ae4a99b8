/*
 * Fixed colours, built once by Hex when the type is initialised, and helpers that derive further
 * ones. WithAlpha and Mix return a new colour and leave their arguments unchanged, so shared
 * entries can be passed in freely.
 */
using RL = Raylib_cs;

namespace Counterweight.ArtGen;

/// <summary>The one palette every picture of the game draws from: night blues, rope cream, warm wood, amber cargo.</summary>
internal static class Palette
{
    public static readonly RL.Color Ink = Hex(0x14213D);
    public static readonly RL.Color Night = Hex(0x1C2F4F);
    public static readonly RL.Color Dusk = Hex(0x28497A);
    public static readonly RL.Color Sky = Hex(0x4E86B8);
    public static readonly RL.Color Mist = Hex(0x9CC9D9);
    public static readonly RL.Color Rope = Hex(0xE9D8B4);
    public static readonly RL.Color RopeShade = Hex(0xB9A27A);
    public static readonly RL.Color Wood = Hex(0xC6894B);
    public static readonly RL.Color WoodLight = Hex(0xDDA566);
    public static readonly RL.Color WoodDark = Hex(0x8E5A2B);
    public static readonly RL.Color Cargo = Hex(0xF4B942);
    public static readonly RL.Color CargoDark = Hex(0xC98A1C);
    public static readonly RL.Color Coral = Hex(0xE8604C);
    public static readonly RL.Color Teal = Hex(0x3BB3A3);
    public static readonly RL.Color TealDark = Hex(0x25877B);
    public static readonly RL.Color Slate = Hex(0x7D8696);
    public static readonly RL.Color SlateDark = Hex(0x5A6271);
    public static readonly RL.Color Paper = Hex(0xF8F4EC);
    public static readonly RL.Color White = new(255, 255, 255, 255);

    /// <summary>
    /// Each cast keeps the low eight bits of its shift, so 0x14213D gives 20, 33, 61; this relies
    /// on unchecked casts, the C# default.
    /// </summary>
    public static RL.Color Hex(int rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>
    /// Replaces the alpha of c rather than scaling it: 0.35 becomes 89, and values outside 0 to 1
    /// are clamped.
    /// </summary>
    public static RL.Color WithAlpha(RL.Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));

    /// <summary>
    /// Blends each channel, alpha included: 20 and 78 at t = 0.5 give 49. Keep t within 0 to 1,
    /// since nothing clamps it here.
    /// </summary>
    public static RL.Color Mix(RL.Color a, RL.Color b, float t) => new(
        (byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t),
        (byte)MathF.Round(a.B + (b.B - a.B) * t), (byte)MathF.Round(a.A + (b.A - a.A) * t));
}
