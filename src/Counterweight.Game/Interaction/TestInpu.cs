using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Frame;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Interaction;

/// <summary>Developer aid: logs the world point 10 units in front of the camera under the pointer at each release.</summary>
public class TestInpu : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetMouseButtonUp(0)) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        var direction = Vector3.Normalize(ray.Direction);
        float along = Vector3.Dot(direction, cam.Transform.Forward);
        // Depth 10 is measured along the view direction, not along the ray.
        Vector3 point = cam.Transform.Position + direction * (along > 1e-6f ? 10f / along : 10f);
        MyTools.Log(DebugColor.Yellow, "curPos " + point);
    }
}
