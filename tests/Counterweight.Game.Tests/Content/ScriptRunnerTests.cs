/*
 * Drives the script runner frame by frame on a headless host and checks what it did to the input
 * and which failure it reports. The constructor builds a small scene of a camera, a pointer log
 * and three ropes under L9. Each test then adjusts the scene or the fake probe and calls Run,
 * which parses the steps, attaches a runner to the host's world and advances it until it is done.
 * Pointer effects are read back from the log, game state comes from the probe, and a failed step
 * shows up as the runner's status, exit code and failure text.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Ui.Scripting;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Content;

/// <summary>The runner on a bare world with a real camera and a probe the test controls.</summary>
public sealed class ScriptRunnerTests : ContentTestBase
{
    /// <summary>
    /// Answers the runner's questions about the game from plain settable values, so a test can put
    /// the game in any state without playing a level. The defaults describe a Cut level in progress
    /// with no panel open.
    /// </summary>
    private sealed class FakeProbe : IScriptProbe
    {
        /// <summary>
        /// The enum's full name is needed because inside this class the short name means the
        /// nullable property.
        /// </summary>
        public GameState? GameState { get; set; } = Counterweight.Game.Data.GlobalEnum.GameState.Ing;
        public GameType? GameType { get; set; } = Counterweight.Game.Data.GlobalEnum.GameType.Cut;
        public int? ConnectedCount { get; set; } = 4;
        public bool Playing { get; set; } = true;
        public readonly HashSet<string> Open = new();
        public bool IsPanelOpen(string name) => Open.Contains(name);
        public readonly Dictionary<string, string> Labels = new();
        public string? GetLabelText(string pathOrName) => Labels.GetValueOrDefault(pathOrName);
        /// <summary>
        /// A key that was never stored gives null, which keeps it apart from a stored empty text.
        /// </summary>
        public string? GetPreference(string key) => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key, "") : null;
        public string ActiveScene { get; set; } = "Start";
        public string? LastTip { get; set; }
    }

    /// <summary>Writes down every press and release the game sees: frame and pointer position.</summary>
    private sealed class PointerLog : Behaviour
    {
        public readonly List<(int Frame, Vector2 At)> Downs = new();
        public readonly List<(int Frame, Vector2 At)> Ups = new();
        protected override void Update()
        {
            // Sampled in Update, where game behaviours read input, so a press and release squeezed
            // between two updates would not pass as a proper tap.
            if (Input.GetMouseButtonDown(0)) Downs.Add((Time.FrameCount, Input.MousePosition));
            if (Input.GetMouseButtonUp(0)) Ups.Add((Time.FrameCount, Input.MousePosition));
        }
    }

    private readonly HeadlessHost m_Host;
    private readonly FakeProbe m_Probe = new();
    private readonly PointerLog m_Log;

    public ScriptRunnerTests()
    {
        m_Host = new HeadlessHost(); // in the test's own run, which the base sets up first
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 45;
        cam.Transform.Position = new Vector3(0, 2, -10);
        m_Log = new GameObject("Log").AddComponent<PointerLog>();
        var level = new GameObject("L9");
        // Gives RopeA, RopeB and RopeC at x = -1, 0 and 1, all at height 3, so index 1 of L9/Rope*
        // is the middle one straight ahead of the camera.
        for (int i = 0; i < 3; i++)
            new GameObject("Rope" + (char)('A' + i), level.Transform).Transform.LocalPosition = new Vector3(i - 1, 3, 0);
    }

    public override void Dispose()
    {
        // The host lives inside the run the base set up, so it goes first and the base tears down
        // last.
        m_Host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Takes the steps as comma-separated JSON objects without the enclosing brackets. It asserts
    /// only that the script parsed and finished within the limit; a failed script is returned like
    /// a passed one, so the caller must check the status or failure. Scene objects, listeners and
    /// probe values have to be in place before the call, because the whole play happens inside it.
    /// </summary>
    private ScriptRunner Run(string steps, string expect = "", double limit = 30)
    {
        // An empty expectation leaves the property out of the header altogether, so no end result
        // is asked for.
        string header = expect.Length > 0 ? $"\"expect\": \"{expect}\", " : "";
        var script = InputScript.Parse($$"""{ {{header}}"steps": [ {{steps}} ] }""", "test", out var error);
        Assert.True(script != null, error);
        var runner = new ScriptRunner(script!, m_Host.Input, m_Probe, new CameraScreen());
        runner.Attach(m_Host.World);
        m_Host.RunUntil(() => runner.Done, limit);
        Assert.True(runner.Done, "the script did not finish");
        return runner;
    }

    [Fact]
    public void A_tap_on_a_wildcard_path_lands_on_the_projected_centre_in_separate_frames()
    {
        var runner = Run("""{ "tap": { "object": "L9/Rope*", "index": 1, "offset": [0, -0.5, 0] } }""");
        Assert.Equal(ScriptStatus.Passed, runner.Status);
        // The offset is added to the rope's place in world units: (0, 3, 0) becomes (0, 2.5, 0),
        // which is then projected to the screen.
        var target = GameObject.Find("L9/RopeB")!.Transform.Position + new Vector3(0, -0.5f, 0);
        var expected = Camera.Main!.WorldToScreenPoint(target);
        var down = Assert.Single(m_Log.Downs);
        var up = Assert.Single(m_Log.Ups);
        Assert.Equal(new Vector2(expected.X, expected.Y), down.At);
        Assert.Equal(down.At, up.At);
        Assert.True(up.Frame > down.Frame, "press and release landed in one frame");
    }

    /// <summary>A wall in front of the middle rope: a reachable target takes the nearest rope a tap reaches.</summary>
    [Theory]
    [InlineData(false, "L9/RopeB")]
    [InlineData(true, "L9/RopeC")]
    public void A_reachable_target_skips_a_match_hidden_behind_something(bool reachable, string landsOn)
    {
        // Only objects with colliders can block or receive a ray, so the ropes need them as well
        // as the wall.
        foreach (var name in new[] { "L9/RopeA", "L9/RopeB", "L9/RopeC" })
            GameObject.Find(name)!.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var wall = new GameObject("Wall");
        // The line from the camera at (0, 2, -10) to RopeB at (0, 3, 0) passes z = -3 at height
        // 2.7, inside the wall's 2.6 to 3.2. The lines to RopeA and RopeC pass there at x = -0.7
        // and 0.7, clear of its half width of 0.3. Moving the camera, ropes or wall means checking
        // this again.
        wall.Transform.Position = new Vector3(0, 2.9f, -3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.2f);
        // JSON wants lower case, while a C# bool prints as True or False.
        string flag = reachable ? "true" : "false";
        var runner = Run("{ \"wait\": 0.1 }, { \"tap\": { \"object\": \"L9/Rope*\", \"index\": 1, \"reachable\": " + flag + " } }");
        Assert.Equal(ScriptStatus.Passed, runner.Status);
        var expected = Camera.Main!.WorldToScreenPoint(GameObject.Find(landsOn)!.Transform.Position);
        Assert.Equal(new Vector2(expected.X, expected.Y), Assert.Single(m_Log.Downs).At);
    }

    [Fact]
    public void A_double_tap_is_two_presses_inside_a_short_interval()
    {
        var runner = Run("""{ "doubleTap": [0.5, 0.5] }""");
        Assert.Equal(ScriptStatus.Passed, runner.Status);
        Assert.Equal(2, m_Log.Downs.Count);
        Assert.Equal(2, m_Log.Ups.Count);
        // The first press must be released before the second begins, or the game would see one
        // long press.
        Assert.True(m_Log.Ups[0].Frame < m_Log.Downs[1].Frame);
        // Two plain numbers are fractions of the screen, so 0.5, 0.5 is the middle of 1280 x 720.
        Assert.Equal(new Vector2(640, 360), m_Log.Downs[1].At);
    }

    [Fact]
    public void A_failing_expectation_names_its_step_and_exits_1()
    {
        var runner = Run("""{ "wait": 0.1 }, { "expect": { "state": "Success" } }, { "tap": [0.5, 0.5] }""");
        Assert.Equal(ScriptStatus.Failed, runner.Status);
        Assert.Equal(1, runner.ExitCode);
        Assert.Equal("step 2 (expect): game state is Ing, expected Success", runner.Failure);
        // The tap in step 3 must not run once step 2 has failed.
        Assert.Empty(m_Log.Downs);
    }

    [Fact]
    public void A_wait_until_times_out_with_its_step_named()
    {
        var runner = Run("""{ "waitUntil": { "panel": "VictoryPanel" }, "timeout": 0.5 }""");
        Assert.Equal(1, runner.ExitCode);
        Assert.StartsWith("step 1 (waitUntil): timed out after 0.5 s waiting for panel VictoryPanel", runner.Failure);
    }

    [Fact]
    public void A_wait_until_passes_once_the_game_gets_there()
    {
        int frames = 0;
        // Subscribed before Run so that it counts from the play's first frame. State and panel
        // change together at the end of frame 30, since the step after the wait expects both.
        m_Host.World.FrameEnded += () => { if (++frames == 30) { m_Probe.GameState = Counterweight.Game.Data.GlobalEnum.GameState.Success; m_Probe.Open.Add("VictoryPanel"); } };
        var runner = Run("""{ "waitUntil": { "ended": true }, "timeout": 5 }, { "expect": { "state": "Success", "panel": "VictoryPanel" } }""", expect: "Success");
        Assert.Equal(ScriptStatus.Passed, runner.Status);
        // Fewer than 30 would mean the wait did not hold; the upper bound leaves the runner two
        // frames to notice the change and finish.
        Assert.InRange(frames, 30, 32);
    }

    [Fact]
    public void The_expected_result_of_the_header_is_checked_at_the_end()
    {
        // Every step passes here, so the failure can only come from the header, and its text names
        // the end of the script instead of a step.
        var runner = Run("""{ "wait": 0.1 }""", expect: "Failed");
        Assert.Equal(1, runner.ExitCode);
        Assert.Equal("end of script: the level is Ing, expected Failed", runner.Failure);
    }

    /// <summary>
    /// Indexes count from 0, so three ropes allow 0 to 2 and 3 is the first one out of range.
    /// </summary>
    [Theory]
    [InlineData("""{ "tap": "L9/NoSuchRope" }""", "step 1 (tap): no active object matches L9/NoSuchRope")]
    [InlineData("""{ "tap": { "object": "L9/Rope*", "index": 3 } }""", "step 1 (tap): L9/Rope* matches 3 objects, no index 3")]
    [InlineData("""{ "click": "NoSuchButton" }""", "step 1 (click): no visible, interactable button named NoSuchButton")]
    public void A_target_that_is_not_there_fails_its_step(string steps, string expected)
    {
        var runner = Run(steps);
        Assert.Equal(expected, runner.Failure);
    }

    [Fact]
    public void A_key_is_held_for_one_frame_and_a_stored_preference_can_be_expected()
    {
        PlayerPrefs.SetString("PlayerKey", "{\"LevelId\":1002}");
        int seen = 0;
        // Counts the frames in which the key reads as newly pressed; a press repeated over several
        // frames would give more than 1.
        m_Host.World.FrameEnded += () => { if (Input.GetKeyDown(KeyCode.Escape)) seen++; };
        // The last expectation is meant to fail: it shows that the stored text is really searched,
        // and reaching step 3 shows that the first two steps passed.
        var runner = Run("""{ "key": "Escape" }, { "expect": { "pref": "PlayerKey", "contains": "1002" } }, { "expect": { "pref": "PlayerKey", "contains": "1003" } }""");
        Assert.Equal(1, seen);
        Assert.StartsWith("step 3 (expect): preference PlayerKey is", runner.Failure);
    }

    /// <summary>A canvas "UI" with a panel holding a button "Go" and a caption label; the button counts its clicks.</summary>
    private Engine.Ui.Button AddPanelWithButton(bool interactable = true)
    {
        var canvas = new GameObject("UI").AddComponent<Engine.Ui.Canvas>();
        var panel = new GameObject("Panel", canvas.Transform);
        Engine.Ui.RectTransform.Of(panel).Stretch();
        var go = new GameObject("Go", panel.Transform);
        var rect = Engine.Ui.RectTransform.Of(go);
        rect.SizeDelta = new Vector2(200, 80);
        go.AddComponent<Engine.Ui.Image>();
        var button = go.AddComponent<Engine.Ui.Button>();
        // A button switched off stays in the scene at the same path, which lets a test tell being
        // present from being clickable.
        button.Interactable = interactable;
        new GameObject("Caption", panel.Transform).AddComponent<Engine.Ui.Label>().Text = "Start";
        return button;
    }

    /// <summary>
    /// A null failure means the click must succeed. A switched-off button gives the same message as
    /// a path that matches nothing.
    /// </summary>
    [Theory]
    [InlineData("""{ "click": "UI/Panel/Go" }""", true, null)]
    [InlineData("""{ "click": "UI/*/Go" }""", true, null)]
    [InlineData("""{ "click": "UI/Panel/Gone" }""", true, "step 1 (click): no visible, reachable UI element at UI/Panel/Gone")]
    [InlineData("""{ "click": "UI/Panel/Go" }""", false, "step 1 (click): no visible, reachable UI element at UI/Panel/Go")]
    public void A_click_by_object_path_taps_the_widget_through_the_input(string steps, bool interactable, string? failure)
    {
        var button = AddPanelWithButton(interactable);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var runner = Run(steps);
        Assert.Equal(failure, runner.Failure);
        Assert.Equal(failure == null ? 1 : 0, clicks);
        // A press logged at the button's centre shows that the click travelled through the pointer
        // and did not call the listener directly.
        if (failure == null) Assert.Equal(Engine.Ui.UiInput.ScreenCenter(button), Assert.Single(m_Log.Downs).At);
    }

    [Theory]
    [InlineData("""{ "expect": { "closed": "SettingPanel" } }""", null)]
    [InlineData("""{ "expect": { "closed": "VictoryPanel" } }""", "step 1 (expect): panel VictoryPanel is open")]
    [InlineData("""{ "expect": { "label": "Caption", "text": "Start" } }""", null)]
    [InlineData("""{ "expect": { "label": "Caption", "text": "Play" } }""", "step 1 (expect): label Caption reads 'Start', expected 'Play'")]
    [InlineData("""{ "expect": { "label": "Nothing" } }""", "step 1 (expect): no visible label Nothing")]
    [InlineData("""{ "expect": { "state": "Ing", "type": "Cut" } }""", null)]
    [InlineData("""{ "expect": { "type": "Combine" } }""", "step 1 (expect): game type is Cut, expected Combine")]
    public void Panels_closed_label_texts_and_typed_state_can_be_expected(string steps, string? failure)
    {
        // One setup serves all rows: VictoryPanel is the only open panel and Caption the only
        // label, while state and type keep the probe's defaults, Ing and Cut.
        m_Probe.Open.Add("VictoryPanel");
        m_Probe.Labels["Caption"] = "Start";
        Assert.Equal(failure, Run(steps).Failure);
    }

    [Fact]
    public void The_real_probe_reads_labels_by_path_and_by_name()
    {
        AddPanelWithButton();
        m_Host.Frame();
        var probe = new GameProbe();
        Assert.Equal("Start", probe.GetLabelText("UI/Panel/Caption"));
        Assert.Equal("Start", probe.GetLabelText("Caption"));
        // Only the parent is switched off, so the probe has to take the label's ancestors into
        // account to return null.
        GameObject.Find("UI/Panel")!.SetActive(false);
        Assert.Null(probe.GetLabelText("UI/Panel/Caption"));
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Return")]
    [InlineData("return")]
    public void Enter_is_the_return_key(string name)
    {
        int seen = 0;
        // All three spellings must arrive as the same key code, whatever the case of the name.
        m_Host.World.FrameEnded += () => { if (Input.GetKeyDown(KeyCode.Return)) seen++; };
        Assert.Null(Run($$"""{ "key": "{{name}}" }""").Failure);
        Assert.Equal(1, seen);
    }
}
