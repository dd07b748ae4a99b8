namespace Counterweight.Desktop.Window;

/// <summary>raylib's window creation crashes the process without a display, so we look before we ask for one.</summary>
public static class DisplayCheck
{
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string NoDisplayMessage = "Counterweight: no display (neither DISPLAY nor WAYLAND_DISPLAY is set); run with --headless or start an X server";
}
