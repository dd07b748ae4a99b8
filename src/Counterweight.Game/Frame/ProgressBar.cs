using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Ui;

namespace Counterweight.Game.Frame;

/// <summary>A bar filled horizontally to the progress, with a decoration riding its leading edge.</summary>
public class ProgressBar : Behaviour
{
    [SerializeField] private Image? m_ProgressBarImg = null;
    [SerializeField] private Transform? m_Effect = null;
    private float m_EffectLeght;

    public Image? BarImage => m_ProgressBarImg;
    public Transform? Effect => m_Effect;

    protected override void Start()
    {
        if (m_ProgressBarImg != null) m_EffectLeght = m_ProgressBarImg.RectTransform.Rect.Width;
    }

    /// <summary>Shows <paramref name="value"/> of 100.</summary>
    public void ShowProgress(float value)
    {
        if (m_ProgressBarImg == null) return;
        float fill = value / 100f;
        m_ProgressBarImg.FillAmount = fill;
        if (m_Effect != null) m_Effect.LocalPosition = new Vector3(fill * m_EffectLeght, m_Effect.LocalPosition.Y, 0f);
    }
}
