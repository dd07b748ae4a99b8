using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Play;

namespace Counterweight.Game.Ui;

/// <summary>The victory panel's stars: as many lit as the play earned, the others faded.</summary>
public class VictoryStars : Behaviour
{
    public List<Image> Stars = new();

    /// <summary>How many stars are lit now.</summary>
    public int Lit { get; private set; }

    protected override void OnEnable() => Apply();

    // The first time the panel opens, each star's style role wakes after this enabling and paints the star in its
    // role's colour: the stars are painted again once everything on the panel is awake.
    protected override void Start() => Apply();

    private void Apply()
    {
        Lit = GameMgr.Instance?.LastStars ?? 0;
        for (int i = 0; i < Stars.Count; i++)
            if (Stars[i] != null) Stars[i].Color = i < Lit ? StarColours.Lit : StarColours.Unlit;
    }
}

/// <summary>The two looks of a star: earned and not (yet).</summary>
public static class StarColours
{
    public static Color Lit => UiStyle.AccentColor;
    public static readonly Color Unlit = new(1f, 1f, 1f, 0.22f);
}
