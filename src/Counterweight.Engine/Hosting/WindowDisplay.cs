namespace Counterweight.Engine;

/// <summary>What the game may change about the window it runs in; a host with a window puts one on its world.</summary>
public interface IWindowDisplay
{
    bool IsFullscreen { get; }
    void SetFullscreen(bool on);
    /// <summary>The window's size while it is not full screen (a full-screen window takes it when it leaves).</summary>
    void SetWindowSize(int width, int height);
}

/// <summary>The run's window, reached through its world; none headless, where window settings are only stored.</summary>
public static class WindowDisplay
{
    public static IWindowDisplay? Current => World.Current.GetService<IWindowDisplay>();

    public static void Install(World world, IWindowDisplay display) => world.SetService(display);
}
