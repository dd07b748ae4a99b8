using Counterweight.Engine;

namespace Counterweight.Engine.Tests.Rendering;

/// <summary>The drawing quality as the command line writes it, and the automatic render scale's decisions.</summary>
public sealed class RenderQualityTests
{
    [Theory]
    [InlineData("high", ShadowQuality.High, 100, false)]
    [InlineData("Low,75", ShadowQuality.Low, 75, false)]
    [InlineData("off, 50", ShadowQuality.Off, 50, false)]
    [InlineData("high,100,auto", ShadowQuality.High, 100, true)]
    [InlineData("auto", ShadowQuality.High, 100, true)]
    public void A_quality_reads_as_written(string text, ShadowQuality shadows, int scale, bool auto)
    {
        var q = RenderQuality.Parse(text);
        Assert.Equal(new RenderQuality(shadows, scale, auto), q);
        Assert.Equal(q, RenderQuality.Parse(q!.Value.ToString()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("medium")]
    [InlineData("2")]
    [InlineData("high,49")]
    [InlineData("high,101")]
    [InlineData("high,-75")]
    [InlineData("high,75,fast")]
    [InlineData("high,75,auto,auto")]
    public void Anything_else_is_refused(string text) => Assert.Null(RenderQuality.Parse(text));

    private const double Budget = 1000.0 / 60;

    private static void Feed(AutoRenderScale a, int frames, double frameMs, double drawingMs)
    {
        for (int i = 0; i < frames; i++) a.Add(frameMs, drawingMs, Budget);
    }

    [Fact]
    public void Frames_over_budget_lower_the_scale_a_step_per_window_down_to_half_and_no_further()
    {
        var a = new AutoRenderScale(100);
        Feed(a, AutoRenderScale.Window - 1, 30, 25);
        Assert.Equal(100, a.Scale); // no decision before a whole window
        Feed(a, 1, 30, 25);
        Assert.Equal(90, a.Scale);
        Feed(a, AutoRenderScale.Window * 10, 30, 25);
        Assert.Equal(RenderQuality.MinScale, a.Scale);
    }

    [Fact]
    public void A_few_slow_frames_in_a_window_move_nothing()
    {
        var a = new AutoRenderScale(100);
        Feed(a, AutoRenderScale.Window / 3, 120, 100); // a level's start
        Feed(a, AutoRenderScale.Window - AutoRenderScale.Window / 3, 16.7, 8);
        Assert.Equal(100, a.Scale);
    }

    [Fact]
    public void The_scale_comes_back_only_while_drawing_at_the_next_step_leaves_room_and_never_above_the_chosen_one()
    {
        var a = new AutoRenderScale(80);
        Assert.Equal(80, a.Scale);
        Feed(a, AutoRenderScale.Window * 2, 30, 25);
        Assert.Equal(60, a.Scale);
        // A capped loop: every frame lasts the budget, drawing takes 9 ms at 60 %; at 70 % that is 12.25 ms, too much.
        Feed(a, AutoRenderScale.Window * 3, Budget, 9);
        Assert.Equal(60, a.Scale);
        // Drawing got cheaper (a simpler view): 5 ms at 60 % is 6.8 ms at 70 %, well inside.
        Feed(a, AutoRenderScale.Window * 5, Budget, 5);
        Assert.Equal(80, a.Scale);
        a.SetCeiling(50);
        Assert.Equal(50, a.Scale);
    }
}
