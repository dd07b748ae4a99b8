using Counterweight.Game.Levels.Analysis;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// The analyser on a shipped level whose wrong cuts tip the plank within a second: the cargo lands before the cut
/// rope's take-down, and every rope is destroyed with the failure. The play still made the cut it was asked for.
/// </summary>
public sealed class ShippedLevelAnalysisTests : ContentTestBase
{
    [Fact]
    public void A_cut_that_tips_the_plank_before_its_take_down_is_the_cut_the_player_made()
    {
        const int level = 1001;
        var layout = LevelLayout.Probe(level, "cut", out var error);
        Assert.True(layout != null, error);
        var solutions = LevelSolutions.Load(level, out error);
        Assert.True(solutions != null, error);
        var space = ChoiceSpace.Build(level, "cut", layout!, solutions!);
        var analysis = new StageAnalysis(level, "cut", space, solutions!.Cut, new[] { 60 });
        int id = 0;
        foreach (var job in analysis.Jobs(() => id++, orderSample: 0)) analysis.Add(job, job.Play().Outcome);

        var report = new StringWriter();
        bool holds = analysis.Report(report);
        string text = report.ToString();
        Assert.DoesNotContain("fault ", text);
        Assert.Contains("before judging", text);
        Assert.True(holds, text);
    }
}
