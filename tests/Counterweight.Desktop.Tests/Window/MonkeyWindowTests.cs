namespace Counterweight.Desktop.Tests.Window;

/// <summary>The monkey in the real window: random input in place of the mouse and keyboard, then a clean end.</summary>
public sealed class MonkeyWindowTests
{
    [WindowFact]
    public void The_monkey_plays_a_level_in_the_window_and_ends_cleanly()
    {
        using var x = new XvfbSession();
        using var run = new ProgramRun(x.Display, "--monkey", "4", "--seed", "5", "--level", "1001", "--type", "cut", "--lang", "en");
        Assert.Equal(0, run.WaitForExit());
        Assert.Contains("monkey: seed 5, 4 s,", run.Output);
        Assert.Contains("0 errors: clean", run.Output);
        Assert.Contains("monkey 1:", run.Output); // it acted from the first frame of play
    }
}
