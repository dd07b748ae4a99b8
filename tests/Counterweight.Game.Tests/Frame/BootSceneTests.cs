/*
 * Plays the boot scene in a simulated host and checks when it hands over to the main scene.
 * SceneMgr loads that scene with activation held and reports a count, while LoginScenes types its
 * motto; the switch needs the end of the typing and a count of 98. Some tests run the whole scene,
 * others drive SceneMgr or LoginScenes directly to separate the two conditions. The rest break the
 * assets and check the fallback or the failure screen. Preferences live in a temporary folder, and
 * Resources.Root is redirected only after the shipped files have been copied or linked.
 */
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Tests.Frame;

/// <summary>The boot scene document: motto typed, main scene loaded with its activation held, switch when both are done.</summary>
public sealed class BootSceneTests : SpineTestBase
{
    private readonly string m_Prefs = Path.Combine(Path.GetTempPath(), "cw-boot-" + Guid.NewGuid().ToString("N"));

    public BootSceneTests()
    {
        PlayerPrefs.Open(m_Prefs);
        EngineBootstrap.Install(Host.World);
    }

    public override void Dispose()
    {
        base.Dispose();
        // The folder may not exist, and a missing directory raises an IOException, so cleanup must
        // not fail the test.
        try { Directory.Delete(m_Prefs, recursive: true); } catch (IOException) { }
    }

    private string ActiveScene => Host.World.ActiveScene.Name;

    [Fact]
    public void The_boot_scene_counts_to_98_types_the_motto_and_switches_only_after_the_typing()
    {
        Assert.True(Host.World.LoadScene("Boot"));
        var boot = EngineObject.FindObjectOfType<LoginScenes>()!;
        Host.Frame();
        var seen = new List<int>();
        // The spy joins after the first frame, so its list starts at 1; a listener present from
        // the start of a load hears 0 first.
        SceneMgr.Instance!.ProgressValueNotify += seen.Add;
        Assert.True(BootRoute.Taken(Host.World));

        // A negative time means that the switch has not been seen yet.
        double switchedAt = -1;
        ProgressBar bar = boot.LoadBar!;
        float fillAtSwitch = -1;
        string mottoAtSwitch = "";
        var motto = boot.MottoText!;
        Host.World.FrameEnded += Watch;
        void Watch()
        {
            // Runs at the end of each frame and overwrites its samples until the switch. On the
            // switching frame it returns before touching the bar or the label, which belong to the
            // scene just left, so the kept values are those of the last boot frame.
            if (switchedAt >= 0) return;
            if (ActiveScene == "Start") { switchedAt = Host.World.Time.GameTime; return; }
            fillAtSwitch = bar.BarImage!.FillAmount;
            mottoAtSwitch = motto.Text;
        }
        Host.RunSeconds(9);
        Host.World.FrameEnded -= Watch;

        Assert.InRange(switchedAt, LoginScenes.TypingSeconds, LoginScenes.TypingSeconds + 0.1);
        // The bar stops at 0.98 although the count goes on to 100.
        Assert.Equal(0.98f, fillAtSwitch, 3);
        Assert.Equal(LoginScenes.MottoSC, mottoAtSwitch);
        // The spy kept listening after the boot scene stopped: every count once, then 100 each frame until the switch.
        Assert.Equal(Enumerable.Range(1, 100), seen.Take(100));
        Assert.All(seen.Skip(100), v => Assert.Equal(100, v));
        Assert.NotNull(EngineObject.FindObjectOfType<SceneMgr>()); // survives the switch
        Assert.Null(EngineObject.FindObjectOfType<LoginScenes>());
    }

    [Fact]
    public void The_English_motto_is_typed_in_an_English_run()
    {
        Counterweight.Game.Data.LanguageChoice.StartIn(Counterweight.Game.Data.GlobalEnum.Language.EN); // this test's run only
        Assert.True(Host.World.LoadScene("Boot"));
        Host.RunSeconds(3);
        var label = EngineObject.FindObjectOfType<LoginScenes>()!.MottoText!;
        // The label must be a prefix of the motto. An empty label would pass that too, so the
        // length check requires the typing to be between a quarter and three quarters done after 3
        // seconds.
        Assert.StartsWith(label.Text, LoginScenes.MottoEN);
        Assert.InRange(label.Text.Length, LoginScenes.MottoEN.Length / 4, LoginScenes.MottoEN.Length * 3 / 4);
    }

