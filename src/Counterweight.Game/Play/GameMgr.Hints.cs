using Counterweight.Engine;
using Counterweight.Game.Levels;
using Counterweight.Game.Physics;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

// Hints in three steps from the level's declared solutions: words, then one needed rope, anchor pair or rope point
// lit, then all of one solution lit. Each step used is counted for the stage and the deepest feeds its stars. What a
// hint lit belongs to the placed level, so a new play (a restart, the next stage) starts without it; the stage's
// deepest step is remembered, and the first press in the new play shows it again rather than taking another.
public partial class GameMgr
{
    [NonSerialized] private HintPlan? m_HintPlan;
    [NonSerialized] private GameObject? m_HintLevel;
    [NonSerialized] private GameType m_HintStage;
    [NonSerialized] private int m_HintShown;
    [NonSerialized] private readonly List<HintTarget> m_HintLit = new();
    [NonSerialized] private readonly List<GameObject> m_HintMarks = new();
    [NonSerialized] private Behaviour? m_HintHud;
    [NonSerialized] private bool m_HintHudMissing;

    /// <summary>Once a frame: the HUD gets its hint button the first time it is there.</summary>
    private void PlaceHintHud()
    {
        if (m_HintHudMissing || EngineObject.Alive(m_HintHud)) return;
        var hud = PlayUi.Current?.GamePanel;
        if (hud == null) return;
        // A build without the layout plays on without hints rather than failing every frame.
        if (!hud.PlaceHints(out m_HintHud)) m_HintHudMissing = true;
    }

    /// <summary>The placed level of the play now, or null outside a level.</summary>
    private GameObject? PlacedLevel => m_CurStructureEntity != null ? NewLoader.Instance?.GetPlaced(m_CurStructureEntity.Id) : null;

    /// <summary>True while this play's hints belong to it (the same placed level and stage).</summary>
    private bool HintsOfThisPlay => m_HintLevel != null && EngineObject.Alive(m_HintLevel) && m_HintLevel == PlacedLevel && m_HintStage == GameType;

    /// <summary>The hint step shown in this play: 0 for none yet, else 1 to 3.</summary>
    public int HintStep => HintsOfThisPlay ? m_HintShown : 0;

    /// <summary>What this play's hints lit: rope and anchor paths under the level, rope point names in Explorer.</summary>
    public IReadOnlyList<HintTarget> HintLit => HintsOfThisPlay ? m_HintLit : Array.Empty<HintTarget>();

    /// <summary>The marks standing on what was lit (anchors and rope points; a rope is lit in its own links).</summary>
    public IReadOnlyList<GameObject> HintMarks => HintsOfThisPlay ? m_HintMarks : Array.Empty<GameObject>();

    /// <summary>The hint's line in the run's language, or null while none is shown in this play.</summary>
    public string? HintLine => HintStep > 0 ? m_HintPlan?.Line(m_HintShown) : null;

    /// <summary>A hint can be asked for: a stage is being played by the player (not a solution played out), its outcome not being decided yet.</summary>
    public bool HintAvailable => GameState == GameState.Ing && m_CurStructureEntity != null && IsStage(GameType) && !Deciding && !SolutionPlaying
                                 && (!HintsOfThisPlay || m_HintPlan != null && m_HintShown < HintPlan.Steps);

    /// <summary>The HUD's hint button: the next step for this stage (or, first in a new play, the deepest one used).</summary>
    public void NextHint()
    {
        if (GameState != GameState.Ing || m_CurStructureEntity == null || !IsStage(GameType) || Deciding) return;
        var level = PlacedLevel;
        if (level == null) return;
        if (!HintsOfThisPlay)
        {
            m_HintLevel = level;
            m_HintStage = GameType;
            m_HintShown = 0;
            m_HintLit.Clear();
            m_HintMarks.Clear();
            m_HintPlan = HintPlan.For(m_CurStructureEntity.Id, GameType, level.Transform, out var error);
            if (m_HintPlan == null) Engine.Log.Warning($"No hint for level {m_CurStructureEntity.Id} {GameType}: {error}");
        }
        if (m_HintPlan == null || m_HintShown >= HintPlan.Steps) return;
        int id = m_CurStructureEntity.Id;
        int deepest = m_Tries.DeepestHint(id, GameType);
        int step = m_HintShown < deepest ? deepest : m_HintShown + 1;
        if (!Replaying) m_Tries.NoteHint(id, GameType, step);
        m_HintShown = step;
        Light(step >= 3 ? m_HintPlan.All : step == 2 ? m_HintPlan.One : Array.Empty<HintTarget>(), level.Transform);
    }

    private void Light(IReadOnlyList<HintTarget> targets, Transform level)
    {
        foreach (var target in targets)
        {
            if (m_HintLit.Contains(target)) continue;
            m_HintLit.Add(target);
            if (target.Point is { } point)
            {
                m_HintMarks.Add(HintMark.Place(level, point, target.Upper));
                continue;
            }
            // A rope the player has cut already is gone: there is nothing left to light.
            var piece = level.Find(target.Name);
            if (piece == null) continue;
            if (piece.GameObject.GetComponent<Rope>() != null && piece.GameObject.GetComponent<Anchor>() == null) HintMark.Light(piece.GameObject);
            else m_HintMarks.Add(HintMark.Place(level, piece.Position, target.Upper));
        }
    }
}
