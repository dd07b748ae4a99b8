using Counterweight.Engine;

namespace Counterweight.Desktop.Window;

/// <summary>The window path of the program: opens the window and the requested scene (the main scene by default).</summary>
public static class WindowProgram
{
    public static int Run(Options options)
    {
        Console.OutputEncoding = System.Text.Encoding.UTF8;
        if (!DisplayCheck.HasDisplay()) { Console.Error.WriteLine(DisplayCheck.NoDisplayMessage); return 2; }
        Startup.Configure(options);
        try
        {
            var host = new WindowHost(options);
            host.Ready += h =>
            {
                EngineBootstrap.Install(h.World);
                OpenScene(h, options.Scene ?? Game.Frame.Scripting.HeadlessPlay.MainScene);
            };
            return host.Run();
        }
        finally { Startup.Shutdown(); }
    }

    private static void OpenScene(WindowHost host, string name)
    {
        var world = host.World;
        if (!world.LoadScene(name)) { Log.Error($"scene '{name}' could not be opened"); return; }
        if (name == "Showcase") ShowcaseHooks.Attach(world);
    }
}
