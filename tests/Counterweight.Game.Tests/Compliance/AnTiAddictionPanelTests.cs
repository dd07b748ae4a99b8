/*
 * Drives the real-name panel in the loaded Start scene: introduction, form, then a hint whose
 * confirm button either lets the player in or quits. The base class opens an empty preference
 * folder first, so each test starts without a stored verification. OpenForm leads to the form,
 * Fill sets both fields, and Press clicks a button and runs a frame; the outcome is read from the
 * panel, the shown tips, the preferences and Application.QuitRequested. The panel's clock is
 * fixed, so whether a number belongs to an adult does not depend on the day the tests run.
 */
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Compliance;
using Counterweight.Game.Ui;

namespace Counterweight.Game.Tests.Compliance;

/// <summary>The real-name panel from its shipped layout, driven through its buttons and fields.</summary>
public sealed class AnTiAddictionPanelTests : ComplianceTestBase
{
    private const string AdultName = "张三";
    /// <summary>
    /// Seventeen digits completed with a computed check character; the holder is well over 18 by
    /// the panel's clock.
    /// </summary>
    private readonly string m_AdultNumber = IdentityCardValidationTests.WithCheck("11010119900307123");
    private readonly UIManager m_Ui;
    private readonly AnTiAddictionPanel m_Panel;
    private readonly List<string> m_Log = new();

    public AnTiAddictionPanelTests()
    {
        // The engine set-up comes before the scene load, and the load before UIManager.Instance is
        // read, because the panel is taken from the scene's UI.
        EngineBootstrap.Install(Host.World);
        Assert.True(Host.World.LoadScene("Start"));
        m_Ui = UIManager.Instance!;
        m_Panel = m_Ui.AnTiAddictionPanel!;
        m_Panel.Clock = () => new DateTime(2026, 12, 23, 12, 0, 0);
        // Attached before the first frame, so messages written during that frame are recorded too.
        Log.Written += OnLog;
        Host.Frame();
    }

    private void OnLog(LogLevel _, string m) => m_Log.Add(m);

