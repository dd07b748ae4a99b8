using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Game.Physics;

/// <summary>
/// The ticks drawn round a model while it is being turned: one short tick per step it can stand at, longer red ones
/// at its limits, and a gold hand at the step it stands at, at both ends of the model (one end is often behind its
/// cargo). A player sees how far the model goes and where it will
/// stop before letting go, so the few poses a turn allows are visible, not a hidden rounding.
/// </summary>
public sealed class TurnDial
{
    public const string ObjectName = "TurnDial";
    private const float Tick = 0.35f, LimitTick = 0.6f, Hand = 0.9f, Margin = 0.3f;
    // Dark enough to read against the sky and the ground alike.
    private static readonly Color TickColour = new(0.12f, 0.16f, 0.26f);
    private static readonly Color LimitColour = new(0.85f, 0.2f, 0.15f);
    private static readonly Color HandColour = new(1f, 0.78f, 0.2f);

    private readonly RotateComponent m_Turning;
    /// <summary>Two lines per step, one at each end of the model.</summary>
    private readonly List<LineRenderer> m_Ticks = new();
    private LineRenderer? m_Hand, m_OtherHand;
    private GameObject? m_Root;

    public TurnDial(RotateComponent turning) => m_Turning = turning;

    /// <summary>The steps the ticks now drawn stand for (the hands not counted): each step of each turning axis.</summary>
    public int TicksShown => m_Root != null && m_Root.ActiveSelf ? m_Ticks.Count / 2 : 0;
    public bool Shown => m_Root != null && m_Root.ActiveSelf;

    public void Show()
    {
        if (m_Root == null || m_Root.IsDestroyed)
        {
            m_Root = new GameObject(ObjectName);
            m_Root.Transform.SetParent(m_Turning.Transform, false);
            m_Ticks.Clear();
            if (m_Turning.RotateY) AddTicks(m_Turning.YSteps);
            if (m_Turning.RotateX) AddTicks(m_Turning.XSteps);
            m_Hand = Line(HandColour, 0.09f);
            m_OtherHand = Line(HandColour, 0.09f);
        }
        m_Root.SetActive(true);
        Place();
    }

    public void Hide()
    {
        if (m_Root != null && !m_Root.IsDestroyed) m_Root.SetActive(false);
    }

    /// <summary>Puts every tick where its step would stand the model; the hand at the step it stands at.</summary>
    public void Place()
    {
        if (m_Root == null || m_Root.IsDestroyed || !m_Root.ActiveSelf) return;
        var t = m_Turning.Transform;
        var centre = t.Position;
        float radius = Radius();
        int i = 0;
        if (m_Turning.RotateY)
        {
            var s = m_Turning.YSteps;
            for (int k = s.MinStep; k <= s.MaxStep; k++, i += 2)
                Both(i, centre, YDirection(k), radius, !s.Wraps && (k == s.MinStep || k == s.MaxStep) && k != 0 ? LimitTick : Tick);
        }
        if (m_Turning.RotateX)
        {
            var s = m_Turning.XSteps;
            for (int k = s.MinStep; k <= s.MaxStep; k++, i += 2)
                Both(i, centre, XDirection(k), radius, (k == s.MinStep || k == s.MaxStep) && k != 0 ? LimitTick : Tick);
        }
        if (m_Hand != null && m_OtherHand != null)
        {
            var hand = m_Turning.RotateY ? YDirection(m_Turning.StepY) : XDirection(m_Turning.StepX);
            Radial(m_Hand, centre, hand, radius - Hand / 2, Hand);
            Radial(m_OtherHand, centre, -hand, radius - Hand / 2, Hand);
        }
    }

    private void Both(int i, Vector3 centre, Vector3 direction, float radius, float length)
    {
        Radial(m_Ticks[i], centre, direction, radius, length);
        Radial(m_Ticks[i + 1], centre, -direction, radius, length);
    }

    /// <summary>The model's right-hand side turned to step k about Y, in the world (the model's parent's space).</summary>
    private Vector3 YDirection(int k)
    {
        var o = m_Turning.Origin;
        return Vector3.Normalize(ParentTurn(Euler.ToQuaternion(0f, o.Y + k * m_Turning.Step, 0f), Vector3.UnitX));
    }

    /// <summary>The model's front turned to step k about X, at its present angle about Y.</summary>
    private Vector3 XDirection(int k)
    {
        var o = m_Turning.Origin;
        float y = o.Y + m_Turning.StepY * m_Turning.Step;
        return Vector3.Normalize(ParentTurn(Euler.ToQuaternion(o.X + k * m_Turning.Step, y, 0f), -Vector3.UnitZ));
    }

    private Vector3 ParentTurn(Quaternion local, Vector3 axis)
    {
        var parent = m_Turning.Transform.Parent;
        var q = parent != null ? parent.Rotation * local : local;
        return Vector3.Transform(axis, q);
    }

    /// <summary>Just outside the model's own box, so the ticks stand clear of it at every step.</summary>
    private float Radius()
    {
        var box = m_Turning.GameObject.GetComponent<BoxCollider>();
        if (box == null) return 1f + Margin;
        var s = box.Size * m_Turning.Transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) / 2f + Margin;
    }

    private void AddTicks(TurnSteps steps)
    {
        for (int k = steps.MinStep; k <= steps.MaxStep; k++)
        {
            var colour = !steps.Wraps && (k == steps.MinStep || k == steps.MaxStep) && k != 0 ? LimitColour : TickColour;
            m_Ticks.Add(Line(colour, 0.06f));
            m_Ticks.Add(Line(colour, 0.06f));
        }
    }

    private LineRenderer Line(Color colour, float width)
    {
        var go = new GameObject("Tick");
        go.Transform.SetParent(m_Root!.Transform, false);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.Width = width;
        line.Color = colour;
        line.PositionCount = 2;
        return line;
    }

    private static void Radial(LineRenderer line, Vector3 centre, Vector3 direction, float from, float length)
    {
        line.SetPosition(0, centre + direction * from);
        line.SetPosition(1, centre + direction * (from + length));
    }
}
