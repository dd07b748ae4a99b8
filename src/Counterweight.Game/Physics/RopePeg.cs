using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Game.Physics;

/// <summary>
/// A point on a model's face where an Explorer player may put a rope point, and nowhere else: a tap on the face
/// goes to the nearest free peg of that face. A level's few pegs are the whole of where ropes can start, so every
/// structure a player can build is one the level's proof has played. Its marker (the first child) is shown while
/// the pointer is over its model.
/// </summary>
public class RopePeg : Behaviour
{
    /// <summary>The level's name for the point ("Beam/L"), as its declared solutions spell it (level model value).</summary>
    public string Label = "";
    /// <summary>The face the peg sits on, as an outward normal in the model's own space (level model value).</summary>
    public Vector3 Normal = -Vector3.UnitZ;
    /// <summary>The rope point placed on the peg; a peg takes one at a time.</summary>
    [NonSerialized] public GameObject? Occupant;

    /// <summary>A face's normal within this of the peg's counts as the same face (a box's faces are 90° apart).</summary>
    public const float SameFace = 0.7f;

    public bool Free => !EngineObject.Alive(Occupant);

    public Vector3 WorldNormal => Vector3.Normalize(Transform.Parent?.Parent is { } model ? model.TransformDirection(Normal) : Normal);

    /// <summary>Shows or hides the marker.</summary>
    public void ShowMarker(bool shown)
    {
        if (Transform.ChildCount == 0) return;
        var marker = Transform.GetChild(0).GameObject;
        if (marker.ActiveSelf != shown) marker.SetActive(shown);
    }

    /// <summary>The pegs of a model (under its "Pegs" object), in scene order.</summary>
    public static List<RopePeg> Of(Model model) => model.GameObject.GetComponentsInChildren<RopePeg>(false).ToList();

    /// <summary>
    /// The free peg a tap at <paramref name="point"/> on the face with <paramref name="normal"/> goes to: the
    /// nearest of that face's free pegs; null when the face has none free.
    /// </summary>
    public static RopePeg? For(Model model, Vector3 point, Vector3 normal)
    {
        RopePeg? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var peg in Of(model))
        {
            if (!peg.Free || Vector3.Dot(peg.WorldNormal, normal) < SameFace) continue;
            float d = Vector3.DistanceSquared(peg.Transform.Position, point);
            if (d < bestDistance) { best = peg; bestDistance = d; }
        }
        return best;
    }
}
