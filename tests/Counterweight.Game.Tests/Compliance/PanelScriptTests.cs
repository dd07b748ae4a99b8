/*
 * Plays input-script steps against the real-name panel to check the click and type steps. The
 * constructor loads the Start scene and opens the panel, which leaves the introduction showing and
 * the form hidden. Play parses the steps, attaches a runner to the world and runs frames until it
 * is done.
 */
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Compliance;
using Counterweight.Game.Frame.Scripting;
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

    private ScriptRunner Play(string steps)
    {
        // With two dollar signs only doubled braces are filled in, so the single braces stay as
        // JSON.
        var script = InputScript.Parse($$"""{ "steps": [ {{steps}} ] }""", "form", out var error);
        Assert.True(script != null, error);
        var runner = new ScriptRunner(script!, Host.Input, new GameProbe(), new CameraScreen());
        runner.Attach(Host.World);
        Host.RunUntil(() => runner.Done, 30);
        return runner;
    }

    /// <summary>
    /// The click comes first because the form is hidden until then. The last step names the same
    /// field by its full path, which Replace completes, and its text is appended rather than
    /// replacing the first.
    /// </summary>
    [Fact]
    public void Typing_goes_into_the_named_field_after_what_it_holds()
    {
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
        var r = Play("""{ "type": { "field": "InputName", "text": "x" } }""");
        Assert.Equal(ScriptStatus.Failed, r.Status);
        Assert.Contains("step 1 (type): no visible, interactable input field InputName", r.Failure);
    }
}
