using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Game.Physics;

/// <summary>Turns its object by one-finger drags while rotating is on, within angle limits.</summary>
public class RotateComponent : Behaviour
{
    /// <summary>Degrees per unit of pointer movement.</summary>
    public float Speed = 5f;
    [NonSerialized] public Vector3 curEuler;
    [NonSerialized] public bool rotating;
    public bool DefaultUseRotate;
    public bool RotateY = true;
    public float yLimitMin = -180f;
    public float yLimitMax = 180f;
    public bool RotateX;
    public float xLimitMin = -90f;
    public float xLimitMax = 90f;

    protected override void Start()
    {
        curEuler = Transform.LocalEulerAngles;
        if (DefaultUseRotate) StartRotate();
    }

    public void StartRotate()
    {
        curEuler = Transform.LocalEulerAngles;
        rotating = true;
    }

    public void StopRotate() => rotating = false;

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
        Transform.LocalEulerAngles = curEuler;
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
