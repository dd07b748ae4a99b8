using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>
/// The selection's chapter total: the best stars of every stage of the levels of the selected level's chapter (of the
/// tab shown, where the levels have no chapters), out of all there are to earn. Redrawn whenever the list is (a level selected, a tab changed) and when the selection opens.
/// </summary>
public class ChapterStars : Behaviour
{
    public Label? Text;

    public int Earned { get; private set; }
    public int Possible { get; private set; }

    private Action<WiringTableTable>? m_OnSelect;
    private GameMgr? m_Mgr;
    private string? m_Shown;
    private ChapterList? m_Chapters;

    private static WiringTableTable? CurrentRow(GameMgr mgr, bool explorer)
    {
        int id = mgr.CurStructureEntity?.Id ?? -1;
        foreach (var row in explorer ? mgr.ExplorerWirings : mgr.NormalWirings) if (row.Id == id) return row;
        return null;
    }

    protected override void Start()
    {
        m_Mgr = GameMgr.Instance;
        if (m_Mgr != null)
        {
            m_OnSelect = Refresh;
            m_Mgr.OnSelectSceneTableChangeNotify += m_OnSelect;
        }
        Refresh(null);
    }

    protected override void OnEnable()
    {
        if (m_Mgr != null) Refresh(null);
    }

    protected override void OnDestroy()
    {
        if (EngineObject.Alive(m_Mgr) && m_OnSelect != null) m_Mgr!.OnSelectSceneTableChangeNotify -= m_OnSelect;
    }

    /// <param name="selected">The row the list was drawn for; null: the level record's, else the game type's tab.</param>
    public void Refresh(WiringTableTable? selected)
    {
        var mgr = m_Mgr ?? GameMgr.Instance;
        if (mgr == null) return;
        bool explorer = selected != null ? selected.IsExplorerModel > 0 : mgr.CurStructureEntity?.IsExplorerModel ?? mgr.GameType == GameType.Explorer;
        var rows = explorer ? mgr.ExplorerWirings : mgr.NormalWirings;
        // With chapters, the total is the chapter's of the level selected (the page shown holds only that chapter).
        m_Chapters ??= ChapterList.Load(Resources.Root);
        var current = selected ?? CurrentRow(mgr, explorer);
        int chapter = current != null ? m_Chapters.IndexOf(current) : -1;
        int earned = 0, stages = 0;
        foreach (var row in rows)
        {
            if (chapter >= 0 && !m_Chapters.Chapters[chapter].Holds(row)) continue;
            if (explorer) { earned += mgr.Stars.Get(row.Id, GameType.Explorer); stages++; }
            else { earned += mgr.Stars.Get(row.Id, GameType.Cut) + mgr.Stars.Get(row.Id, GameType.Combine); stages += 2; }
        }
        Earned = earned;
        Possible = stages * StarRule.Most;
        string text = $"{Earned} / {Possible}";
        if (text == m_Shown || Text == null) return;
        m_Shown = text;
        Text.Text = text;
    }
}
