using Counterweight.Engine;
using Counterweight.Engine.Ui;

namespace Counterweight.Game.Ui;

/// <summary>Makes the graphic on its object breathe: its alpha swings between two values, to draw the eye.</summary>
public sealed class UiPulse : Behaviour
{
    public float MinAlpha = 0.25f;
    public float MaxAlpha = 0.9f;
    /// <summary>Seconds of one swing.</summary>
    public float Period = 1.2f;

    private Graphic? m_Graphic;

    protected override void Awake() => m_Graphic = GetComponent<Graphic>();

    protected override void Update()
    {
        if (m_Graphic == null || Period <= 0f) return;
        float s = 0.5f + 0.5f * MathF.Sin(Time.TimeSinceStart * 2f * MathF.PI / Period);
        var c = m_Graphic.Color;
        m_Graphic.Color = c with { A = MinAlpha + (MaxAlpha - MinAlpha) * s };
    }
}
