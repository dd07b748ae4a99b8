/*
 * Checks how pointer input reaches widgets: which events a press, move, release or touch raises,
 * in what order and on which object. A test places widgets, moves the pointer through the
 * fixture's helpers and compares the recorded event names or counters. Widgets without an offset
 * lie under Centre, while Outside misses them. The later tests cover buttons, their tint, the
 * lookup helpers for scripts and listeners that throw.
 */
using System.Numerics;
using Counterweight.Engine.Ui;

namespace Counterweight.Engine.Tests.Ui;

public sealed class EventRoutingTests : UiFixture
{
    private static readonly Vector2 Centre = new(640, 360);
    private static readonly Vector2 Outside = new(20, 20);
    /// <summary>
    /// xUnit creates a new instance for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> m_Events = new();

    private PointerEventRelay RelayOnPad()
    {
        var pad = Widget<Image>("Pad", new Vector2(200, 200));
        var relay = PointerEventRelay.Get(pad.GameObject);
        // Listening to all these kinds makes an unexpected event fail the comparison too. The loop
        // variable is new in each round, so each listener records its own kind.
        foreach (var kind in new[] { EventTriggerType.PointerEnter, EventTriggerType.PointerExit, EventTriggerType.PointerDown,
                     EventTriggerType.PointerUp, EventTriggerType.PointerClick, EventTriggerType.BeginDrag, EventTriggerType.Drag, EventTriggerType.EndDrag })
            relay.AddListener(kind, e => m_Events.Add(kind.ToString()));
        return relay;
    }