    public override void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // collecting messages from later tests.
        Log.Written -= OnLog;
        base.Dispose();
    }

    private IReadOnlyList<string> Tips => m_Ui.Tippanel!.ShownTips;

    /// <summary>
    /// Asserts that the button is visible first, because calling Press on the component directly
    /// could pass a test for a button the player cannot reach.
    /// </summary>
    private void Press(GameObject? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.ActiveInHierarchy, $"{button.Name} is not on screen");
        button.GetComponent<Button>()!.Press();
        Host.Frame();
    }

    private void Fill(string name, string number)
    {
        m_Panel.Name_inputField!.Text = name;
        m_Panel.Nubmer_inputField!.Text = number;
    }

    private void OpenForm()
    {
        m_Panel.Open();
        Host.Frame();
        Press(m_Panel.firstPanel_YesBtn);
    }

    [Fact]
    public void The_layout_provides_every_part_the_panel_looks_up()
    {
        Assert.NotNull(m_Panel.firstPanel);
        Assert.NotNull(m_Panel.SecondPanel);
        Assert.NotNull(m_Panel.HintPanel);
        Assert.NotNull(m_Panel.firstPanel_YesBtn);
        Assert.NotNull(m_Panel.SecondPanel_YesBtn);
        Assert.NotNull(m_Panel.SecondPanel_NoBtn);
        Assert.NotNull(m_Panel.Nubmer_inputField);
        Assert.NotNull(m_Panel.Name_inputField);
        Assert.NotNull(m_Panel.hintPanelText);
        Assert.NotNull(m_Panel.hint_Button);
        Assert.False(m_Panel.IsOpen);
        // The panel's log must hold no message containing this text, which reads "not found".
        Assert.DoesNotContain(m_Log, l => l.Contains("未找到"));
    }

    [Fact]
    public void Opening_shows_the_introduction_then_the_form_and_back()
    {
        m_Panel.Open();
        Host.Frame();
        Assert.True(m_Panel.IsOpen);
        Assert.True(m_Panel.firstPanel!.ActiveSelf);
        Assert.False(m_Panel.SecondPanel!.ActiveSelf);
        Assert.False(m_Panel.HintPanel!.ActiveSelf);
        Press(m_Panel.firstPanel_YesBtn);
        Assert.False(m_Panel.firstPanel.ActiveSelf);
        Assert.True(m_Panel.SecondPanel.ActiveSelf);
        Press(m_Panel.SecondPanel_NoBtn);
        Assert.True(m_Panel.firstPanel.ActiveSelf);
        Assert.False(m_Panel.SecondPanel.ActiveSelf);
    }

    /// <summary>
    /// The rows fix the order of the checks: empty fields first, then the name, then the number.
    /// The number rows fail in turn on 17 characters, 16 characters, a wrong check digit and an
    /// unlisted province.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "", "110101199003071233", AnTiAddictionPanel.IncompleteTip },
        { "张三", "", AnTiAddictionPanel.IncompleteTip },
        { "", "", AnTiAddictionPanel.IncompleteTip },
        { "Zhang San", "110101199003071233", AnTiAddictionPanel.BadNameTip },
        { "Zhang San", "1234", AnTiAddictionPanel.BadNameTip },      // the name is checked before the number
        { "张三", "11010119900307123", AnTiAddictionPanel.BadNumberTip },
        { "张三", "1101011990030712", AnTiAddictionPanel.BadNumberTip },
        { "张三", "110101199003071234", AnTiAddictionPanel.BadNumberTip },
        { "张三", "990101199003071237", AnTiAddictionPanel.BadNumberTip },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_form_gives_one_notice_and_stays_as_it_was(string name, string number, string tip)
    {
        OpenForm();
        Fill(name, number);
        Press(m_Panel.SecondPanel_YesBtn);
        // Compares the whole list, so a second notice for the same press would fail as well.
        Assert.Equal([tip], Tips);
        Assert.True(m_Panel.SecondPanel!.ActiveSelf);
        Assert.False(m_Panel.HintPanel!.ActiveSelf);
        Assert.Equal(number, m_Panel.Nubmer_inputField!.Text);
        // A refusal stores no result at all, not even a negative one.
        Assert.False(PlayerPrefs.HasKey(AnTiAddictionPanel.IdentifyResultKey));
    }

    [Theory]
    [InlineData("张三")]
    [InlineData("Li明")]        // ends in Chinese characters after Latin letters
    [InlineData("欧阳小明")]
    public void Names_that_end_in_Chinese_characters_pass(string name)
    {
        OpenForm();
        Fill(name, m_AdultNumber);
        Press(m_Panel.SecondPanel_YesBtn);
        Assert.Empty(Tips);
        Assert.True(m_Panel.HintPanel!.ActiveSelf);
    }

    /// <summary>
    /// Follows one adult through the whole path. The result is stored when the form is accepted,
    /// before the hint is confirmed; confirming then raises IdentifySuccessNotify and closes the
    /// panel. A later Open finds the stored result and leaves the panel closed.
    /// </summary>
    [Fact]
    public void An_adult_is_recorded_the_panel_closes_on_confirm_and_stays_closed_afterwards()
    {
        int successes = 0;
        m_Panel.IdentifySuccessNotify += () => successes++;
        OpenForm();
        Fill(AdultName, m_AdultNumber);
        Press(m_Panel.SecondPanel_YesBtn);
        Assert.True(m_Panel.HintPanel!.ActiveSelf);
        Assert.False(m_Panel.SecondPanel!.ActiveSelf);
        Assert.Equal(AnTiAddictionPanel.AdultResult, m_Panel.hintPanelText!.Text);
        Assert.Equal("", m_Panel.Nubmer_inputField!.Text); // the number does not stay in the hidden form

        // Opening the folder again reads the values from disk, so the assertion fails if they were
        // only held in memory.
        PlayerPrefs.Open(PrefsDir); // saved at once: a crash now keeps the verification
        Assert.Equal((1, 1), (PlayerPrefs.GetInt(AnTiAddictionPanel.IdentifyKey), PlayerPrefs.GetInt(AnTiAddictionPanel.IdentifyResultKey)));

        Press(m_Panel.hint_Button);
        Assert.Equal(1, successes);
        Assert.False(m_Panel.IsOpen);
        Assert.False(Application.QuitRequested);

        m_Panel.Open();
        Host.Frame();
        Assert.False(m_Panel.IsOpen);
    }

    [Fact]
    public void A_minor_is_told_the_game_ends_and_the_confirm_quits_without_recording_an_adult()
    {
        int successes = 0;
        m_Panel.IdentifySuccessNotify += () => successes++;
        // The birth date puts the 18th birthday one day after the panel's fixed clock, the closest
        // case that is still a minor.
        string minor = IdentityCardValidationTests.WithCheck("11010120081224123"); // 18 tomorrow
        OpenForm();
        Fill("李四", minor);
        Press(m_Panel.SecondPanel_YesBtn);
        Assert.Equal(AnTiAddictionPanel.MinorResult, m_Panel.hintPanelText!.Text);
        // The default of -1 tells a stored 0 apart from a missing key: a minor's result is
        // written, while IdentifyKey stays unset.
        Assert.Equal(0, PlayerPrefs.GetInt(AnTiAddictionPanel.IdentifyResultKey, -1));
        Assert.False(PlayerPrefs.HasKey(AnTiAddictionPanel.IdentifyKey));
        Press(m_Panel.hint_Button);
        Assert.True(Application.QuitRequested);
        Assert.Equal(0, successes);
    }

    [Fact]
    public void The_hint_button_without_any_verification_quits()
    {
        // Calls the handler directly because the panel is closed here and Press would refuse a
        // button that is not on screen.
        m_Panel.OnHintPanelBtn();
        Assert.True(Application.QuitRequested);
    }

    /// <summary>
    /// Submits a refused name, a refused number and an accepted pair, so each path gets the chance
    /// to leak what was typed. The birth date is searched for separately, since it could appear
    /// without the rest of the number.
    /// </summary>
    [Fact]
    public void Neither_the_name_nor_the_number_reaches_a_notice_the_log_or_the_preferences()
    {
        OpenForm();
        Fill("Zhang", m_AdultNumber);
        Press(m_Panel.SecondPanel_YesBtn);
        Fill(AdultName, "110101199003071234");
        Press(m_Panel.SecondPanel_YesBtn);
        Fill(AdultName, m_AdultNumber);
        Press(m_Panel.SecondPanel_YesBtn);
        // Writes the preferences out so that the file read next holds everything stored so far.
        PlayerPrefs.Save();
        string stored = File.ReadAllText(PlayerPrefs.FilePath);
        foreach (var secret in new[] { AdultName, "Zhang", m_AdultNumber, "110101199003071234", "19900307" })
        {
            Assert.DoesNotContain(Tips, t => t.Contains(secret));
            Assert.DoesNotContain(m_Log, l => l.Contains(secret));
            Assert.DoesNotContain(secret, stored);
        }
    }

    /// <summary>
    /// Joins panel, step and service: the service opens the panel by itself, no message arrives
    /// while the player is filling it in, and the login code 500 follows only after the hint is
    /// confirmed.
    /// </summary>
    [Fact]
    public void The_panel_is_the_real_name_step_of_the_local_service()
    {
        var client = StartClient(new PanelRealNameStep());
        Host.Frames(3);
        Assert.True(m_Panel.IsOpen);
        Assert.Empty(Received);
        Press(m_Panel.firstPanel_YesBtn);
        Fill(AdultName, m_AdultNumber);
        Press(m_Panel.SecondPanel_YesBtn);
        Press(m_Panel.hint_Button);
        Host.Frame();
        Assert.Equal([500], ReceivedCodes);
        Assert.False(m_Panel.IsOpen);
        Assert.Equal(client.UserIdentifier, PlayerPrefs.GetString(TapAntiAddiction.IdentifyKey));
    }
}
