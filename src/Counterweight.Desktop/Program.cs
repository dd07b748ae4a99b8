/*
 * Parses the command line, starts one kind of run and returns its exit code. Main answers bad
 * options and help itself, before signal handling is installed. Run then picks the runner, and a
 * save folder in use comes back as an exception.
 */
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
        // Ended by a signal, the game quits as if its window were closed (see QuitSignal).
        using var signals = QuitSignal.Install();
        try
        {
            int exit = Run(options);
            // A signal adds only this message; the exit code stays the run's own.
            if (QuitSignal.Received is { } signal) Console.Error.WriteLine($"Counterweight: {signal} received: the game quit as if its window were closed");
            return exit;
        }
        catch (SaveFolderInUseException e)
        {
            Console.Error.WriteLine($"Counterweight: {e.Message}");
            return Startup.FolderInUseExit;
        }
    }

    private static int Run(Options options)
    {
        // The first match wins, so order matters: a headless run with a level stops at the
        // RunHeadless line, leaving LevelWindowRun the windowed levels and HeadlessRun the runs
        // without one.
        if (options.Monkey != null) return MonkeyRun.Run(options);
        if (Analysis.AnalyseRun.Wanted(options)) return LevelRun.RunTool(options, o => Analysis.AnalyseRun.Run(o, Console.Out));
        if (StartupScriptRun.Wanted(options, out var startup)) return StartupScriptRun.Run(options, startup!);
        if (options.VerifyLevels || (options.Headless && LevelRun.Wanted(options))) return LevelRun.RunHeadless(options);
        if (LevelRun.Wanted(options)) return LevelWindowRun.Run(options);
        if (options.Headless) return HeadlessRun.Run(options);
        return Window.WindowProgram.Run(options);
    }
}