    [Fact]
    public void A_load_that_may_come_in_by_itself_does_so_once_the_count_reaches_100()
    {
        var mgr = SceneMgr.Instance!;
        var seen = new List<int>();
        mgr.ProgressValueNotify += seen.Add;
        mgr.LoadSceneAsync("Start", true);
        Assert.True(Host.RunUntil(() => ActiveScene == "Start", 5));
        // This listener subscribed before the load, so it hears the opening 0, then each count
        // from 1 to 100.
        Assert.Equal(0, seen[0]);
        Assert.Equal(Enumerable.Range(1, 100), seen.Skip(1).Take(100));
    }

    [Fact]
    public void A_held_load_without_come_in_keeps_reporting_100_and_never_switches()
    {
        var mgr = SceneMgr.Instance!;
        var seen = new List<int>();
        mgr.ProgressValueNotify += seen.Add;
        mgr.LoadSceneAsync("Start", false);
        Host.RunSeconds(4);
        Assert.NotEqual("Start", ActiveScene);
        // The counts 0 to 100 take 101 notices, so more than 150 leaves at least 50 repeats for
        // the next check, which would pass on an empty list.
        Assert.True(seen.Count > 150);
        Assert.All(seen.Skip(101), v => Assert.Equal(100, v));
        // Releasing the held load is enough: the switch follows within two frames.
        mgr.ComeInScene();
        Host.Frames(2);
        Assert.Equal("Start", ActiveScene);
    }

