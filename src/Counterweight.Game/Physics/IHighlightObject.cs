using Counterweight.Engine;

namespace Counterweight.Game.Physics;

/// <summary>Something the player can see outlined: anchors, models and the link holder of a rope.</summary>
public interface IHighlightObject
{
    Outline? Highlighter { get; }
    void ShowHighLight();
    void HideHightLight();
}
