using System.Numerics;
using Counterweight.Game.Data;

namespace Counterweight.Game.Play;

/// <summary>
/// Why a play failed, as the failure panel says it: the first foreign contact (the piece, what it hit, where) and,
/// in Cut, a needed rope the player cut, numbered from the left as the player saw the ropes when cutting it.
/// </summary>
public sealed class FailureReason
{
    public FailureReason(PieceDescription piece, PieceDescription hit, Vector3 point)
    {
        Piece = piece;
        Hit = hit;
        Point = point;
    }

    public PieceDescription Piece { get; }
    public PieceDescription Hit { get; }
    /// <summary>Where the two met, in world space.</summary>
    public Vector3 Point { get; }
    /// <summary>The first needed rope cut in this play, counted from the left from 1; 0 when none was.</summary>
    public int NeededRopeFromLeft { get; set; }

    /// <summary>The panel's line in the run's language.</summary>
    public string Line()
    {
        string line = GameTexts.Format("{0} hit {1}.", Subject(Piece), Object(Hit, Piece));
        if (NeededRopeFromLeft > 0) line += Separator + GameTexts.Format("You cut a needed rope: rope {0} from the left.", NeededRopeFromLeft);
        return line;
    }

    /// <summary>The line of a needed rope alone (a play that failed without a contact to name).</summary>
    public static string RopeLine(int fromLeft) => GameTexts.Format("You cut a needed rope: rope {0} from the left.", fromLeft);

    // Chinese sentences end in their own full stop and run on without a space.
    private static string Separator => GlobalGameData.Language == GlobalEnum.Language.EN ? " " : "";

    /// <summary>"The red crate", "The plank": the start of the sentence.</summary>
    public static string Subject(PieceDescription p) =>
        p.ColourWord is { } c
            ? GameTexts.Format("The {0} {1}", GameTexts.Translate(c), GameTexts.Translate(p.KindWord))
            : GameTexts.Format("The {0}", GameTexts.Translate(p.KindWord));

    /// <summary>"the ground", "a wall", "the yellow crate", "another red crate": what the subject hit.</summary>
    public static string Object(PieceDescription hit, PieceDescription subject)
    {
        if (hit.Kind == PieceKind.Ground) return GameTexts.Translate("the ground");
        string kind = GameTexts.Translate(hit.KindWord);
        if (!hit.IsCargo) return GameTexts.Format("a {0}", kind);
        bool same = hit == subject;
        if (hit.ColourWord is { } c)
            return GameTexts.Format(same ? "another {0} {1}" : "the {0} {1}", GameTexts.Translate(c), kind);
        return GameTexts.Format(same ? "another {0}" : "the {0}", kind);
    }
}
