using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Game.Physics;

/// <summary>
/// Turns its object by one-finger drags while rotating is on, within angle limits, in whole steps from the pose it
/// was first turned from: the drag's own angle runs on smoothly in <see cref="curEuler"/>, the object stands at the
/// step nearest to it, so wherever a drag ends the model is at one of a few poses the level's proof covers.
/// </summary>
public class RotateComponent : Behaviour
{
    /// <summary>Degrees per unit of pointer movement.</summary>
    public float Speed = 5f;
    /// <summary>Degrees of one step of the turn (level model value).</summary>
    public float Step = TurnSteps.DefaultStep;
    /// <summary>The drag's angles before snapping to a step.</summary>
    [NonSerialized] public Vector3 curEuler;
    [NonSerialized] public bool rotating;
    public bool DefaultUseRotate;
    public bool RotateY = true;
    public float yLimitMin = -180f;
    public float yLimitMax = 180f;
    public bool RotateX;
    public float xLimitMin = -90f;
    public float xLimitMax = 90f;
    /// <summary>Raised when a drag moves the object onto another step (the game ticks).</summary>
    [NonSerialized] public Action? OnStepNotify;
    [NonSerialized] private bool m_HasOrigin;
    [NonSerialized] private Vector3 m_Origin;
    [NonSerialized] private int m_StepY, m_StepX;
    [NonSerialized] private TurnDial? m_Dial;

    /// <summary>The ticks shown while the object is being turned.</summary>
    public TurnDial Dial => m_Dial ??= new TurnDial(this);

    /// <summary>The local angles the steps count from: the pose the object had when it was first turned.</summary>
    public Vector3 Origin => m_HasOrigin ? m_Origin : Wrapped(Transform.LocalEulerAngles);
    /// <summary>The steps about Y and X from <see cref="Origin"/>, as the limits allow them.</summary>
    public TurnSteps YSteps => TurnSteps.Of(Step, Origin.Y, yLimitMin, yLimitMax, wrapsWhenFull: true);
    public TurnSteps XSteps => TurnSteps.Of(Step, Origin.X, xLimitMin, xLimitMax, wrapsWhenFull: false);
    /// <summary>The step the object stands at about each axis (0 at the origin).</summary>
    public int StepY => m_StepY;
    public int StepX => m_StepX;

    protected override void Start()
    {
        curEuler = Transform.LocalEulerAngles;
        if (DefaultUseRotate) StartRotate();
    }

    public void StartRotate()
    {
        curEuler = Transform.LocalEulerAngles;
        if (!m_HasOrigin)
        {
            m_Origin = Wrapped(curEuler);
            m_HasOrigin = true;
        }
        rotating = true;
        Dial.Show();
    }

    public void StopRotate()
    {
        rotating = false;
        m_Dial?.Hide();
    }

    protected override void Update()
    {
        if (!rotating || Input.TouchCount != 1 || Input.GetTouch(0).Phase != TouchPhase.Moved) return;
        float dy = Input.GetAxis("Mouse Y");
        float dx = Input.GetAxis("Mouse X");
        curEuler += new Vector3(RotateX ? dy : 0f, RotateY ? -dx : 0f, 0f) * Speed;
        if (curEuler.X > 180f) curEuler.X -= 360f;
        else if (curEuler.X <= -180f) curEuler.X += 360f;
        if (curEuler.Y > 180f) curEuler.Y -= 360f;
        else if (curEuler.Y < -180f) curEuler.Y += 360f;
        curEuler.Y = Clamp(curEuler.Y, yLimitMin, yLimitMax);
        curEuler.X = Clamp(curEuler.X, xLimitMin, xLimitMax);
        SnapToStep();
    }

    /// <summary>Stands the object at the step nearest to the drag's angles; a new step is announced.</summary>
    private void SnapToStep()
    {
        var origin = Origin;
        int y = RotateY ? YSteps.Nearest(curEuler.Y - origin.Y) : 0;
        int x = RotateX ? XSteps.Nearest(curEuler.X - origin.X) : 0;
        bool moved = y != m_StepY || x != m_StepX;
        m_StepY = y;
        m_StepX = x;
        Transform.LocalEulerAngles = new Vector3(origin.X + x * Step, origin.Y + y * Step, curEuler.Z);
        if (!moved) return;
        m_Dial?.Place();
        Counterweight.Game.Frame.MyTools.Notify(OnStepNotify);
    }

    private static Vector3 Wrapped(Vector3 e) => new(Half(e.X), Half(e.Y), e.Z);

    private static float Half(float degrees)
    {
        float r = degrees % 360f;
        if (r > 180f) r -= 360f;
        else if (r <= -180f) r += 360f;
        return r;
    }

    // Limits are level data: a reversed pair must not throw every frame as Math.Clamp does; below the minimum
    // gives the minimum, otherwise above the maximum gives the maximum.
    private static float Clamp(float value, float min, float max)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }
}
