/*
 * Plays input-script steps against the real-name form in the loaded start scene and checks what
 * its fields and tip then show. The constructor loads the scene and opens the panel; Play turns a
 * few JSON steps into a script, runs it to its end and returns the runner, whose status the test
 * checks. The name and number fields come on screen only after the script clicks Yes_btn, so that
 * click has to come before any typing.
 */
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Compliance;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Ui.Scripting;
using Counterweight.Game.Ui;

namespace Counterweight.Game.Tests.Compliance;

/// <summary>The real-name form played by input-script steps, as a player types into it.</summary>
public sealed class PanelScriptTests : ComplianceTestBase
{
    private readonly AnTiAddictionPanel m_Panel;

    public PanelScriptTests()
    {
        EngineBootstrap.Install(Host.World);
        Assert.True(Host.World.LoadScene("Start"));
        m_Panel = UIManager.Instance!.AnTiAddictionPanel!;
        Host.Frame();
        m_Panel.Open();
        Host.Frame();
    }

    /// <summary>
    /// The steps are the inside of a JSON array, separated by commas. A script that does not parse
    /// fails the test here with the parser's error, while a failed step is left for the caller to
    /// see in Status and Failure. The run is cut off after 30 seconds.
    /// </summary>
    private ScriptRunner Play(string steps)
    {
        var script = InputScript.Parse($$"""{ "steps": [ {{steps}} ] }""", "form", out var error);
        Assert.True(script != null, error);
        var runner = new ScriptRunner(script!, Host.Input, new GameProbe(), new CameraScreen());
        runner.Attach(Host.World);
        Host.RunUntil(() => runner.Done, 30);
        return runner;
    }

    [Fact]
    public void Typing_goes_into_the_named_field_after_what_it_holds()
    {
        // InputName is reached twice, first by its bare name and then by its path from UIManager,
        // which Replace fills in. Both mean the same field, so the last character is added behind
        // "Zhang San".
        var r = Play("""
            { "click": "Yes_btn" },
            { "type": { "field": "InputName", "text": "Zhang San" } },
            { "type": { "field": "InputNumber", "text": "1101" } },
            { "type": { "field": "AnTiAddictionPanel/SecondPanel/InputName", "text": "三" } }
            """.Replace("AnTiAddictionPanel/", "UIManager/Canvas/AnTiAddictionPanel/"));
        Assert.True(r.Status == ScriptStatus.Passed, r.Failure);
        Assert.Equal("Zhang San三", m_Panel.Name_inputField!.Text);
        Assert.Equal("1101", m_Panel.Nubmer_inputField!.Text);
    }

    [Fact]
    public void A_field_that_is_not_on_screen_fails_the_step_by_name()
    {
        // Yes_btn was not clicked, so the field exists but is not shown.
        var r = Play("""{ "type": { "field": "InputName", "text": "x" } }""");
        Assert.Equal(ScriptStatus.Failed, r.Status);
        Assert.Contains("step 1 (type): no visible, interactable input field InputName", r.Failure);
    }

    /// <summary>
    /// A name and a number typed with markup in them show as typed, at the form's own size and colour; the checks
    /// read what was typed: the name passes (it ends in Chinese characters), the number with its tag does not.
    /// </summary>
    [Fact]
    public void Typed_markup_shows_as_typed_and_the_checks_read_it_as_typed()
    {
        const string name = "<size=90><color=red>张三", number = "<color=#00000000>1101011990";
        var r = Play($$"""
            { "click": "Yes_btn" },
            { "type": { "field": "InputName", "text": "{{name}}" } },
            { "type": { "field": "InputNumber", "text": "{{number}}" } },
            { "click": "OK_Btn" }
            """);
        // The script passes because its steps could be played; that the form turned the number
        // down shows only in the tip checked at the end.
        Assert.True(r.Status == ScriptStatus.Passed, r.Failure);
        foreach (var (field, typed) in new[] { (m_Panel.Name_inputField!, name), (m_Panel.Nubmer_inputField!, number) })
        {
            var shown = field.TextComponent!;
            Assert.Equal(typed, shown.VisibleText);
            var run = Assert.Single(shown.Runs);
            Assert.Null(run.Color);
            Assert.Equal(shown.FontSize, run.Size);
        }
        Assert.Equal("身份证号码格式错误", UIManager.Instance!.Tippanel!.LastTip);
    }
}
