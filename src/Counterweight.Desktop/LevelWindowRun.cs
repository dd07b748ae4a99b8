using Counterweight.Desktop.Window;
using Counterweight.Engine;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Ui.Scripting;
using Counterweight.Tooling.Scripting;

namespace Counterweight.Desktop;

/// <summary>
/// --level and --play in the window: the main scene, the level started directly, and the script (if any) playing
/// the input in place of the mouse and keyboard. When the script is done the run ends, after one more frame that
/// --screenshot saves; with --frames the run lasts exactly that many frames whenever the script ends (the render
/// bench plays a level this way), and a script not done by then fails the run.
/// </summary>
internal static class LevelWindowRun
{
    public static int Run(Options o)
    {
        InputScript? script = null;
        if (o.Play != null && (script = LevelRun.LoadScript(o.Play)) == null) return 1;
        if (!LevelRun.Resolve(o, script, out int level, out var gameType)) return 1;

        using var run = Startup.Configure(o);
        {
            var host = new WindowHost(o, run.Context) { RealTimeFromFrames = script != null };
            ScriptRunner? runner = null;
            int exit = 0;
            InputRecorder? recorder = null;
            bool saved = false;
            void SaveOnce()
            {
                if (recorder == null || saved) return;
                saved = true;
                if (!LevelRun.SaveRecording(recorder, o.Record!, level, gameType, host.World.ScreenWidth, host.World.ScreenHeight)) exit = 1;
            }
            // -1 before the level, 0 selected, 1 playing, 2 capturing the last frame, 3 script done, frames still to run
            int stage = level != LevelRun.FromStart ? -1 : 0;
            void OnFrameEnded()
            {
                var world = host.World;
                // The recording is written as soon as the level has its result, whatever the player does next.
                if (recorder is { Recording: false }) SaveOnce();
                if (stage == -1)
                {
                    // Selected at the end of the first frame and started at the end of the next, as a player's
                    // click on the level and then on start: reading the model and placing it share no frame.
                    stage = 0;
                    if (!LevelStarter.Select(level, gameType)) { exit = 1; Application.Quit(); }
                    return;
                }
                if (stage == 0)
                {
                    stage = 1;
                    if (level != LevelRun.FromStart && !LevelStarter.StartSelected()) { exit = 1; Application.Quit(); return; }
                    if (o.Record != null && level != LevelRun.FromStart) recorder = new InputRecorder(world);
                    if (script == null) return;
                    var scripted = new ScriptedInputSource();
                    world.Input.Source = scripted;
                    runner = new ScriptRunner(script, scripted, new GameProbe(), new CameraScreen(Capture));
                    runner.Attach(world);
                    return;
                }
                if (stage == 1 && runner is { Done: true })
                {
                    stage = o.Frames != null ? 3 : 2;
                    exit = runner.ExitCode;
                    var probe = new GameProbe();
                    Console.WriteLine($"{(level == LevelRun.FromStart ? "" : $"{level} {Game.Data.GameTypeNames.Key(gameType)} ")}{script!.Name}: {(runner.Status == ScriptStatus.Passed ? "passed" : "failed")}, level {probe.GameState}");
                    if (probe.OutcomeLine is { } outcome) Console.WriteLine(outcome);
                    if (runner.Failure != null) Console.Error.WriteLine($"Counterweight: {script.Name}: {runner.Failure}");
                    if (stage == 2 && o.Screenshot != null) Capture(o.Screenshot);
                    return;
                }
                if (stage == 2)
                {
                    if (o.Screenshot != null && host.Renderer is { LastCaptureSucceeded: false }) exit = 1;
                    Application.Quit();
                }
            }
            bool Capture(string path)
            {
                if (host.Renderer == null) return false;
                host.Renderer.CapturePath = Path.GetFullPath(path);
                return true;
            }
            host.Ready += h =>
            {
                if (!RunBuilder.Open(h.World, HeadlessPlay.MainScene, w =>
                {
                    if (o.PoseHash) _ = new PoseHashReport(w, Console.Out);
                    return true;
                })) { exit = 1; Application.Quit(); return; }
                h.World.FrameEnded += OnFrameEnded;
            };
            int code = host.Run();
            SaveOnce();
            if (code == 0 && runner is { Done: false })
            {
                Console.Error.WriteLine($"Counterweight: {script!.Name}: not done after {o.Frames} frames");
                exit = 1;
            }
            return code != 0 ? code : exit;
        }
    }
}
