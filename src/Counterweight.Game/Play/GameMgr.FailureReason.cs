using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Levels;
using Counterweight.Game.Physics;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

// Why a play failed: the first foreign contact is kept with its point and marked in the scene, a needed rope cut in
// Cut is numbered, and the failure panel's line is made from both when the failure comes.
public partial class GameMgr
{
    [NonSerialized] private FailureReason? m_FailureReason;
    [NonSerialized] private int m_NeededRopeFromLeft;
    [NonSerialized] private GameObject? m_ContactMark;

    /// <summary>The first foreign contact of the play being played (or the last one failed), or null.</summary>
    public FailureReason? FailureReason => m_FailureReason;

    /// <summary>The failure panel's line for the last failed play, in the run's language; null until a play fails.</summary>
    public string? FailureLine { get; private set; }

    /// <summary>The mark of the first contact while it stands in the scene.</summary>
    public GameObject? ContactMarkObject => EngineObject.Alive(m_ContactMark) ? m_ContactMark : null;

    private void OnCargoContact(PackageItem piece, Collider other, Vector3 point) => NoteContact(piece.GameObject, other.GameObject, point);

    private void OnModelContact(Model model, Collider other, Vector3 point) => NoteContact(model.GameObject, other.GameObject, point);

    /// <summary>Keeps the first contact of the play; later ones (everything falls after it) change nothing.</summary>
    private void NoteContact(GameObject piece, GameObject other, Vector3 point)
    {
        if (m_FailureReason != null || GameState != GameState.Ing) return;
        m_FailureReason = new FailureReason(PieceDescription.Of(piece), PieceDescription.Of(other), point)
        {
            NeededRopeFromLeft = m_NeededRopeFromLeft,
        };
        var level = m_CurStructureEntity != null ? NewLoader.Instance?.GetPlaced(m_CurStructureEntity.Id) : null;
        m_ContactMark = ContactMark.Place(level?.Transform, point);
    }

    /// <summary>A rope was cut in Cut: the first needed one is numbered as the player sees the ropes from the left now.</summary>
    private void NoteRopeCut(Rope rope)
    {
        if (!rope.RightRope || m_NeededRopeFromLeft > 0 || ropes == null) return;
        var cam = MainCamera();
        if (cam == null) return;
        float x = cam.WorldToScreenPoint(rope.Transform.Position).X;
        int fromLeft = 1;
        foreach (var other in ropes)
        {
            // The lower ends are listed with the ropes; a rope is counted by its upper end, where the player sees it hang from.
            if (!EngineObject.Alive(other) || other == rope || other is ConnectWeight) continue;
            float ox = cam.WorldToScreenPoint(other!.Transform.Position).X;
            // Ropes one behind the other count front first.
            if (ox < x - 1f || (MathF.Abs(ox - x) <= 1f && Vector3.Distance(other.Transform.Position, cam.Transform.Position) <
                                                          Vector3.Distance(rope.Transform.Position, cam.Transform.Position))) fromLeft++;
        }
        m_NeededRopeFromLeft = fromLeft;
        if (m_FailureReason != null) m_FailureReason.NeededRopeFromLeft = fromLeft;
    }

    /// <summary>The play failed: the line the panel shows.</summary>
    private void SettleFailureLine()
    {
        FailureLine = m_FailureReason?.Line()
                      ?? (m_NeededRopeFromLeft > 0 ? Play.FailureReason.RopeLine(m_NeededRopeFromLeft) : null);
    }

    /// <summary>A new play starts: nothing of the last one's failure is kept.</summary>
    private void ForgetFailureReason()
    {
        m_FailureReason = null;
        FailureLine = null;
        m_NeededRopeFromLeft = 0;
        if (EngineObject.Alive(m_ContactMark)) EngineObject.Destroy(m_ContactMark);
        m_ContactMark = null;
    }

    private void SubscribeContactReports()
    {
        if (packageItems != null)
            foreach (var item in packageItems)
                if (item != null) item.OnForeignContactNotify += OnCargoContact;
    }
}
