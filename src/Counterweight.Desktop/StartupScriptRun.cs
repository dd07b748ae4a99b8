using Counterweight.Desktop.Window;
using Counterweight.Engine;
using Counterweight.Game.Frame;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Ui.Scripting;

namespace Counterweight.Desktop;

/// <summary>
/// --play with a script that says "start": "boot" (and names no level): the program starts as it always does (boot scene, main scene, the
/// compliance start-up in Chinese) and the script plays the input from the first frame, so the whole start-up can
/// be replayed. The run ends when the script is done, or when the game quits (a minor, a stop of the service).
/// </summary>
internal static class StartupScriptRun
{
    /// <summary>Game time after which an unfinished start-up script has failed.</summary>
    public const double LimitSeconds = 600;

    /// <summary>True for --play of a readable script that starts at the boot scene, without a level and without --level.</summary>
    public static bool Wanted(Options o, out InputScript? script)
    {
        script = null;
        if (o.Play == null || o.Level != null || o.VerifyLevels) return false;
        script = InputScript.Load(o.Play, out _);
        return script is { Level: null, StartsAtBoot: true };
    }

    public static int Run(Options o, InputScript script) => o.Headless ? RunHeadless(o, script) : RunWindow(o, script);

    private static int RunHeadless(Options o, InputScript script)
    {
        using var run = Startup.Configure(o);
        {
            // A start-up script counts its seconds on the default frame, whatever --fps says.
            using var host = new HeadlessHost(width: o.Width, height: o.Height, context: run.Context);
            if (!Startup.Open(host.World, o, LoginScenes.BootScene)) return 1;
            var runner = new ScriptRunner(script, host.Input, new GameProbe(), new CameraScreen());
            runner.Attach(host.World);
            host.RunUntil(() => runner.Done, o.Frames is int n ? n * host.FrameTime : LimitSeconds);
            runner.Detach();
            // The application state is the run's own: say here, while the run is current, that the game quit.
            if (host.QuitRequested) Log.Info($"start-up {script.Name}: the game quit");
            return Report(script, runner, host.QuitRequested);
        }
    }

    private static int RunWindow(Options o, InputScript script)
    {
        if (!DisplayCheck.HasDisplay()) { Console.Error.WriteLine(DisplayCheck.NoDisplayMessage); return 2; }
        using var run = Startup.Configure(o);
        {
            var host = new WindowHost(o, run.Context) { RealTimeFromFrames = true };
            ScriptRunner? runner = null;
            int exit = 0;
            bool reported = false;
            int stage = 0; // 0 before the first frame, 1 playing, 2 capturing the last frame
            bool Capture(string path)
            {
                if (host.Renderer == null) return false;
                host.Renderer.CapturePath = Path.GetFullPath(path);
                return true;
            }
            void OnFrameEnded()
            {
                if (stage == 0)
                {
                    stage = 1;
                    var scripted = new ScriptedInputSource();
                    host.World.Input.Source = scripted;
                    runner = new ScriptRunner(script, scripted, new GameProbe(), new CameraScreen(Capture));
                    runner.Attach(host.World);
                    return;
                }
                if (stage == 1 && runner is { Done: true })
                {
                    stage = 2;
                    reported = true;
                    exit = Report(script, runner, quit: false);
                    if (o.Screenshot != null) Capture(o.Screenshot);
                    return;
                }
                if (stage == 2)
                {
                    if (o.Screenshot != null && host.Renderer is { LastCaptureSucceeded: false }) exit = 1;
                    Application.Quit();
                }
            }
            host.Ready += h =>
            {
                if (!Startup.Open(h.World, o, LoginScenes.BootScene)) { exit = 1; Application.Quit(); return; }
                h.World.FrameEnded += OnFrameEnded;
            };
            int code = host.Run();
            if (!reported && runner != null) exit = Report(script, runner, quit: true);
            return code != 0 ? code : exit;
        }
    }

    /// <summary>One line on how the script went; exit 0 only when every step passed.</summary>
    private static int Report(InputScript script, ScriptRunner runner, bool quit)
    {
        if (runner.Done)
        {
            Console.WriteLine($"start-up {script.Name}: {(runner.Status == ScriptStatus.Passed ? "passed" : "failed")}");
            if (runner.Failure != null) Console.Error.WriteLine($"Counterweight: {script.Name}: {runner.Failure}");
            return runner.ExitCode;
        }
        string why = quit ? "the game quit before the script was done" : "the script did not finish in time";
        Console.WriteLine($"start-up {script.Name}: failed");
        Console.Error.WriteLine($"Counterweight: {script.Name}: {why}");
        return 1;
    }
}
