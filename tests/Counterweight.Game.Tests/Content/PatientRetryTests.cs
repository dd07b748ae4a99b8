using Counterweight.Tooling.Analysis;
using Counterweight.Game.Levels;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// On 1010 with the right plank turned, the long rope from the ceiling's second anchor to the right plank's far end
/// still swings across the next anchor 1.5 s after it is joined at 144 fps: the hurried play's fourth pair is
/// never joined, so it is not the choice it names. A player waits and taps again; the analyser makes that play
/// again with longer waits, and the choice then loses as written, as it does at 60 fps.
/// </summary>
public sealed class PatientRetryTests : ContentTestBase
{
    private const int Level = 1010, Fps = 144;
    private const string Key = "[Right y+45] Ceiling/RopeA/Anchor & Left/EndA/Anchor + Ceiling/RopeB/Anchor & Right/EndF/Anchor"
        + " + Ceiling/RopeE/Anchor & Right/EndE/Anchor + Ceiling/RopeF/Anchor & Left/EndC/Anchor";

    [Fact]
    public void A_play_whose_tap_met_a_swinging_rope_is_made_again_with_longer_waits()
    {
        var layout = LevelLayout.Probe(Level, GameType.Combine, out var error);
        Assert.True(layout != null, error);
        var solutions = LevelSolutions.Load(Level, out error);
        Assert.True(solutions != null, error);
        var space = ChoiceSpace.Build(Level, GameType.Combine, layout!, solutions!, int.MaxValue);
        var choice = space.Choices.Single(c => c.Key == Key);
        space.Choices.Clear();
        space.Choices.Add(choice);
        var stage = new StageAnalysis(Level, GameType.Combine, space, solutions!.Combine, new[] { Fps });
        int id = 0;
        foreach (var job in stage.Jobs(() => id++, 0).ToList()) stage.Add(job, job.Play().Outcome);
        var hurried = stage.Outcomes(Key)[Fps];
        Assert.True(StageAnalysis.NotAsWritten(choice, hurried), $"the hurried play was made as written: {hurried}");

        var again = stage.Retries(() => id++).ToList();
        Assert.Single(again);
        foreach (var job in again) stage.Add(job, job.Play().Outcome);
        var patient = stage.Outcomes(Key)[Fps];
        Assert.True(patient.Complete, patient.Failure);
        Assert.False(patient.Won);
        var report = new StringWriter();
        stage.Report(report);
        Assert.DoesNotContain("fault", report.ToString());
        Assert.Contains("1 plays made again with longer waits", report.ToString());
    }
}
