using Counterweight.Engine;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Window;

/// <summary>
/// Full screen and the window's size through raylib. Full screen takes the monitor's size, and leaving it gives
/// the window back the size it had (or the size chosen meanwhile), not the monitor's.
/// </summary>
internal sealed class RaylibWindowDisplay : IWindowDisplay
{
    private int m_Width;
    private int m_Height;

    public RaylibWindowDisplay(int width, int height) { m_Width = width; m_Height = height; }

    public bool IsFullscreen => RL.Raylib.IsWindowFullscreen();

    public void SetFullscreen(bool on)
    {
        if (on == IsFullscreen) return;
        if (on)
        {
            int monitor = RL.Raylib.GetCurrentMonitor();
            RL.Raylib.SetWindowSize(RL.Raylib.GetMonitorWidth(monitor), RL.Raylib.GetMonitorHeight(monitor));
            RL.Raylib.ToggleFullscreen();
        }
        else
        {
            RL.Raylib.ToggleFullscreen();
            RL.Raylib.SetWindowSize(m_Width, m_Height);
        }
    }

    public void SetWindowSize(int width, int height)
    {
        m_Width = width;
        m_Height = height;
        // In full screen the size waits for the window to leave it.
        if (!IsFullscreen) RL.Raylib.SetWindowSize(width, height);
    }
}
