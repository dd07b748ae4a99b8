/*
 * Checks the camera's mapping between world points and screen pixels, in both directions, against
 * geometry worked out by hand. The headless host fixes the screen at 1280 by 720, which is where
 * the expected centre (640, 360) comes from; it is created with the test object and disposed after
 * the test. MakeCamera places a tagged camera, and the tests send points and pixels through it.
 * The last test uses the same helper to check which camera Camera.Main picks.
 */
using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Desktop.Tests.Rendering;

public sealed class CameraMathTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(width: 1280, height: 720);

    public void Dispose() => m_Host.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 target, float fov = 60)
    {
        var go = new GameObject("Cam") { Tag = "MainCamera" };
        // The position comes before LookAt, because the direction to the target depends on where
        // the camera stands.
        go.Transform.Position = position;
        go.Transform.LookAt(target);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void RayThroughTheScreenCentreRunsAlongTheViewDirection()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(4, 0, -5));
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        var expected = Vector3.Normalize(new Vector3(4, 0, -5) - new Vector3(1, 2, 3));
        Assert.True(Vector3.Distance(expected, ray.Direction) < 1e-4f, $"direction {ray.Direction}");
        // The origin lies on the near plane in front of the camera.
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(ray.Origin - cam.Transform.Position, expected), 3);
    }

    [Theory]
    [InlineData(0f, 1f, -5f)]
    [InlineData(2.5f, -1f, -8f)]
    [InlineData(-3f, 2f, -4f)]
    [InlineData(0.3f, 0.2f, -30f)]
    public void WorldToScreenAndBackPassesThroughThePoint(float x, float y, float z)
    {
        var cam = MakeCamera(new Vector3(0, 1, 5), new Vector3(0, 1, 0), fov: 50);
        var world = new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = world - ray.Origin;
        float along = Vector3.Dot(toPoint, ray.Direction);
        float miss = (toPoint - ray.Direction * along).Length();
        // The allowed miss grows with the distance along the ray, since float error does too:
        // about 0.01 at 10 units, 0.035 at 35.
        Assert.True(miss < 1e-3f * Math.Max(1, along), $"ray misses by {miss}");
        Assert.True(screen.Z > 0, "a point in front has positive depth");
        // Distance times the cosine to Forward is depth along the view axis, counted from the
        // camera and not from the near plane. The point (2.5, -1, -8) is about 13.4 away but has
        // depth 13.
        Assert.Equal(Vector3.Distance(cam.Transform.Position, world) * Vector3.Dot(Vector3.Normalize(world - cam.Transform.Position), cam.Transform.Forward), screen.Z, 3);
    }

    [Theory]
    [InlineData(0, 0, -10, 1)]   // looking along +z: world +x is on the right
    [InlineData(0, 0, 10, -1)]   // looking along -z: world +x is on the left
    public void The_cameras_own_right_is_the_screens_right_and_pixels_start_bottom_left(float camX, float camY, float camZ, int xSide)
    {
        var cam = MakeCamera(new Vector3(camX, camY, camZ), Vector3.Zero);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640, centre.X, 2);
        Assert.Equal(360, centre.Y, 2);
        // Transform.Right is used here as a world point, one unit from the origin the camera looks
        // at.
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Right).X > 640, "the camera's +x draws to the right");
        Assert.Equal(xSide, Math.Sign(cam.WorldToScreenPoint(Vector3.UnitX).X - 640));
        Assert.True(cam.WorldToScreenPoint(Vector3.UnitY).Y > 360);
        var corner = cam.ScreenPointToRay(Vector2.Zero).Direction;
        Assert.True(Vector3.Dot(corner, cam.Transform.Right) < 0 && corner.Y < 0, "the bottom-left pixel looks down and to the camera's left");
    }

    [Fact]
    public void AspectAndFieldOfViewMatchTheScreen()
    {
        var cam = MakeCamera(Vector3.Zero, -Vector3.UnitZ, fov: 90);
        Assert.Equal(1280f / 720f, cam.Aspect, 4);
        // With a 90° vertical field, the top edge of the screen is 45° above the view direction.
        var top = cam.ScreenPointToRay(new Vector2(640, 720)).Direction;
        // The camera looks along -z, so -top.Z is the forward part. Were the 90° horizontal, this
        // angle would be about 29.4°.
        Assert.Equal(45, MathF.Atan2(top.Y, -top.Z) * 180 / MathF.PI, 2);
    }

    [Fact]
    public void MainIsTheEnabledCameraTaggedMainCamera()
    {
        var other = new GameObject("Other").AddComponent<Camera>();
        // An enabled camera is not enough: this one lacks the tag, so Main stays null.
        Assert.Null(Camera.Main);
        var main = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.NotNull(other);
    }
}
