using System.Numerics;
using Counterweight.Game.Levels;
using static Counterweight.Game.Data.GlobalEnum;
using Counterweight.Tooling.Analysis;
using Counterweight.Game.Physics;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// The analyser lends a choice's outcome to its mirror image only on a level that is its own mirror image as built:
/// the twin planks of 1005 are, the shifted anchors of 1010 and the single plank of 1001 are not. The lent outcome
/// must be what the mirrored play itself gives; a solid moved, a mass changed or a turn limit made one-sided breaks
/// the mirror.
/// </summary>
public sealed class MirrorSymmetryTests : ContentTestBase
{
    [Theory]
    [InlineData(1005, "x = 0.00", "Left", "Right")]
    [InlineData(1002, "x = 0.00", "Plank", "Plank")]
    [InlineData(1010, null, null, null)]
    [InlineData(1001, null, null, null)]
    public void A_level_is_found_mirror_symmetric_only_when_it_is(int level, string? plane, string? model, string? twin)
    {
        var layout = LevelLayout.Probe(level, GameType.Combine, out var error);
        Assert.True(layout != null, error);
        if (plane == null)
        {
            Assert.True(layout!.Mirror == null, $"{level} taken for symmetric in {layout.Mirror?.Plane}");
            Assert.Contains("no twin", layout.MirrorNote);
            return;
        }
        Assert.True(layout!.Mirror != null, layout.MirrorNote);
        Assert.Equal(plane, layout.Mirror!.Plane);
        Assert.Equal(twin, layout.Mirror.Models[model!]);
        // Every anchor's twin sits where the mirror puts it, and the mirror of the mirror is the anchor itself.
        foreach (var (path, (_, at)) in layout.AnchorPoints)
        {
            string other = layout.Mirror.Anchors[path];
            Assert.Equal(path, layout.Mirror.Anchors[other]);
            Assert.True(Vector3.Distance(layout.Mirror.Reflect(at), layout.AnchorPoints[other].At) < MirrorSymmetry.Tolerance, $"{path} and {other}");
        }
    }

    [Fact]
    public void Twin_planks_have_their_anchors_and_turns_mirrored_across_the_middle()
    {
        var layout = LevelLayout.Probe(1005, GameType.Combine, out var error);
        Assert.True(layout?.Mirror != null, error ?? layout?.MirrorNote);
        var mirror = layout!.Mirror!;
        Assert.Equal("Right/EndF/Anchor", mirror.Anchors["Left/EndA/Anchor"]);
        Assert.Equal("Ceiling/RopeE/Anchor", mirror.Anchors["Ceiling/RopeB/Anchor"]);
        Assert.Equal("Left y+45, Right y-45", mirror.ReflectTurnLabel(new[] { ("Left", 45f, 0f), ("Right", -45f, 0f) }));
        Assert.Equal("Right y+45", mirror.ReflectTurnLabel(new[] { ("Left", -45f, 0f) }));
    }

    /// <summary>
    /// Neither the solver's order of work nor the order the pairs are joined in is mirrored: a mirror image may touch
    /// a few steps apart and lean a little more or less on the way.
    /// </summary>
    private const double ContactSlack = 0.1, TiltSlack = 3.0;

