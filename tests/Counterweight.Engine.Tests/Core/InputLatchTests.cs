using System.Numerics;

namespace Counterweight.Engine.Tests.Core;

/// <summary>
/// Presses and releases that come between two frames, as a window delivers a quick click or a key tap: each is read
/// in a frame of its own, in order, and the held state alone reads as it always did.
/// </summary>
public sealed class InputLatchTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Seen = new();

    public InputLatchTests() => m_Host.World.FrameEnded += Note;

    public void Dispose() => m_Host.Dispose();

    // What the game read in each frame: edges of the left button, the touch, and edges of Return.
    private void Note()
    {
        var i = m_Host.World.Input;
        var parts = new List<string>();
        if (i.GetMouseButtonDown(0)) parts.Add("down");
        if (i.GetMouseButton(0)) parts.Add("held");
        if (i.GetMouseButtonUp(0)) parts.Add("up");
        if (i.TouchCount > 0) parts.Add(i.GetTouch(0).Phase.ToString());
        if (i.GetKeyDown(KeyCode.Return)) parts.Add("return-down");
        if (i.GetKeyUp(KeyCode.Return)) parts.Add("return-up");
        m_Seen.Add(string.Join(" ", parts));
    }

    public static TheoryData<string, string[]> Sequences() => new()
    {
        // A click whose press and release both fall between two frames: a press in one frame, the release in the next.
        { "click", ["down held Began", "up Ended", ""] },
        // Two clicks inside one frame (a double tap on a touchpad): two presses, each with its own release.
        { "click click", ["down held Began", "up Ended", "down held Began", "up Ended", ""] },
        // A press inside one frame and held on: the held state goes on from the press.
        { "press", ["down held Began", "held Stationary", "held Stationary"] },
        { "key", ["return-down", "return-up", ""] },
        { "key key", ["return-down", "return-up", "return-down", "return-up", ""] },
        // A click and a key tap in the same frame are read together, each in its own order.
        { "click key", ["down held Began return-down", "up Ended return-up", ""] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Every_press_and_release_between_two_frames_is_read_in_a_frame_of_its_own(string sequence, string[] frames)
    {
        var input = m_Host.Input;
        input.Pointer = new Vector2(200, 100);
        m_Host.Frame();
        m_Seen.Clear();
        foreach (var what in sequence.Split(' '))
        {
            if (what == "click") input.ClickWithinFrame();
            else if (what == "key") input.TapKeyWithinFrame(KeyCode.Return);
            else
            {
                // Pressed, and still held when the frame reads it.
                input.PendingEdges.Add(InputEdge.Button(0, true));
                input.Buttons[0] = true;
            }
        }
        m_Host.Frames(frames.Length);
        Assert.Equal(frames, m_Seen);
        Assert.Equal(0, m_Host.World.Input.PendingChanges);
    }

    [Fact]
    public void A_release_and_a_new_press_inside_one_frame_read_as_a_release_then_a_press()
    {
        var input = m_Host.Input;
        input.Buttons[0] = true;
        m_Host.Frames(2);
        m_Seen.Clear();
        input.PendingEdges.Add(InputEdge.Button(0, false));
        input.PendingEdges.Add(InputEdge.Button(0, true));
        m_Host.Frames(3);
        Assert.Equal(["up Ended", "down held Began", "held Stationary"], m_Seen);
    }

    [Fact]
    public void Held_states_without_edges_read_as_before()
    {
        var input = m_Host.Input;
        m_Host.Frame();
        m_Seen.Clear();
        input.Buttons[0] = true;
        input.Keys.Add(KeyCode.Return);
        m_Host.Frames(2);
        input.Buttons[0] = false;
        input.Keys.Remove(KeyCode.Return);
        m_Host.Frames(2);
        Assert.Equal(["down held Began return-down", "held Stationary", "up Ended return-up", ""], m_Seen);
    }

    [Fact]
    public void Reading_changes_allocates_nothing_once_warm()
    {
        var input = m_Host.Input;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int n = 0; n < 20; n++)
            {
                input.ClickWithinFrame();
                input.TapKeyWithinFrame(KeyCode.Return);
                m_Host.World.Input.BeginFrame();
                m_Host.World.Input.BeginFrame();
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round > 0) Assert.Equal(0, bytes);
        }
    }
}
