using Counterweight.Engine;

namespace Counterweight.Game.Frame.Scripting;

/// <summary>What one headless play of a script came to.</summary>
public sealed record PlayResult(Data.GlobalEnum.GameState? FinalState, bool Passed, string? Failure);

/// <summary>
/// Plays one level headless: a fresh world with the main scene, the level started directly, the script driving
/// the input until it is done. The world's end is reported as the application quitting, so the player record
/// is saved as after any run.
/// </summary>
public static class HeadlessPlay
{
    public const string MainScene = "Start";
    /// <summary>A script that has not finished after this much game time has failed.</summary>
    public const double DefaultLimitSeconds = 180;

    /// <summary>
    /// Makes the next world a new run: the services' process-wide state (the table store's loaded flag above
    /// all) starts over. Call before creating another world in the same process.
    /// </summary>
    public static void BeginNewRun() => StaticsForTests.ResetAll();

    public static PlayResult Run(InputScript script, int levelId, string type, double limitSeconds = DefaultLimitSeconds,
        Action<World>? install = null, double frameTime = 1.0 / 60.0)
    {
        var gameType = LevelStarter.ParseType(type);
        if (gameType == null) return new PlayResult(null, false, $"unknown game type '{type}'");
        BeginNewRun();
        using var host = new HeadlessHost(frameTime);
        EngineBootstrap.Install(host.World);
        install?.Invoke(host.World);
        if (!host.World.LoadScene(MainScene)) return new PlayResult(null, false, $"the scene {MainScene} could not be loaded");
        host.Frame();
        if (!LevelStarter.Start(levelId, gameType.Value)) return new PlayResult(null, false, $"level {levelId} could not be started as {type}");
        var probe = new GameProbe();
        var runner = new ScriptRunner(script, host.Input, probe, new CameraScreen());
        runner.Attach(host.World);
        host.RunUntil(() => runner.Done, limitSeconds);
        runner.Detach();
        if (!runner.Done) return new PlayResult(probe.GameState, false, $"the script did not finish within {limitSeconds:0} s of play");
        return new PlayResult(probe.GameState, runner.Status == ScriptStatus.Passed, runner.Failure);
    }
}
