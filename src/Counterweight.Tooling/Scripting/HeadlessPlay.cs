using Counterweight.Engine;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Ui.Scripting;

namespace Counterweight.Tooling.Scripting;

/// <summary>What one headless play of a script came to.</summary>
/// <param name="Outcome">"reason: …" after a loss, "stars: N" after a win (see <see cref="GameProbe.OutcomeLine"/>).</param>
/// <param name="Decided">The play was stopped early because its caller already knew how it ends.</param>
/// <param name="InputDone">Every input of the script had been given when the play ended.</param>
public sealed record PlayResult(Game.Data.GlobalEnum.GameState? FinalState, bool Passed, string? Failure, string? Outcome = null, bool Decided = false, bool InputDone = false);

/// <summary>
/// Plays one level headless: a fresh world in the run this thread plays (its folders, log and language), built as
/// every run is (<see cref="RunBuilder"/>), with the main scene, the level started directly, the script driving
/// the input until it is done. The world's end is reported as the application quitting, so the player record
/// is saved as after any run.
/// </summary>
public static class HeadlessPlay
{
    public const string MainScene = "Start";
    /// <summary>A script that has not finished after this much game time has failed.</summary>
    public const double DefaultLimitSeconds = 180;

    /// <param name="started">Called once the level has started, before the script's first frame (observers hook here).</param>
    /// <param name="settleWhile">After the script, keep playing while this holds and the level has no result yet:
    /// a script that stopped because the structure broke before its last step still gets the level's verdict.</param>
    /// <param name="decided">Checked after every frame: once it holds the play stops where it is, whatever the script
    /// still had to do (a caller that knows the verdict already need not watch it arrive).</param>
    /// <param name="afterFrame">Called after every frame of the play, and once before the first (a meter reads the
    /// frame's costs here).</param>
    public static PlayResult Run(InputScript script, int levelId, Game.Data.GlobalEnum.GameType type, double limitSeconds = DefaultLimitSeconds,
        Action<World>? install = null, double frameTime = HostDefaults.FrameTime, Action<World>? started = null, Func<bool>? settleWhile = null,
        Func<bool>? decided = null, Action<World, ScriptRunner>? afterFrame = null)
    {
        using var host = new HeadlessHost(frameTime);
        if (!RunBuilder.Open(host.World, MainScene, Installer(install))) return new PlayResult(null, false, $"the scene {MainScene} could not be loaded");
        host.Frame();
        if (!LevelStarter.Start(levelId, type)) return new PlayResult(null, false, $"level {levelId} could not be started as {Game.Data.GameTypeNames.Key(type)}");
        started?.Invoke(host.World);
        var probe = new GameProbe();
        var runner = new ScriptRunner(script, host.Input, probe, new CameraScreen());
        runner.Attach(host.World);
        var world = host.World;
        bool stop = false;
        bool Stop()
        {
            afterFrame?.Invoke(world, runner);
            return stop = stop || (decided != null && decided());
        }
        host.RunUntil(() => Stop() || runner.Done, limitSeconds);
        runner.Detach();
        if (settleWhile != null && runner.Done && !stop)
            host.RunUntil(() => Stop() || probe.GameState is not Game.Data.GlobalEnum.GameState.Ing || !settleWhile(), limitSeconds);
        if (stop) return new PlayResult(probe.GameState, runner.Status == ScriptStatus.Passed, runner.Failure, probe.OutcomeLine, Decided: true, InputDone: runner.InputDone);
        if (!runner.Done) return new PlayResult(probe.GameState, false, $"the script did not finish within {limitSeconds:0} s of play", probe.OutcomeLine);
        return new PlayResult(probe.GameState, runner.Status == ScriptStatus.Passed, runner.Failure, probe.OutcomeLine, InputDone: runner.InputDone);
    }

    private static Func<World, bool>? Installer(Action<World>? install) =>
        install == null ? null : w => { install(w); return true; };

    /// <summary>
    /// Plays a script from the start of the game as a player meets it: the main scene opens its first panel and
    /// the script does everything else through the panels. <paramref name="afterLoad"/> runs once the scene's
    /// first frame is done (a test can stand in for a service the build does not have there).
    /// </summary>
    public static PlayResult RunFromStart(InputScript script, double limitSeconds = DefaultLimitSeconds,
        Action<World>? install = null, Action<World>? afterLoad = null, double frameTime = HostDefaults.FrameTime, int width = HostDefaults.ScreenWidth, int height = HostDefaults.ScreenHeight)
    {
        using var host = new HeadlessHost(frameTime, width, height);
        if (!RunBuilder.Open(host.World, MainScene, Installer(install))) return new PlayResult(null, false, $"the scene {MainScene} could not be loaded");
        host.Frame();
        afterLoad?.Invoke(host.World);
        var probe = new GameProbe();
        var runner = new ScriptRunner(script, host.Input, probe, new CameraScreen());
        runner.Attach(host.World);
        host.RunUntil(() => runner.Done, limitSeconds);
        runner.Detach();
        if (!runner.Done) return new PlayResult(probe.GameState, false, $"the script did not finish within {limitSeconds:0} s of play", probe.OutcomeLine);
        return new PlayResult(probe.GameState, runner.Status == ScriptStatus.Passed, runner.Failure, probe.OutcomeLine);
    }
}
