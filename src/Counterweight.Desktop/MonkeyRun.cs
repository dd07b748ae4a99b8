using Counterweight.Desktop.Window;
using Counterweight.Engine;
using Counterweight.Tooling.Scripting;

namespace Counterweight.Desktop;

/// <summary>
/// --monkey SECONDS --seed N: random play over the whole game (or one level with --level/--type) for that many
/// seconds, headless on the fixed clock or in the window (the frames' own lengths). Exit 0 after a clean end; 1 when anything was logged at
/// error level or an exception escaped. Without --prefs-dir the run keeps its preferences in a fresh folder that
/// goes at the end, so a seed starts from the same state and gives the same log every time.
/// </summary>
internal static class MonkeyRun
{
    public static int Run(Options o)
    {
        string? scratch = null;
        if (o.PrefsDir == null) o.PrefsDir = scratch = Directory.CreateTempSubdirectory("cw-monkey-").FullName;
        int errors = 0;
        void CountErrors(LogLevel level, string _) { if (level == LogLevel.Error) errors++; }
        Monkey? monkey = null;
        bool escaped = false;
        double played = 0;
        var run = Startup.Configure(o);
        run.Context.Log.Written += CountErrors;
        try
        {
            monkey = o.Headless ? RunHeadless(o, run, out played) : RunWindowed(o, run, out played);
        }
        catch (Exception e)
        {
            escaped = true;
            Console.Error.WriteLine($"Counterweight: monkey: an exception escaped: {e}");
        }
        finally
        {
            run.Dispose();
            run.Context.Log.Written -= CountErrors;
            if (scratch != null) try { Directory.Delete(scratch, true); } catch (IOException) { }
        }
        bool clean = errors == 0 && !escaped && monkey != null;
        // The game may end the run early (a quit from a panel): the time played says how far it got.
        Console.WriteLine($"monkey: seed {o.Seed}, {o.Monkey:0.###} s, played {played:0.#} s, {monkey?.Actions ?? 0} actions, {errors} errors{(escaped ? ", an exception escaped" : "")}: {(clean ? "clean" : "FAILED")}");
        return clean ? 0 : 1;
    }

    private static Monkey? RunHeadless(Options o, RunBuilder run, out double played)
    {
        played = 0;
        using var host = run.Headless();
        if (!Open(host.World, o)) return null;
        host.Frame();
        if (!StartLevel(o)) return null;
        var monkey = new Monkey(o.Seed, host.Input, Console.Out);
        monkey.Attach(host.World);
        // Counted in frames of the fixed clock: a panel that pauses the game (time scale 0) must not stop the count.
        int start = host.World.Time.FrameCount;
        host.RunSeconds(o.Monkey!.Value);
        played = (host.World.Time.FrameCount - start) * host.FrameTime;
        monkey.Detach();
        return monkey;
    }

    private static Monkey? RunWindowed(Options o, RunBuilder run, out double played)
    {
        var host = new WindowHost(o, run.Context) { RealTimeFromFrames = true };
        var input = new ScriptedInputSource();
        var monkey = new Monkey(o.Seed, input, Console.Out);
        bool ok = true, started = false;
        void OnFrameEnded()
        {
            if (!started)
            {
                started = true;
                if (!StartLevel(o)) { ok = false; Application.Quit(); return; }
                host.World.Input.Source = input; // the monkey plays in place of the mouse and keyboard
                monkey.Attach(host.World);
                return;
            }
            // Real time, not game time: a panel that pauses the game must not keep the run open for ever.
            if (Time.RealtimeSinceStartup >= o.Monkey!.Value) Application.Quit();
        }
        host.Ready += h =>
        {
            if (!Open(h.World, o)) { ok = false; Application.Quit(); return; }
            h.World.FrameEnded += OnFrameEnded;
        };
        int code = host.Run();
        played = host.World.Time.RealTime;
        monkey.Detach();
        return code == 0 && ok ? monkey : null;
    }

    /// <summary>
    /// The whole game starts as a player's run does (the boot scene, the compliance start-up in Chinese); with
    /// --level the main scene opens and the level is started in it, as --level does.
    /// </summary>
    private static bool Open(World world, Options o)
    {
        if (o.Level != null) return RunBuilder.Open(world, o.Scene ?? HeadlessPlay.MainScene);
        return Startup.Open(world, o, o.Scene ?? Game.Frame.LoginScenes.BootScene);
    }

    private static bool StartLevel(Options o)
    {
        if (o.Level == null) return true;
        var type = o.Type ?? Game.Data.GlobalEnum.GameType.Cut;
        if (LevelStarter.Start(o.Level.Value, type)) return true;
        Console.Error.WriteLine($"Counterweight: monkey: level {o.Level} could not be started as {Game.Data.GameTypeNames.Key(type)}");
        return false;
    }
}
