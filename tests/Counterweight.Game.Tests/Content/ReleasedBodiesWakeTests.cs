using static Counterweight.Game.Data.GlobalEnum;
using Counterweight.Tooling.Analysis;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// On level 1014's Combine stage the left plank, held still while the player builds ropes, could fall asleep in
/// Jitter before the judging let it go; released asleep it hung in the air for the whole judging at 60 fps while
/// it fell at 30 and 144 fps. A body the game releases must move as gravity and its ropes say, at every rate.
/// </summary>
public sealed class ReleasedBodiesWakeTests : ContentTestBase
{
    [Fact]
    public void A_plank_held_while_ropes_go_on_falls_when_released_at_every_frame_rate()
    {
        const int level = 1014;
        var layout = LevelLayout.Probe(level, GameType.Combine, out var error);
        Assert.True(layout != null, error);
        AnchorTarget Anchor(string path) => layout!.Anchors.Single(a => a.Path == path);
        // Two ropes on the left plank's near end and two on the right plank: the left one is hung on one side only.
        var pairs = new[]
        {
            (Anchor("Ceiling/RopeB/Anchor"), Anchor("Left/EndA/Anchor")),
            (Anchor("Ceiling/RopeC/Anchor"), Anchor("Left/EndC/Anchor")),
            (Anchor("Ceiling/RopeE/Anchor"), Anchor("Right/EndE/Anchor")),
            (Anchor("Ceiling/RopeG/Anchor"), Anchor("Right/EndG/Anchor")),
        };
        string json = ChoiceScripts.Combine(layout!, Turn.Start, pairs, "one-sided left plank");
        var outcomes = new[] { 30, 60, 144 }.Select(fps => (fps, ChoicePlay.Play(ChoiceScripts.Read(json, "one-sided"), level, GameType.Combine, fps))).ToList();
        string seen = string.Join("; ", outcomes.Select(x => $"{x.fps} fps: {x.Item2.State} (contact {x.Item2.ContactAt})"));
        foreach (var (fps, o) in outcomes)
        {
            Assert.True(o.Complete, $"{fps} fps: {o.Failure}");
            Assert.True(o.State == "Failed", seen);
        }
    }
}
