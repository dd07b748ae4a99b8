using System.Numerics;

namespace Counterweight.Engine.Ui;

/// <summary>
/// A one-line text entry. A press on it gives it the focus (caret at the pressed character); while focused it
/// takes the typed text of the input model (any script, Chinese included; control characters ignored) and
/// Backspace, Delete, Left, Right, Home and End. Return, or a press elsewhere, ends the edit and raises
/// <see cref="OnEndEdit"/>. It shows its text in <see cref="TextComponent"/> as typed (a rich label's tags are not
/// read there) and enables
/// <see cref="Placeholder"/> only while the text is empty. The caret is drawn as <see cref="CaretRect"/>.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    [SerializeField] private string m_Text = "";
    [SerializeField] private Label? m_TextComponent;
    [SerializeField] private Graphic? m_Placeholder;
    [SerializeField] private int m_CharacterLimit;
    [SerializeField] private float m_CaretWidth = 2f;
    private bool m_Focused;
    private int m_Caret;
    private float m_BlinkStart;

    private KeyCode m_RepeatKey;
    private float m_RepeatAt;

    /// <summary>Seconds an editing key is held before it repeats, and between repeats.</summary>
    public float KeyRepeatDelay = 0.5f;
    public float KeyRepeatInterval = 0.05f;

    /// <summary>Seconds of one caret blink (half on, half off).</summary>
    public float CaretBlinkPeriod = 1f;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public Label? TextComponent { get => m_TextComponent; set { m_TextComponent = value; UpdateVisuals(); } }
    public Graphic? Placeholder { get => m_Placeholder; set { m_Placeholder = value; UpdateVisuals(); } }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => m_CharacterLimit;
        set { m_CharacterLimit = Math.Max(0, value); Text = m_Text; }
    }

    /// <summary>Setting it cuts it to the limit and raises <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text { get => m_Text; set => SetText(value, notify: true); }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public bool IsFocused => m_Focused;

    /// <summary>Caret index in the text, 0 to its length.</summary>
    public int CaretPosition { get => m_Caret; set { m_Caret = Math.Clamp(value, 0, m_Text.Length); SnapCaret(); } }

    /// <summary>Caret width in pixels.</summary>
    public float CaretWidth { get => m_CaretWidth; set => m_CaretWidth = Math.Max(0f, value); }

    /// <summary>Focused and in the on half of the blink.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!m_Focused || m_TextComponent == null) return false;
            float t = Time.RealtimeSinceStartup - m_BlinkStart;
            return CaretBlinkPeriod <= 0f || t % CaretBlinkPeriod < CaretBlinkPeriod * 0.5f;
        }
    }

    /// <summary>The caret in screen pixels (before the character at <see cref="CaretPosition"/>).</summary>
    public UiRect CaretRect => m_TextComponent == null ? default : m_TextComponent.GetCaretRect(m_Caret, m_CaretWidth);

    public Color CaretColor => m_TextComponent?.DrawColor ?? Color.Black;

    /// <summary>Takes the focus through the event system, as a press would.</summary>
    public void ActivateInputField() => EventSystem.Current.SetSelectedGameObject(GameObject);

    /// <summary>Ends the edit if focused.</summary>
    public void DeactivateInputField()
    {
        var es = UiRegistry.Current.EventSystem;
        if (es is { IsDestroyed: false } && es.SelectedGameObject == GameObject) es.SetSelectedGameObject(null);
        else if (m_Focused) EndEdit();
    }

    public void OnSelect()
    {
        if (!IsInteractable()) return;
        if (!m_Focused) { m_Focused = true; m_Caret = m_Text.Length; }
        m_BlinkStart = Time.RealtimeSinceStartup;
    }

    public void OnDeselect()
    {
        if (m_Focused) EndEdit();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        // The event system selects (focuses) the field after this; place the caret where it was pressed.
        m_Focused = true;
        m_Caret = CaretIndexAt(eventData.Position);
        m_BlinkStart = Time.RealtimeSinceStartup;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (m_Focused) DeactivateInputField();
    }

    protected internal override void Update()
    {
        if (!m_Focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var typed = Input.InputString;
        if (typed.Length > 0) Insert(typed);
        if (Pressed(KeyCode.Backspace)) Backspace();
        if (Pressed(KeyCode.Delete)) DeleteForward();
        if (Pressed(KeyCode.LeftArrow)) MoveCaret(-1);
        if (Pressed(KeyCode.RightArrow)) MoveCaret(+1);
        if (Input.GetKeyDown(KeyCode.Home)) { m_Caret = 0; m_BlinkStart = Time.RealtimeSinceStartup; }
        if (Input.GetKeyDown(KeyCode.End)) { m_Caret = m_Text.Length; m_BlinkStart = Time.RealtimeSinceStartup; }
        if (Input.GetKeyDown(KeyCode.Return)) DeactivateInputField();
    }

    /// <summary>Pressed this frame, or held long enough to repeat like a keyboard does.</summary>
    private bool Pressed(KeyCode key)
    {
        float now = Time.RealtimeSinceStartup;
        if (Input.GetKeyDown(key))
        {
            m_RepeatKey = key;
            m_RepeatAt = now + KeyRepeatDelay;
            return true;
        }
        if (m_RepeatKey != key) return false;
        if (!Input.GetKey(key)) { m_RepeatKey = KeyCode.None; return false; }
        if (now < m_RepeatAt) return false;
        m_RepeatAt = now + KeyRepeatInterval;
        return true;
    }

    private void EndEdit()
    {
        m_Focused = false;
        OnEndEdit.Invoke(m_Text);
    }

    private void Insert(string typed)
    {
        int room = m_CharacterLimit > 0 ? m_CharacterLimit - m_Text.Length : int.MaxValue;
        if (room <= 0) return;
        var add = new System.Text.StringBuilder();
        for (int i = 0; i < typed.Length && add.Length < room; i++)
        {
            char c = typed[i];
            if (char.IsControl(c)) continue;
            if (char.IsHighSurrogate(c))
            {
                // Keep surrogate pairs whole: both halves or neither.
                if (i + 1 >= typed.Length || add.Length + 2 > room) break;
                add.Append(c).Append(typed[++i]);
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            add.Append(c);
        }
        if (add.Length == 0) return;
        int at = m_Caret;
        SetText(m_Text.Insert(at, add.ToString()), notify: true);
        m_Caret = Math.Min(at + add.Length, m_Text.Length);
        m_BlinkStart = Time.RealtimeSinceStartup;
    }

    private void Backspace()
    {
        if (m_Caret <= 0) return;
        int n = m_Caret >= 2 && char.IsLowSurrogate(m_Text[m_Caret - 1]) && char.IsHighSurrogate(m_Text[m_Caret - 2]) ? 2 : 1;
        int at = m_Caret - n;
        SetText(m_Text.Remove(at, n), notify: true);
        m_Caret = at;
        m_BlinkStart = Time.RealtimeSinceStartup;
    }

    private void DeleteForward()
    {
        if (m_Caret >= m_Text.Length) return;
        int n = m_Caret + 1 < m_Text.Length && char.IsHighSurrogate(m_Text[m_Caret]) && char.IsLowSurrogate(m_Text[m_Caret + 1]) ? 2 : 1;
        int at = m_Caret;
        SetText(m_Text.Remove(at, n), notify: true);
        m_Caret = at;
        m_BlinkStart = Time.RealtimeSinceStartup;
    }

    private void MoveCaret(int dir)
    {
        m_Caret = Math.Clamp(m_Caret + dir, 0, m_Text.Length);
        if (m_Caret > 0 && m_Caret < m_Text.Length && char.IsLowSurrogate(m_Text[m_Caret])) m_Caret += dir;
        m_BlinkStart = Time.RealtimeSinceStartup;
    }

    private void SnapCaret()
    {
        if (m_Caret > 0 && m_Caret < m_Text.Length && char.IsLowSurrogate(m_Text[m_Caret])) m_Caret--;
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (m_CharacterLimit > 0 && value.Length > m_CharacterLimit)
        {
            int cut = m_CharacterLimit;
            if (char.IsHighSurrogate(value[cut - 1])) cut--;
            value = value[..cut];
        }
        if (value == m_Text) { UpdateVisuals(); return; }
        m_Text = value;
        m_Caret = Math.Min(m_Caret, m_Text.Length);
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(m_Text);
    }

    private void UpdateVisuals()
    {
        // The text is the player's: shown as typed, never read as markup (a typed <color=#00000000> would hide it).
        if (m_TextComponent is RichLabel rich) rich.TagsRead = false;
        if (m_TextComponent != null) m_TextComponent.Text = m_Text;
        if (m_Placeholder != null) m_Placeholder.Enabled = m_Text.Length == 0;
    }

    /// <summary>The character boundary nearest a screen point on the text's lines.</summary>
    private int CaretIndexAt(Vector2 screen)
    {
        if (m_TextComponent == null) return m_Text.Length;
        var glyphs = m_TextComponent.Glyphs;
        int best = glyphs.Count;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i <= glyphs.Count; i++)
        {
            var r = m_TextComponent.GetCaretRect(i, 0f);
            float dy = screen.Y < r.Y ? r.Y - screen.Y : screen.Y > r.YMax ? screen.Y - r.YMax : 0f;
            float d = dy * 1000f + Math.Abs(screen.X - r.X);
            if (d < bestD) { bestD = d; best = i; }
        }
        return Math.Min(best, m_Text.Length);
    }
}
