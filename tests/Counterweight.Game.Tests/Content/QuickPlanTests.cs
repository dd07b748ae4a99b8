using static Counterweight.Game.Data.GlobalEnum;
using Counterweight.Tooling.Analysis;
using Counterweight.Game.Levels;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// The analyser's quick plan against the faithful one on every choice of a shipped stage: plays stopped at the
/// first cargo contact, and the other frame rates only for winners, near misses and a share of the losers, must
/// give each choice the outcome that playing it through to the verdict at 30, 60 and 144 fps gives. One Cut stage,
/// a one-plank Combine stage with its turns, one that is its own mirror image (half its choices take the outcome
/// of their mirror image), and an Explorer stage.
/// </summary>
public sealed class QuickPlanTests : ContentTestBase
{
    private static readonly int[] Rates = { 30, 60, 144 };

    [Theory]
    [InlineData(1001, GameType.Cut)]
    [InlineData(1001, GameType.Combine)]
    [InlineData(1002, GameType.Combine)]
    [InlineData(2001, GameType.Explorer)]
    public void The_quick_plan_gives_every_choice_the_outcome_of_the_faithful_play(int level, GameType stage)
    {
        var layout = LevelLayout.Probe(level, stage, out var error);
        Assert.True(layout != null, error);
        var solutions = LevelSolutions.Load(level, out error);
        Assert.True(solutions != null, error);
        var space = ChoiceSpace.Build(level, stage, layout!, solutions!, int.MaxValue);
        Assert.False(space.Sampled);
        if (stage == GameType.Combine) Assert.True(space.Turns.Count > 1, "the Combine stage has turns to check");

        var faithful = new StageAnalysis(level, stage, space, solutions!.For(stage), Rates, faithful: true);
        var quick = new StageAnalysis(level, stage, space, solutions.For(stage), Rates);
        int id = 0, faithfulPlays = 0, quickPlays = 0;
        foreach (var job in faithful.Jobs(() => id++, orderSample: 0)) { faithful.Add(job, job.Play().Outcome); faithfulPlays++; }
        foreach (var job in quick.Jobs(() => id++, orderSample: 0).ToList()) { quick.Add(job, job.Play().Outcome); quickPlays++; }
        foreach (var job in quick.FollowUps(() => id++).ToList()) { quick.Add(job, job.Play().Outcome); quickPlays++; }

        var differences = QuickPlanCheck.Differences(faithful, quick);
        Assert.True(differences.Count == 0, string.Join("\n", differences));
        var faithfulReport = new StringWriter();
        var quickReport = new StringWriter();
        Assert.Equal(faithful.Report(faithfulReport), quick.Report(quickReport));
        Assert.Equal(faithful.Winners, quick.Winners);
        // Both plans saw a loss and a win, so the comparison says something about each.
        Assert.NotEmpty(quick.Winners);
        Assert.True(quick.Winners.Count < space.Choices.Count, quickReport.ToString());
        Assert.True(quickPlays < faithfulPlays, $"{quickPlays} quick plays, {faithfulPlays} faithful");
    }
}
