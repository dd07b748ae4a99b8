using Counterweight.Engine;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Physics;

/// <summary>Switches the outline of its object (and the object's descendants) on and off, without a fade.</summary>
public class HighlightObjectBehaviours : Behaviour, IHighlightObject
{
    [SerializeField] protected Outline? m_Highlighter;

    public virtual Outline? Highlighter => m_Highlighter;

    public virtual void ShowHighLight()
    {
        if (m_Highlighter != null) m_Highlighter.Enabled = true;
    }

    public virtual void HideHightLight()
    {
        if (m_Highlighter != null) m_Highlighter.Enabled = false;
    }

    protected override void Awake()
    {
        bool hadOne = GetComponent<Outline>() != null;
        m_Highlighter = MyTools.GetComponent<Outline>(GameObject);
        // An outline added here starts hidden: nothing is selected when a level appears.
        if (!hadOne && m_Highlighter != null) m_Highlighter.Enabled = false;
    }
}
