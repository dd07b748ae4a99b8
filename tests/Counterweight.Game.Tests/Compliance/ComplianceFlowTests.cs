using Counterweight.Game.Data;
using Counterweight.Engine;
using Counterweight.Engine.Compliance;
using Counterweight.Game.Frame;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Ui.Scripting;
using Counterweight.Game.Tests.Content;

namespace Counterweight.Game.Tests.Compliance;

/// <summary>
/// The Chinese edition's start-up played as the program plays it (boot scene, main scene, the local compliance
/// service with a shipped script of messages) by the shipped start-up script: log outs during a level, a time
/// limit, and the stop.
/// </summary>
public sealed class ComplianceFlowTests : ContentTestBase
{
    [Fact]
    public void Log_outs_during_a_level_log_in_again_to_the_title_alone_and_the_stop_stays_up_two_seconds_before_the_quit()
    {
        LanguageChoice.StartIn(Counterweight.Game.Data.GlobalEnum.Language.SC);
        PlayerPrefs.SetInt("identify", 1); // an adult on record: each login answers at once
        PlayerPrefs.Save();
        var messages = AntiAddictionScript.Load(Path.Combine(ShippedAssets, "Compliance", "relogin-during-level.json"), out var error);
        Assert.True(messages != null, error);
        var script = InputScript.Load(Path.Combine(ShippedAssets, "Scripts", "Startup", "sc-relogin-during-level.json"), out error);
        Assert.True(script != null, error);

        using var host = new HeadlessHost();
        EngineBootstrap.Install(host.World);
        var service = new LocalAntiAddictionService(messages);
        AntiAddictionServices.Install(host.World, service);
        Assert.True(host.World.LoadScene(LoginScenes.BootScene));
        var runner = new ScriptRunner(script!, host.Input, new GameProbe(), new CameraScreen());
        runner.Attach(host.World);
        double clock = 0;
        double? stopped = null, quit = null;
        host.World.FrameEnded += () =>
        {
            if (quit == null && Application.QuitRequested) quit = clock;
            clock += host.FrameTime;
        };
        void OnLog(LogLevel _, string line)
        {
            if (stopped == null && line.EndsWith("code:9002", StringComparison.Ordinal)) stopped = clock;
        }
        Log.Written += OnLog;

        try { host.RunUntil(() => runner.Done, 300); }
        finally { Log.Written -= OnLog; }
        Assert.True(runner.Status == ScriptStatus.Passed, runner.Failure ?? "the game quit before the script was done");
        Assert.Null(quit); // the script's last steps ran with the stop notice up and the game still there
        host.RunUntil(() => false, 5); // ends early once the game quits
        Assert.True(host.QuitRequested);
        quit ??= clock; // the quit came in the last frame, after this test's look at it

        // A log out without a time limit, then one after a time limit: each starts a new login that is answered.
        Assert.Equal(3, service.Calls.Count(c => c == "startUser"));
        Assert.Equal(3, service.Calls.Count(c => c == "enterGame"));
        Assert.Equal(0, service.Calls.Count(c => c == "logout"));
        Assert.NotNull(stopped);
        Assert.NotNull(quit);
        // The notice is up for two seconds of the run's clock, counted from the frame after the stop arrived.
        Assert.InRange(quit!.Value - stopped!.Value, 1.99, 2.05);
        Assert.Empty(Errors);
    }
}