    /// <summary>
    /// Each entry lists the events in the order they are fed in and whether the scene may then
    /// switch. The count 97 is one short of the threshold, so typing with 97 stays held, as does 98
    /// without typing.
    /// </summary>
    public static TheoryData<string, bool> Orders => new()
    {
        { "typing, 97, 98", true },
        { "97, 98, typing", true },
        { "typing, 97", false },
        { "98", false },
        { "typing", false },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_switch_needs_both_the_typing_and_98_in_either_order(string order, bool switches)
    {
        var mgr = SceneMgr.Instance!;
        // The load starts held, so AllowSceneActivation can become true here only through the
        // events fed in below.
        mgr.LoadSceneAsync("Start", false);
        Host.Frames(2);
        // Driven by hand before its first frame, so its own start (typing, loading) stays out of the way.
        var boot = new GameObject("Boot").AddComponent<LoginScenes>();
        foreach (var e in order.Split(", "))
        {
            if (e == "typing") boot.TransToNewScene();
            else boot.ComeProgress(int.Parse(e, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(switches, mgr.LoadOperation!.AllowSceneActivation);
    }

    [Fact]
    public void Without_its_backdrop_picture_the_boot_scene_shows_its_plain_background_and_still_switches()
    {
        string root = Path.Combine(m_Prefs, "assets");
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        // Only the scene description is copied, so its backdrop picture is missing from the new
        // root. A one-object Start scene is enough to have something to switch to.
        File.Copy(Path.Combine(Resources.Root, "Scenes", "Boot.json"), Path.Combine(root, "Scenes", "Boot.json"));
        File.WriteAllText(Path.Combine(root, "Scenes", "Start.json"), """{"objects": [{"name": "Main"}]}""");
        Resources.Root = root;
        Assert.True(Host.World.LoadScene("Boot"));
        Host.Frame();
        var backdrop = GameObject.Find("Backdrop")!.GetComponent<Engine.Ui.Image>()!;
        Assert.Null(backdrop.Sprite);
        // An image without a sprite would draw as a plain sheet of its colour, so its alpha must
        // be 0.
        Assert.Equal(0f, backdrop.Color.A); // no white sheet under the white motto
        Assert.Contains(Errors, e => e.Contains(" load fail!"));
        Assert.True(Host.RunUntil(() => ActiveScene == "Start", 8));
    }

    [Fact]
    public void A_bar_without_its_image_ignores_progress_and_a_missing_scene_is_reported()
    {
        var bar = new GameObject("Bar").AddComponent<ProgressBar>();
        bar.ShowProgress(50); // no image: nothing to do, nothing thrown
        SceneMgr.Instance!.LoadSceneAsync("NoSuchScene", true);
        Host.Frames(3);
        Assert.Contains(Errors, e => e.Contains("NoSuchScene"));
    }

    /// <summary>
    /// The shipped assets as links, but for one file of the main scene that is missing or cut short: the boot
    /// screen must say which file, in the run's language, mark the run failed, and close on a key once read.
    /// </summary>
    [Theory]
    [InlineData("sc", "Prefabs/Ui/BeginPanel.json", false, "游戏无法启动：assets/Prefabs/Ui/BeginPanel.json 缺失或已损坏。", "按任意键或点击鼠标关闭。")]
    [InlineData("en", "Prefabs/Ui/BeginPanel.json", false, "The game cannot start: assets/Prefabs/Ui/BeginPanel.json is missing or damaged.", "Press any key or click to close.")]
    [InlineData("sc", "Prefabs/Ui/GamePanel.json", true, "游戏无法启动：assets/Prefabs/Ui/GamePanel.json 缺失或已损坏。", "按任意键或点击鼠标关闭。")]
    [InlineData("en", "Scenes/Start.json", false, "The game cannot start: assets/Scenes/Start.json is missing or damaged.", "Press any key or click to close.")]
    public void A_main_scene_that_does_not_load_shows_which_file_and_closes_as_a_failure(string language, string file, bool damaged,
        string headline, string hint)
    {
        string assets = Directory.CreateTempSubdirectory("cw-boot-assets-").FullName;
        Counterweight.Game.Data.LanguageChoice.StartIn(Counterweight.Game.Data.LanguageChoice.FromCode(language)!.Value); // this test's run only
        try
        {
            // The links are made while Resources.Root still names the shipped assets; the next
            // line moves it to the mirror.
            LinkAllBut(Resources.Root, assets, file.Split('/'), damaged);
            Resources.Root = assets;
            Assert.True(Host.World.LoadScene("Boot"));
            var boot = EngineObject.FindObjectOfType<LoginScenes>()!;
            Host.RunSeconds(0.5);
            Assert.True(boot.Failed);
            // The exit code is already 1 while the message is still on screen, before anyone
            // closes it.
            Assert.Equal(1, Application.ExitCode);
            Assert.Equal(headline + "\n\n" + hint, boot.MottoText!.Text);
            Assert.False(boot.LoadBar!.GameObject.ActiveSelf);
            // The logged line is in English in both languages, while the label follows the run's
            // language.
            Assert.Contains(Errors, e => e == $"the game cannot start: assets/{file} is missing or damaged");

            // A key while the failure has only just come up does not close it; the typing never comes back over it.
            Host.Input.TapKeyWithinFrame(KeyCode.Space);
            Host.Frames(2);
            Assert.False(Host.QuitRequested);
            // Waiting longer than the whole typing time shows that the motto neither overwrites
            // the message nor triggers the switch. By then the message has been up long enough for
            // a click to close it.
            Host.RunSeconds(LoginScenes.TypingSeconds + 1);
            Assert.Equal(("Boot", headline + "\n\n" + hint), (ActiveScene, boot.MottoText.Text));
            Assert.False(Host.QuitRequested);
            Host.Input.ClickWithinFrame();
            Host.Frames(2);
            Assert.True(Host.QuitRequested);
        }
        finally
        {
            // A recursive delete removes the links themselves and leaves the shipped files they
            // point to.
            try { Directory.Delete(assets, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Mirrors <paramref name="from"/> into <paramref name="to"/> by links, leaving out (or cutting short) the file at <paramref name="path"/>.</summary>
    private static void LinkAllBut(string from, string to, string[] path, bool damaged)
    {
        Directory.CreateDirectory(to);
        foreach (var entry in Directory.EnumerateFileSystemEntries(from))
        {
            string name = Path.GetFileName(entry), target = Path.Combine(to, name);
            // Entries off the path are linked whole, while a folder on it is made anew and walked
            // with the rest of the path. For Prefabs/Ui/BeginPanel.json, Scenes is one link,
            // Prefabs and Ui are real folders, and the file itself is left out. A damaged file is
            // written as the first half of its text, so the shipped one stays untouched.
            if (name != path[0])
            {
                if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
                else File.CreateSymbolicLink(target, entry);
            }
            else if (path.Length > 1) LinkAllBut(entry, target, path[1..], damaged);
            else if (damaged) { string text = File.ReadAllText(entry); File.WriteAllText(target, text[..(text.Length / 2)]); }
        }
    }
}