    [Fact]
    public void Mirrored_choices_played_on_a_symmetric_level_end_alike()
    {
        const int level = 1005;
        var layout = LevelLayout.Probe(level, GameType.Combine, out var error);
        Assert.True(layout?.Mirror != null, error ?? layout?.MirrorNote);
        var solutions = LevelSolutions.Load(level, out error);
        Assert.True(solutions != null, error);
        var space = ChoiceSpace.Build(level, GameType.Combine, layout!, solutions!, int.MaxValue);
        var byKey = space.Choices.ToDictionary(c => c.Key, StringComparer.Ordinal);
        Assert.True(space.Mirrored.Count > space.Choices.Count / 2, $"{space.Mirrored.Count} of {space.Choices.Count} choices have a mirror image");

        // The declared pairing turned one way and its twin turned the other, and losers spread over the space.
        var declared = space.Choices.First(c => c.Turn == "Left y+45" && solutions!.Combine.Contains(c.Solution));
        var sample = new List<Choice> { declared };
        var lenders = space.Choices.Where(c => space.Mirrored.TryGetValue(c.Key, out var t) && string.CompareOrdinal(c.Key, t) < 0).ToList();
        for (int i = 0; i < 5; i++) sample.Add(lenders[(int)((i + 0.5) * lenders.Count / 5)]);

        int wins = 0;
        foreach (var c in sample)
        {
            var twin = byKey[space.Mirrored[c.Key]];
            Assert.Equal(c.Key, space.Mirrored[twin.Key]);
            var mine = ChoicePlay.Play(ChoiceScripts.Read(c.Script(), c.Key), level, GameType.Combine, 60, faithful: false);
            var theirs = ChoicePlay.Play(ChoiceScripts.Read(twin.Script(), twin.Key), level, GameType.Combine, 60, faithful: false);
            Assert.True(mine.Complete || mine.ContactAt != null, $"{c.Key}: {mine.Failure}");
            Assert.True(mine.Won == theirs.Won, $"{c.Key}: {mine.State}; its mirror image {twin.Key}: {theirs.State}");
            // Not only the verdict: the mirror image falls the same way, at the same moment, as far as it leans.
            Assert.True(mine.ContactAt.HasValue == theirs.ContactAt.HasValue && Math.Abs((mine.ContactAt ?? 0) - (theirs.ContactAt ?? 0)) <= ContactSlack,
                $"{c.Key}: contact at {mine.ContactAt}; its mirror image {twin.Key}: {theirs.ContactAt}");
            Assert.True(Math.Abs(mine.MaxTiltDegrees - theirs.MaxTiltDegrees) <= TiltSlack, $"{c.Key}: tilt {mine.MaxTiltDegrees}; its mirror image {twin.Key}: {theirs.MaxTiltDegrees}");
            if (mine.Won) wins++;
        }
        Assert.Equal(1, wins);
    }

    /// <summary>Two planks hung either side of the middle, each with a post and a turn, over a ground across it.</summary>
    private static (List<MirrorPart> Parts, Dictionary<string, Vector3> Models, Dictionary<string, (string, Vector3)> Anchors, List<TurnableModel> Turnables)
        Fixture(float postShift = 0, float rightMass = 8, int rightMaxStep = 3)
    {
        static MirrorPart Box(Vector3 c, Vector3 half, float mass, bool moves) => new("BoxCollider", c - half, c + half, mass, moves);
        var parts = new List<MirrorPart>
        {
            Box(new(0, -0.5f, 0), new(10, 0.5f, 10), 0, false),
            Box(new(-2.5f, 1, 0), new(1.7f, 0.15f, 0.6f), 8, true),
            Box(new(2.5f, 1, 0), new(1.7f, 0.15f, 0.6f), rightMass, true),
            Box(new(-2.1f, 1.3f, 0.45f), new(0.06f, 0.2f, 0.06f), 8, true),
            Box(new(2.1f + postShift, 1.3f, 0.45f), new(0.06f, 0.2f, 0.06f), rightMass, true),
        };
        var models = new Dictionary<string, Vector3> { ["Left"] = new(-2.5f, 1, 0), ["Right"] = new(2.5f, 1, 0) };
        var anchors = new Dictionary<string, (string, Vector3)>
        {
            ["Left/Post/Anchor"] = ("Left", new(-2.1f, 1.5f, 0.45f)),
            ["Right/Post/Anchor"] = ("Right", new(2.1f + postShift, 1.5f, 0.45f)),
        };
        var turnables = new List<TurnableModel>
        {
            new("Left", 0, 0, 0.5f, true, new TurnSteps(15, -3, 3, false), false, default),
            new("Right", 0, 0, 0.5f, true, new TurnSteps(15, -3, rightMaxStep, false), false, default),
        };
        return (parts, models, anchors, turnables);
    }

    [Theory]
    [InlineData(0f, 8f, 3, null)]
    [InlineData(0.05f, 8f, 3, "no twin")]
    [InlineData(0f, 9f, 3, "no twin")]
    [InlineData(0f, 8f, 2, "mirrored steps")]
    public void A_moved_post_another_mass_or_a_one_sided_turn_breaks_the_mirror(float postShift, float rightMass, int rightMaxStep, string? why)
    {
        var (parts, models, anchors, turnables) = Fixture(postShift, rightMass, rightMaxStep);
        var mirror = MirrorSymmetry.Find(parts, models, anchors, turnables, out var note);
        if (why == null)
        {
            Assert.True(mirror != null, note);
            Assert.Equal("Right/Post/Anchor", mirror!.Anchors["Left/Post/Anchor"]);
        }
        else
        {
            Assert.Null(mirror);
            Assert.Contains(why, note);
        }
    }
}
