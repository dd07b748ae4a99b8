namespace Counterweight.Game.Ui;

/// <summary>Floating notices. Keeps the notices shown so far, newest last.</summary>
public class TipPanel : BasePanel
{
    private readonly List<string> m_Shown = new();

    public IReadOnlyList<string> ShownTips => m_Shown;
    public string? LastTip => m_Shown.Count > 0 ? m_Shown[^1] : null;

    public void ShowTip(string info) => m_Shown.Add(info);
}
