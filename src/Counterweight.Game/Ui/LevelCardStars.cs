using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Ui;

/// <summary>
/// A level card's stars: the best of each stage (Cut and Combine for a normal level, the one Explorer stage for a
/// challenge), each behind its stage's icon, and a mark once every stage of the level is solved.
/// </summary>
public class LevelCardStars : Behaviour
{
    public RectTransform? Group1;
    public RectTransform? Group2;
    public Image? Icon1;
    public Image? Icon2;
    public List<Image> Stars1 = new();
    public List<Image> Stars2 = new();
    public GameObject? DoneMark;
    public Sprite? CutIcon;
    public Sprite? CombineIcon;
    public Sprite? ExplorerIcon;

    /// <summary>The best stars shown per stage, and whether the mark of a solved level is shown.</summary>
    public int First { get; private set; }
    public int Second { get; private set; }
    public bool Done { get; private set; }

    // Where the first group sits when it is the only one: the middle of the strip.
    private const float SingleGroupX = 0f;
    private float m_Group1X = float.NaN;

    public void Show(WiringTableTable table)
    {
        var stars = GameMgr.Instance?.Stars;
        bool explorer = table.IsExplorerModel > 0;
        First = stars?.Get(table.Id, explorer ? GameType.Explorer : GameType.Cut) ?? 0;
        Second = explorer ? 0 : stars?.Get(table.Id, GameType.Combine) ?? 0;
        Done = First > 0 && (explorer || Second > 0);

        if (Group1 != null)
        {
            if (float.IsNaN(m_Group1X)) m_Group1X = Group1.AnchoredPosition.X;
            Group1.AnchoredPosition = Group1.AnchoredPosition with { X = explorer ? SingleGroupX : m_Group1X };
        }
        Group2?.GameObject.SetActive(!explorer);
        if (Icon1 != null) Icon1.Sprite = explorer ? ExplorerIcon : CutIcon;
        if (Icon2 != null) Icon2.Sprite = CombineIcon;
        Light(Stars1, First);
        Light(Stars2, Second);
        DoneMark?.SetActive(Done);
    }

    private static void Light(List<Image> row, int lit)
    {
        for (int i = 0; i < row.Count; i++)
            if (row[i] != null) row[i].Color = i < lit ? StarColours.Lit : StarColours.Unlit;
    }
}
