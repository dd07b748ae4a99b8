using Counterweight.Engine;
using Counterweight.Engine.Ui;

namespace Counterweight.Game.Ui;

/// <summary>What a widget is in the one look of the game; <see cref="UiStyleRole"/> gives it its colours.</summary>
public enum UiRole
{
    /// <summary>A panel's rounded backdrop.</summary>
    Panel,
    /// <summary>A smaller rounded box inside a panel (a bar, a counter).</summary>
    Card,
    /// <summary>Dims the 3D view behind a modal panel.</summary>
    Shade,
    /// <summary>The main action of a panel (play, next, confirm).</summary>
    PrimaryButton,
    /// <summary>Any other action (home, help, settings, back).</summary>
    SecondaryButton,
    /// <summary>An action that throws progress away (start over).</summary>
    DangerButton,
    /// <summary>A white glyph from the icon atlas.</summary>
    Icon,
    Title,
    Text,
    MutedText,
    /// <summary>Text on a primary button (dark on the warm colour).</summary>
    ButtonText,
    BarBack,
    BarFill,
    /// <summary>Something that must catch the eye: the judging marker, the new-player marker, the countdown.</summary>
    Accent,
}

/// <summary>
/// The palette and shapes every panel uses: dark rounded panels, a warm primary colour, light text. Buttons tint
/// their background by state (normal slightly dimmed, hover full, pressed darker, disabled faded) so every state
/// reads the same on every colour.
/// </summary>
public static class UiStyle
{
    public static readonly Color PanelColor = Hex("#1B2633E8");
    public static readonly Color CardColor = Hex("#2A3A4CE0");
    /// <summary>A card under the pointer (a level entry a click would take).</summary>
    public static readonly Color CardLitColor = Hex("#4A6789F0");
    public static readonly Color ShadeColor = Hex("#0A0F1699");
    public static readonly Color PrimaryColor = Hex("#F4A83A");
    public static readonly Color SecondaryColor = Hex("#3E6189");
    public static readonly Color DangerColor = Hex("#D0584E");
    public static readonly Color TextColor = Hex("#F5F7FA");
    public static readonly Color MutedTextColor = Hex("#B9C6D4");
    public static readonly Color ButtonTextColor = Hex("#22180A");
    public static readonly Color BarBackColor = Hex("#0E151DCC");
    public static readonly Color BarFillColor = Hex("#5CC8E8");
    public static readonly Color AccentColor = Hex("#FFD75E");

    /// <summary>Corner radius of panels, in canvas units.</summary>
    public const float PanelRadius = 24f;
    public const float CardRadius = 14f;
    public const float ButtonRadius = 18f;

    public static readonly ColorBlock ButtonTints = new()
    {
        NormalColor = new Color(0.9f, 0.9f, 0.9f),
        HighlightedColor = Color.White,
        PressedColor = new Color(0.7f, 0.7f, 0.7f),
        DisabledColor = new Color(0.55f, 0.55f, 0.55f, 0.55f),
    };

    public static Color ColorOf(UiRole role) => role switch
    {
        UiRole.Panel => PanelColor,
        UiRole.Card => CardColor,
        UiRole.Shade => ShadeColor,
        UiRole.PrimaryButton => PrimaryColor,
        UiRole.SecondaryButton => SecondaryColor,
        UiRole.DangerButton => DangerColor,
        UiRole.Icon => Color.White,
        UiRole.Title => TextColor,
        UiRole.Text => TextColor,
        UiRole.MutedText => MutedTextColor,
        UiRole.ButtonText => ButtonTextColor,
        UiRole.BarBack => BarBackColor,
        UiRole.BarFill => BarFillColor,
        UiRole.Accent => AccentColor,
        _ => Color.White,
    };

    public static float RadiusOf(UiRole role) => role switch
    {
        UiRole.Panel => PanelRadius,
        UiRole.Card or UiRole.BarBack or UiRole.BarFill => CardRadius,
        UiRole.PrimaryButton or UiRole.SecondaryButton or UiRole.DangerButton => ButtonRadius,
        _ => 0f,
    };

    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.White;
}

/// <summary>
/// Gives the graphic on its object the colour (and the image its corner radius) of a role of <see cref="UiStyle"/>,
/// and a selectable on it the style's state tints. Layouts name roles rather than colours, so the look is changed in
/// one place.
/// </summary>
public sealed class UiStyleRole : Behaviour
{
    public UiRole Role;

    protected override void Awake() => Apply();

    public void Apply()
    {
        var graphic = GetComponent<Graphic>();
        if (graphic != null) graphic.Color = UiStyle.ColorOf(Role);
        if (graphic is Image image && image.Sprite == null) image.CornerRadius = UiStyle.RadiusOf(Role);
        if (GetComponent<Selectable>() is { } selectable) selectable.Colors = UiStyle.ButtonTints;
    }
}