    [Fact]
    public void Tap_gives_enter_down_up_click_and_leaving_gives_exit()
    {
        RelayOnPad();
        PointerAt(Centre);
        Tap(Centre);
        PointerAt(Outside);
        // The pointer is already over the pad when the tap begins, so enter appears only once.
        Assert.Equal(new[] { "PointerEnter", "PointerDown", "PointerUp", "PointerClick", "PointerExit" }, m_Events);
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_ends_after_release()
    {
        RelayOnPad();
        Press(Centre);
        PointerAt(Centre + new Vector2(4, 0));   // under the threshold: no drag yet
        Assert.DoesNotContain("BeginDrag", m_Events);
        // This move passes the threshold and raises BeginDrag and a first Drag together; the next
        // move raises only Drag.
        PointerAt(Centre + new Vector2(30, 0));
        PointerAt(Centre + new Vector2(40, 0));
        Release(Centre + new Vector2(40, 0));
        // The release is 40 from the centre of a pad that reaches 100, so it still counts as a
        // click, and EndDrag comes last.
        Assert.Equal(new[] { "PointerEnter", "PointerDown", "BeginDrag", "Drag", "Drag", "PointerUp", "PointerClick", "EndDrag" }, m_Events);
    }

    [Fact]
    public void Real_touches_route_like_the_primary_button()
    {
        RelayOnPad();
        Host.Input.HasTouchScreen = true;
        // A touch that is present for one frame acts as the press, and its absence in the next
        // frame as the release. No exit event follows.
        Host.Input.Touches.Add((3, Centre));
        Host.Frame();
        Host.Input.Touches.Clear();
        Host.Frame();
        Assert.Equal(new[] { "PointerEnter", "PointerDown", "PointerUp", "PointerClick" }, m_Events);
    }

    [Fact]
    public void Disabled_relay_receives_nothing_but_its_image_still_blocks()
    {
        var relay = RelayOnPad();
        relay.Enabled = false;
        Tap(Centre);
        Assert.Empty(m_Events);
        // Switching the relay off leaves the image in place, so the pointer still counts as being
        // over the UI.
        Assert.True(EventSystem.IsPointerOverUi);
    }

    [Fact]
    public void Drag_data_carries_press_position_and_delta()
    {
        var relay = RelayOnPad();
        PointerEventData? last = null;
        relay.AddListener(EventTriggerType.Drag, e => last = e);
        Press(Centre);
        PointerAt(Centre + new Vector2(25, 5));
        Assert.NotNull(last);
        Assert.Equal(Centre, last!.PressPosition);
        // There is just one move after the press, so its delta equals the whole distance from the
        // press position.
        Assert.Equal(new Vector2(25, 5), last.Delta);
        Assert.Equal(Centre + new Vector2(25, 5), last.Position);
    }

    [Fact]
    public void Removing_one_of_two_listeners_leaves_the_other()
    {
        var pad = Widget<Image>("Pad", new Vector2(200, 200));
        var relay = PointerEventRelay.Get(pad.GameObject);
        int a = 0, b = 0;
        // The delegates are kept in variables because removal has to be given the delegate that
        // was added; a lambda written again would not match.
        Action<PointerEventData> la = _ => a++, lb = _ => b++;
        relay.AddListener(EventTriggerType.PointerClick, la);
        relay.AddListener(EventTriggerType.PointerClick, lb);
        relay.RemoveListener(EventTriggerType.PointerClick, la);
        Tap(Centre);
        Assert.Equal((0, 1), (a, b));
        // Get returns the relay already on the object instead of adding a second one, which would
        // lose sight of the existing listeners.
        Assert.Same(relay, PointerEventRelay.Get(pad.GameObject));
    }

    [Fact]
    public void Button_clicks_on_press_and_release_over_it_only()
    {
        var button = Widget<Image>("Ok", new Vector2(100, 50)).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Tap(Centre);
        Assert.Equal(1, clicks);
        Press(Centre);
        Release(Outside);            // released elsewhere: no click
        Press(Outside);
        Release(Centre);             // pressed elsewhere: no click
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Non_interactable_button_takes_the_click_but_raises_no_listener()
    {
        var button = Widget<CountingButton>("Locked", new Vector2(100, 50));
        // The image gives the button an area that the pointer can hit.
        button.GameObject.AddComponent<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        Tap(Centre);
        Assert.Equal(0, clicks);
        // The click still arrives at OnPointerClick, so it is taken and not passed on, but OnClick
        // stays silent. After the second tap the counts are 1 and 2.
        Assert.Equal(1, button.PointerClicks);
        button.Interactable = true;
        Tap(Centre);
        Assert.Equal((1, 2), (clicks, button.PointerClicks));
    }

    [Fact]
    public void Button_tint_follows_its_state()
    {
        var image = Widget<Image>("Btn", new Vector2(100, 50));
        var button = image.GameObject.AddComponent<Button>();
        // The button found the image on its own object without being given one.
        Assert.Same(image, button.TargetGraphic);
        PointerAt(Centre);
        Assert.Equal(button.Colors.HighlightedColor, image.TintColor);
        Press(Centre);
        Assert.Equal(button.Colors.PressedColor, image.TintColor);
        // The pointer is still held down, so the disabled colour must win over the pressed one,
        // and at once, without another frame.
        button.Interactable = false;
        Assert.Equal(button.Colors.DisabledColor, image.TintColor);
    }

    [Fact]
    public void Child_graphic_routes_the_click_to_the_button_above_it()
    {
        var image = Widget<Image>("Btn", new Vector2(200, 80));
        var button = image.GameObject.AddComponent<Button>();
        var caption = Widget<Label>("Caption", new Vector2(200, 80), parent: image);
        // This makes the caption the topmost hit, as the raycast at the end confirms, so the click
        // can only reach the button by going up to the parent.
        caption.RaycastTarget = true;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Tap(Centre);
        Assert.Equal(1, clicks);
        Assert.Same(caption, EventSystem.Current.Raycast(Centre));
    }

    [Fact]
    public void Script_hooks_find_click_and_tap_buttons()
    {
        var image = Widget<Image>("PlayBtn", new Vector2(100, 50), new Vector2(200, 100));
        var button = image.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Assert.Same(button, UiInput.ButtonByName("PlayBtn"));
        Assert.Null(UiInput.ButtonByName("Missing"));

        // Clicks the button without any pointer input; the tap below brings the count to 2.
        Assert.True(UiInput.Click(button));
        // The centre of the screen plus the offset: 640 + 200 and 360 + 100.
        Assert.Equal(new Vector2(840, 460), UiInput.ScreenCenter(button));
        Assert.True(UiInput.IsReachable(button));
        Tap(UiInput.ScreenCenter(button));
        Assert.Equal(2, clicks);

        // An inactive button is not found by name, and a click through a reference kept from
        // before is refused.
        image.GameObject.SetActive(false);
        Assert.Null(UiInput.ButtonByName("PlayBtn"));
        Assert.False(UiInput.Click(button));
    }

    [Fact]
    public void Failing_listener_is_logged_and_the_others_still_run()
    {
        var button = Widget<Image>("B", new Vector2(100, 50)).GameObject.AddComponent<Button>();
        int after = 0, errors = 0;
        Action<LogLevel, string> onLog = (level, _) => { if (level == LogLevel.Error) errors++; };
        // The failing listener is added first, so the counter shows that the one after it still
        // ran.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        // The event is static, so the handler is removed even if the tap throws; otherwise it
        // would outlive the test.
        Log.Written += onLog;
        try { Tap(Centre); }
        finally { Log.Written -= onLog; }
        Assert.Equal(1, after);
        Assert.Equal(1, errors);
    }

    /// <summary>
    /// Counts each click that is delivered, whether or not the base class goes on to raise OnClick,
    /// so a test can tell the two apart.
    /// </summary>
    private sealed class CountingButton : Button
    {
        public int PointerClicks;
        public override void OnPointerClick(PointerEventData eventData)
        {
            base.OnPointerClick(eventData);
            PointerClicks++;
        }
    }
}
