using Counterweight.Engine;

namespace Counterweight.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Counterweight: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Headless) return RunHeadless(options);
        return Window.WindowProgram.Run(options);
    }

    private static int RunHeadless(Options options)
    {
        using var host = new HeadlessHost();
        int frames = options.Frames ?? 300;
        host.Frames(frames);
        return 0;
    }
}
