/*
 * Checks for a display, configures the run, then hands control to the window host, whose Ready
 * handler bootstraps the world and only then opens the scene.
 */
using Counterweight.Engine;

namespace Counterweight.Desktop.Window;

/// <summary>The window path of the program: opens the window and the requested scene (the boot scene by default).</summary>
public static class WindowProgram
{
    public static int Run(Options options)
    {
        Console.OutputEncoding = System.Text.Encoding.UTF8;
        if (!DisplayCheck.HasDisplay()) { Console.Error.WriteLine(DisplayCheck.NoDisplayMessage); return 2; }
        using var run = Startup.Configure(options);
        var host = new WindowHost(options, run.Context);
        int exit = 0;
        host.Ready += h =>
        {
            if (!RunBuilder.Bootstrap(h.World, w => Startup.InstallCompliance(w, options))) { exit = 1; Application.Quit(); return; }
            OpenScene(h, options.Scene ?? Game.Frame.LoginScenes.BootScene);
        };
        int code = host.Run();
        // A nonzero host code wins; otherwise a failed bootstrap, which set exit to 1 in the
        // handler, still reaches the caller.
        return code != 0 ? code : exit;
    }

    private static void OpenScene(WindowHost host, string name)
    {
        var world = host.World;
        // A failed load is only logged: exit stays 0 and no quit is requested here.
        if (!world.LoadScene(name)) { Log.Error($"scene '{name}' could not be opened"); return; }
        if (name == "Showcase") ShowcaseHooks.Attach(world);
    }
}
