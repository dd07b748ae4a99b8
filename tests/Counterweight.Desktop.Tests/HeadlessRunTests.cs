/*
 * Runs the program's headless loop inside the test process and checks its exit codes, logged
 * errors, scene loads and written files. The engine keeps its World, log and asset root in static
 * members, so the constructor installs a fresh World and hooks the log, and Dispose unhooks it and
 * puts the earlier World back. The tests turn a command line into options with Parse and hand them
 * to HeadlessRun.Run, whose optional callback receives the run's World in time to subscribe to its
 * events.
 */
using Counterweight.Engine;

namespace Counterweight.Desktop.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "cw-run-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> m_Errors = new();
    // The test's own run: whatever language, data folder or diagnostics the program's start sets end with it.
    private readonly World m_Before = World.Current;

    public HeadlessRunTests()
    {
        // Resources.Root is evaluated before the assignment, so the fresh World starts with the
        // asset root in force until then.
        World.Current = new World(new RunContext { AssetRoot = Resources.Root });
        Log.WriteToConsole = false;
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) m_Errors.Add(message);
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        World.Current = m_Before;
        // A folder that no run created throws DirectoryNotFoundException, which is an IOException,
        // so that case ends quietly too.
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_start_scene_runs_its_frames_and_the_run_settings_reach_the_engine()
    {
        int quitting = 0;
        var code = HeadlessRun.Run(Parse("--headless", "--frames", "30", "--prefs-dir", m_Dir, "--lang", "en", "--debug-log"),
            _ => Application.Quitting += () => quitting++);

        Assert.Equal(0, code);
        Assert.Empty(m_Errors);
        // Read after Run has returned: the settings the run made stay in force until Dispose
        // restores the World.
        Assert.Equal(("en", true), (Counterweight.Game.Data.LanguageChoice.Code(Counterweight.Game.Data.LanguageChoice.OfStart), Log.GameDiagnostics));
        Assert.Equal(1, quitting);
        Assert.True(File.Exists(Path.Combine(m_Dir, "prefs.json")));
        Assert.True(File.Exists(Path.Combine(m_Dir, Log.FileName)));
    }

    [Fact]
    public void A_plain_run_starts_in_the_boot_scene_and_is_in_the_main_scene_after_the_motto()
    {
        var scenes = new List<string>();
        Assert.Equal(0, HeadlessRun.Run(Parse("--headless", "--frames", "420", "--prefs-dir", m_Dir, "--lang", "en"), w =>
        {
            // Boot is already active when the callback runs, so its name is added by hand;
            // SceneLoaded then reports only Start. At the default step of 1/60 s, 420 frames are 7
            // s of game time.
            scenes.Add(w.ActiveScene.Name);
            w.SceneLoaded += s => scenes.Add(s.Name);
        }));
        Assert.Equal(["Boot", "Start"], scenes);
    }

    [Fact]
    public void The_start_scene_has_the_camera_and_the_separate_root()
    {
        World? seen = null;
        Assert.Equal(0, HeadlessRun.Run(Parse("--headless", "--frames", "1", "--prefs-dir", m_Dir, "--scene", "Start"), w => seen = w));
        var names = seen!.ActiveScene.RootObjects.Select(r => (r.Name, r.Tag)).ToList();
        Assert.Contains(("Main Camera", "MainCamera"), names);
        Assert.Contains(("SeparateRoot", "SeparateRoot"), names);
    }

    [Fact]
    public void A_scene_that_cannot_be_loaded_is_one_error_and_exit_code_1()
    {
        var code = HeadlessRun.Run(Parse("--headless", "--frames", "5", "--prefs-dir", m_Dir, "--scene", "NoSuchScene"));
        Assert.Equal(1, code);
        Assert.Contains("NoSuchScene", Assert.Single(m_Errors));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("sc")]
    public void A_main_scene_that_does_not_load_fails_the_run_and_names_the_missing_file(string language)
    {
        // Assets and prefs are sibling folders under m_Dir, so one delete in Dispose removes both.
        // The mirror is made from the current root before Resources.Root is pointed at it.
        string assets = Path.Combine(m_Dir, "assets");
        FolderMirror.LinkAllBut(Resources.Root, assets, "Prefabs/Ui/BeginPanel.json");
        Resources.Root = assets;
        var scenes = new List<string>();
        var code = HeadlessRun.Run(Parse("--headless", "--frames", "900", "--prefs-dir", Path.Combine(m_Dir, "prefs"), "--lang", language),
            w => w.SceneLoaded += s => scenes.Add(s.Name));
        Assert.Equal(1, code);
        Assert.Empty(scenes); // the boot screen stays, showing the failure
        Assert.Contains("the game cannot start: assets/Prefabs/Ui/BeginPanel.json is missing or damaged", m_Errors);
    }

    private static Options Parse(params string[] args) => Options.Parse(args, out _)!;
}
