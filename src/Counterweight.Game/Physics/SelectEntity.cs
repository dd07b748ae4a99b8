namespace Counterweight.Game.Physics;

/// <summary>A highlightable object the player may select (anchors and models).</summary>
public class SelectEntity : HighlightObjectBehaviours
{
    public bool CanSelect = true;
}
