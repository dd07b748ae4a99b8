using System.Numerics;

namespace Counterweight.Engine;

/// <summary>
/// A perspective view along the object's forward (+z) axis with its right (+x) axis to the right of the screen
/// and its up (+y) axis up, the way level authors place cameras: a camera looking along +z sees +x on the right.
/// Screen positions are pixels with the origin at the bottom-left corner.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public Color BackgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>The first enabled camera on an object tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            var list = RenderRegistry.Current.Cameras;
            for (int i = 0; i < list.Count; i++)
                if (list[i].GameObject.CompareTag("MainCamera")) return list[i];
            return null;
        }
    }

    /// <summary>Width over height of the screen (1 when the screen has no size).</summary>
    public float Aspect => Screen.Height > 0 && Screen.Width > 0 ? (float)Screen.Width / Screen.Height : 1f;

    protected internal override void OnEnable() => RenderRegistry.Current.Cameras.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Cameras.Remove(this);

    /// <summary>World to view, looking down −z of view space. The look-at view would put the camera's +x on the
    /// left; mirroring view x puts it on the right (so the picture has the opposite winding: the renderer culls front faces).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            return Matrix4x4.CreateLookAt(p, p + t.Forward, t.Up) * MirrorX;
        }
    }

    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>View to clip space with depth in −1..1 (the OpenGL convention the backend draws with).</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        // Row-vector convention (System.Numerics): clip = v * M.
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>The ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 pixels)
    {
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        float nx = pixels.X / w * 2f - 1f, ny = pixels.Y / h * 2f - 1f;
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var t = Transform;
        var forward = t.Forward;
        var up = t.Up;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        var dir = forward + right * (nx * tanHalf * Aspect) + trueUp * (ny * tanHalf);
        var origin = t.Position + dir * NearClipPlane;
        return new Ray(origin, Vector3.Normalize(dir));
    }

    /// <summary>Screen pixels (bottom-left origin) of a world point; z is its distance along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        float depth = -view.Z;
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        float nx = view.X / (depth * tanHalf * Aspect);
        float ny = view.Y / (depth * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * Screen.Width, (ny + 1f) * 0.5f * Screen.Height, -view.Z);
    }
}
