using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>
/// The keys, written out on the label beside it: on the HUD a short row for the game type being played (undo and
/// confirm only where something is built), hidden while the player's "KeyHints" preference is 0; in the help the
/// whole list, always shown. Texts in both languages are in <see cref="GameTexts"/>.
/// </summary>
public sealed class KeyHints : Behaviour
{
    /// <summary>The integer preference that hides the HUD's row when 0 (shown when missing).</summary>
    public const string PrefKey = Data.GameSettings.KeyHintsKey;

    public const string CutRow = "R Restart · Home/C Camera · Esc Leave · F11 Full screen";
    public const string BuildRow = "R Restart · Ctrl+Z Undo · Home/C Camera · Space Confirm · Esc Leave · F11 Full screen";
    /// <summary>What a first play needs of the mouse first, then the keys.</summary>
    // The gestures and keys in the help's amber, what they do in the label's own colour: read down the left of each pair.
    public const string HelpList =
        "<color=#F4B942>Drag on empty space</color>  orbit the camera      <color=#F4B942>Mouse wheel</color>  zoom\n" +
        "<color=#F4B942>Double click a rope</color>  cut it, or remove a rope you built\n" +
        "<color=#F4B942>Click a model, then drag on it</color>  turn it (Combine)\n" +
        "<color=#F4B942>R</color>  restart the stage      <color=#F4B942>Ctrl+Z / Backspace</color>  undo the last rope or rope point\n" +
        "<color=#F4B942>Home / C</color>  camera back to the start      <color=#F4B942>Space / Enter</color>  confirm\n" +
        "<color=#F4B942>F held</color>  judge at 2× (Shift+F 4×)      <color=#F4B942>P</color>  pause the judging\n" +
        "<color=#F4B942>Esc</color>  close, back, leave      <color=#F4B942>F11</color>  full screen";

    /// <summary>Every text the HUD's row can show, in English.</summary>
    public static readonly string[] HudRows = [CutRow, BuildRow];

    /// <summary>True: the help's complete list. False: the HUD's row.</summary>
    public bool Full;
    /// <summary>The card behind the row: shown with it, and as wide as the text, which differs by game type.</summary>
    public Image? Back;

    /// <summary>Room left and right of the text on its card, in canvas units.</summary>
    private const float BackPadding = 12f;

    private Label? m_Label;
    private string? m_Shown;

    /// <summary>The English row the HUD shows for a game type.</summary>
    public static string RowFor(GameType type) => type == GameType.Cut ? CutRow : BuildRow;

    /// <summary>Whether the player's preference shows the HUD's row.</summary>
    public static bool HudRowWanted() => PlayerPrefs.GetInt(PrefKey, 1) != 0;

    protected override void Awake() => m_Label = GetComponent<Label>();

    protected override void OnEnable() => Refresh();

    // Read every frame the HUD is up: the preference store raises no change notice, and reading an int is cheap.
    protected override void Update() => Refresh();

    public void Refresh()
    {
        m_Label ??= GetComponent<Label>();
        if (m_Label == null) return;
        if (!Full)
        {
            bool wanted = HudRowWanted();
            if (m_Label.Enabled != wanted) m_Label.Enabled = wanted;
            if (Back != null && Back.Enabled != wanted) Back.Enabled = wanted;
            if (!wanted) return;
        }
        string english = Full ? HelpList : RowFor(GameMgr.Instance?.GameType ?? GameType.Cut);
        string text = GameTexts.Translate(english);
        if (!ReferenceEquals(text, m_Shown) || m_Label.Text != text)
        {
            m_Shown = text;
            m_Label.Text = text;
            if (GlobalGameData.Language != Language.EN && UIManager.Instance?.SCAssetFont is { } font) m_Label.Font = font;
        }
        FitBack();
    }

    // The text is measured in pixels; the card is laid out in canvas units, which the label's own rectangle
    // relates (it is measured again every frame, so a window resized keeps the card around the text).
    private void FitBack()
    {
        if (Back == null || m_Label == null) return;
        float units = m_Label.RectTransform.Rect.Width;
        float pixels = m_Label.ScreenRect.Width;
        if (units <= 0f || pixels <= 0f) return;
        float width = m_Label.PreferredWidth * units / pixels + 2f * BackPadding;
        var size = Back.RectTransform.SizeDelta;
        if (MathF.Abs(size.X - width) > 0.5f) Back.RectTransform.SizeDelta = new System.Numerics.Vector2(width, size.Y);
    }
}
