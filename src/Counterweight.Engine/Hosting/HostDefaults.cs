namespace Counterweight.Engine;

/// <summary>
/// What a run gets when it asks for nothing else. The panels are laid out on a canvas of this size, and a window
/// or headless world that names no other size has it too, so the layout shows at scale 1 and a script's taps land
/// on the same pixels in every mode. A frame of a clock that does not follow a display lasts a 60 Hz frame.
/// </summary>
public static class HostDefaults
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;
    public const double FrameTime = 1.0 / 60.0;
}
