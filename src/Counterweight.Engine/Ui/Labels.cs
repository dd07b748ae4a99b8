namespace Counterweight.Engine.Ui;

/// <summary>Something that shows a text (labels); tweens type into it.</summary>
public interface ITextTarget
{
    string Text { get; set; }
}

/// <summary>A plain text label.</summary>
public class Label : Behaviour, ITextTarget
{
    [SerializeField] private string m_Text = "";
    public string Text { get => m_Text; set => m_Text = value ?? ""; }
}

/// <summary>A label that understands colour tags and reports per-character positions.</summary>
public class RichLabel : Behaviour, ITextTarget
{
    [SerializeField] private string m_Text = "";
    public string Text { get => m_Text; set => m_Text = value ?? ""; }
}
