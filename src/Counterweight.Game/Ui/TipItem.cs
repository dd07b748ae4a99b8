using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Ui;

/// <summary>
/// One floating notice: shown at its origin for half a second, then it rises 300 units in 0.8 s, fading over the
/// upper half of the rise, and hides itself back at the origin.
/// </summary>
public sealed class TipItem : Behaviour
{
    public Label? m_Tip;

    /// <summary>Local height the notice rises to.</summary>
    public const float RiseTo = 300f;
    public const float RestSeconds = 0.5f;
    public const float RiseSeconds = 0.8f;

    private CanvasGroup? m_Group;

    /// <summary>Whether a notice is running on this item.</summary>
    public bool Running { get; private set; }

    public void Show(string info, Action callBack)
    {
        if (m_Tip != null) m_Tip.Text = info;
        GameObject.SetActive(true);
        Running = true;
        m_Group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        m_Group.Alpha = 1f;
        m_Group.BlocksRaycasts = false;
        var sequence = Tween.Sequence();
        sequence.Append(Tween.LocalMoveY(Transform, RiseTo, RiseSeconds));
        sequence.SetDelay(RestSeconds);
        sequence.SetTarget(this);
        sequence.OnComplete(() =>
        {
            GameObject.SetActive(false);
            Transform.LocalPosition = System.Numerics.Vector3.Zero;
            Running = false;
            MyTools.Notify(callBack);
        });
    }

    protected override void Update()
    {
        if (m_Group == null) return;
        float y = Transform.LocalPosition.Y;
        m_Group.Alpha = Math.Clamp(1f - (y - RiseTo * 0.5f) / (RiseTo * 0.5f), 0f, 1f);
    }
}
