using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>
/// A plain status line for the main scene until the in-game HUD and the result panels arrive: the level, its
/// instruction, the countdown and the judging time, plus the latest notice; the result panels take over at the end.
/// The text is rebuilt only when what it shows changes.
/// </summary>
public sealed class StandInHud : Behaviour
{
    public Label? Status;
    public Label? Notice;

    private int m_Shown = int.MinValue;
    private string? m_ShownNotice;
    private int m_CountLeft;
    private GameMgr? m_Subscribed;

    // The judging line changes ten times a second: every one of them is made once, when the judging starts, so the
    // judged frames allocate nothing. Kept for the level, play type, language and judging length they were made for.
    private string?[] m_JudgeLines = [];
    private StructureEntity? m_JudgeEntity;
    private GameType m_JudgeType;
    private Language m_JudgeLanguage;

    protected override void Update()
    {
        var mgr = GameMgr.Instance;
        if (mgr == null) return;
        if (m_Subscribed != mgr) { mgr.OnCutDownChangeNotify += OnCutDown; m_Subscribed = mgr; }

        // One number stands for everything the line shows, so the text is only formatted on a change.
        var entity = mgr.CurStructureEntity;
        int judgeTenths = (int)(mgr.JudgePassedTime * 10f);
        int key = HashCode.Combine(entity?.Id ?? 0, (int)mgr.GameType, (int)mgr.GameState, mgr.StarGameCutDowning ? m_CountLeft : -1, judgeTenths);
        if (Status != null && key != m_Shown)
        {
            m_Shown = key;
            Status.Text = Line(mgr, entity, judgeTenths);
        }
        var tip = mgr != null ? UIManager.Instance?.Tippanel?.LastTip : null;
        if (Notice != null && !ReferenceEquals(tip, m_ShownNotice))
        {
            m_ShownNotice = tip;
            Notice.Text = tip ?? "";
        }
    }

    protected override void OnDestroy()
    {
        if (EngineObject.Alive(m_Subscribed)) m_Subscribed!.OnCutDownChangeNotify -= OnCutDown;
    }

    private void OnCutDown(int left) => m_CountLeft = left;

    private string Line(GameMgr mgr, StructureEntity? entity, int judgeTenths)
    {
        bool judging = entity != null && mgr.GameState == GameState.Ing && !mgr.StarGameCutDowning && judgeTenths > 0;
        if (!judging) return Describe(mgr, entity, judgeTenths);
        if (!ReferenceEquals(m_JudgeEntity, entity) || m_JudgeType != mgr.GameType || m_JudgeLanguage != GlobalGameData.Language
            || m_JudgeLines.Length != GlobalGameData.JudgeTime * 10 + 1)
        {
            m_JudgeEntity = entity;
            m_JudgeType = mgr.GameType;
            m_JudgeLanguage = GlobalGameData.Language;
            m_JudgeLines = new string?[Math.Max(0, GlobalGameData.JudgeTime * 10 + 1)];
            for (int t = 1; t < m_JudgeLines.Length; t++) m_JudgeLines[t] = Describe(mgr, entity, t);
        }
        return judgeTenths < m_JudgeLines.Length ? m_JudgeLines[judgeTenths]! : Describe(mgr, entity, judgeTenths);
    }

    private string Describe(GameMgr mgr, StructureEntity? entity, int judgeTenths)
    {
        // Only a level being played has a status: the menus and result panels speak for themselves.
        if (entity == null || mgr.GameState != GameState.Ing) return "";
        string instruction = mgr.GameType switch
        {
            GameType.Cut => GlobalGameData.NormalText,
            GameType.Combine => GlobalGameData.CombineText,
            GameType.Explorer => GlobalGameData.ExplorerText,
            _ => "",
        };
        string phase = mgr.GameState switch
        {
            GameState.Ing when mgr.StarGameCutDowning => $"Starting in {m_CountLeft}",
            GameState.Ing when judgeTenths > 0 => $"Judging {judgeTenths / 10}.{judgeTenths % 10} / {GlobalGameData.JudgeTime} s",
            _ => "",
        };
        bool chinese = GlobalGameData.Language == Language.SC;
        if (chinese && GlobalGameData.LanguageDic.TryGetValue(instruction, out var translated)) instruction = translated;
        var row = chinese ? TableManager.Instance?.GetTableById<WiringTableTable>(entity.Id) : null;
        string name = row?.ScName ?? entity.ChapterName;
        return $"{name} · {mgr.GameType} · {instruction}   {phase}";
    }
}
