using Counterweight.Engine;

namespace Counterweight.Desktop;

/// <summary>A run without window or sound: load the scene (the boot scene by default), play a number of frames on a fixed clock, exit.</summary>
internal static class HeadlessRun
{
    public const string DefaultScene = Game.Frame.LoginScenes.BootScene;
    public const int DefaultFrames = 300;

    /// <summary>Exit code 0 after the frames, 1 when the scene cannot be loaded or the game reported it cannot go on (an error line names the file).</summary>
    /// <param name="onLoaded">Called with the world once the scene is loaded (tests look inside).</param>
    public static int Run(Options options, Action<World>? onLoaded = null)
    {
        using var run = Startup.Configure(options);
        using var host = run.Headless();
        if (!RunBuilder.Open(host.World, options.Scene ?? DefaultScene, w =>
        {
            if (!Startup.InstallCompliance(w, options)) return false;
            if (options.PoseHash) _ = new PoseHashReport(w, Console.Out);
            return true;
        })) return 1;
        onLoaded?.Invoke(host.World);
        host.Frames(options.Frames ?? DefaultFrames);
        // The game marks a run it cannot go on with (the main scene does not load) at once.
        return Application.ExitCode;
    }
}
