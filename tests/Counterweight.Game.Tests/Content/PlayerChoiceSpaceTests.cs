using static Counterweight.Game.Data.GlobalEnum;
using System.Numerics;
using System.Text.Json;
using Counterweight.Engine;
using Counterweight.Game.Play.Scripting;
using Counterweight.Tooling.Analysis;
using Counterweight.Tooling.Authoring;
using Counterweight.Game.Physics;
using Counterweight.Game.Play;
using Counterweight.Game.Levels;
using Counterweight.Tooling.Scripting;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// A proof covers a level only if the analyser plays every pose and rope point a player can reach. Here a player
/// who does not aim drives the input model: seeded drags of any length on the models, taps on any point of their
/// faces and anywhere on the screen. Every turn the models end at and every rope point placed must be one the
/// analyser's choice space enumerates.
/// </summary>
public sealed class PlayerChoiceSpaceTests : ContentTestBase
{
    // Two planks turned on their own (a twin-plank Combine level) and two models with pegs on their front faces.
    private const int TwinPlanks = 1010, Explorer = 2001;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Any_drags_leave_the_models_at_a_turn_the_analyser_plays(int seed)
    {
        var layout = LevelLayout.Probe(TwinPlanks, GameType.Combine, out var error);
        Assert.True(layout != null, error);
        var solutions = LevelSolutions.Load(TwinPlanks, out error);
        Assert.True(solutions != null, error);
        var turns = ChoiceSpace.Build(TwinPlanks, GameType.Combine, layout!, solutions!, limit: 1).Turns.Select(t => t.Label).ToHashSet(StringComparer.Ordinal);
        Assert.NotEmpty(layout!.Turnables);

        var random = new Random(seed);
        var steps = Start();
        for (int round = 0; round < 6; round++)
        {
            string model = $"{layout.RootName}/{layout.Turnables[random.Next(layout.Turnables.Count)].Path}";
            steps.Add(new() { ["tap"] = model });
            steps.Add(new() { ["wait"] = 0.3 });
            for (int d = random.Next(1, 4); d > 0; d--)
            {
                var by = new[] { Between(random, -260, 260), Between(random, -120, 120) };
                steps.Add(new() { ["drag"] = new Dictionary<string, object> { ["from"] = model, ["by"] = by, ["seconds"] = Between(random, 0.6, 1.2) } });
                steps.Add(new() { ["wait"] = 0.2 });
            }
            // Sometimes the selection is dropped on the ground, sometimes the next model is tapped straight away.
            if (random.Next(2) == 0) steps.Add(new() { ["tap"] = new[] { Between(random, 0.05, 0.95), Between(random, 0.02, 0.1) } });
            steps.Add(new() { ["wait"] = 0.3 });
        }

        var poses = new Dictionary<string, (Vector3 Start, Vector3 Now)>(StringComparer.Ordinal);
        var r = Play(steps, TwinPlanks, GameType.Combine, mgr =>
        {
            foreach (var m in mgr.models ?? Array.Empty<Model?>())
            {
                if (m == null || !m.CanSelect) continue;
                string path = Relative(m.GameObject, layout.RootName);
                var now = m.Transform.LocalEulerAngles;
                poses[path] = poses.TryGetValue(path, out var p) ? (p.Start, now) : (now, now);
            }
        });
        Assert.True(r.Passed, r.Failure);
        string made = Turns.Observed(poses.Select(p => (p.Key, p.Value.Start, p.Value.Now)));
        Assert.True(turns.Contains(made), $"seed {seed}: the drags left the models at [{made}], which the analyser does not play ({turns.Count} turns)");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Any_taps_on_the_faces_place_rope_points_only_where_the_analyser_places_them(int seed)
    {
        var layout = LevelLayout.Probe(Explorer, GameType.Explorer, out var error);
        Assert.True(layout != null, error);
        var solutions = LevelSolutions.Load(Explorer, out error);
        Assert.True(solutions != null, error);
        var space = ChoiceSpace.Build(Explorer, GameType.Explorer, layout!, solutions!);
        // The points the analyser's plays tap, by model, as offsets from the model's place at the start.
        var enumerated = space.Choices.SelectMany(c => Taps(c.Script(), layout!.RootName)).ToList();
        Assert.NotEmpty(enumerated);

        var level = LevelSource.Load(Path.Combine(ShippedAssets, LevelAuthoring.SourceFolder, $"L{Explorer}.json"), $"L{Explorer}.json");
        var random = new Random(seed);
        var steps = Start();
        var models = layout!.Models.Keys.Where(k => level.Models.Any(m => m.Name == Last(k) && !m.Fixed)).ToList();
        for (int i = 0; i < 14; i++)
        {
            if (random.Next(4) == 0)
            {
                steps.Add(new() { ["tap"] = new[] { Between(random, 0.05, 0.95), Between(random, 0.05, 0.95) } });
            }
            else
            {
                string model = models[random.Next(models.Count)];
                var block = level.Models.Single(m => m.Name == Last(model)).Blocks[0];
                steps.Add(new() { ["tap"] = new Dictionary<string, object> { ["object"] = $"{layout.RootName}/{model}", ["offset"] = FacePoint(random, block) } });
            }
            steps.Add(new() { ["wait"] = 0.4 });
        }

        var placed = new List<(string Model, Vector3 Offset)>();
        var r = Play(steps, Explorer, GameType.Explorer, mgr =>
        {
            placed.Clear();
            foreach (var m in mgr.models ?? Array.Empty<Model?>())
            {
                if (m == null) continue;
                foreach (var child in m.Transform.Children)
                    if (child.GameObject.GetComponent<Rope>() != null)
                        placed.Add((Relative(m.GameObject, layout.RootName), child.Position - m.Transform.Position));
            }
        });
        Assert.True(r.Passed, r.Failure);
        Assert.NotEmpty(placed);
        foreach (var (model, offset) in placed)
            Assert.True(enumerated.Any(e => e.Model == model && Vector3.Distance(e.Offset, offset) < 2e-3f),
                $"seed {seed}: a rope point at {offset} on {model} is not a point the analyser plays");
    }

    /// <summary>A point of a face the starting camera sees (the front, toward -Z, or the top), inside its edges.</summary>
    private static float[] FacePoint(Random random, BlockSource block)
    {
        var at = block.At ?? new float[3];
        var half = new Vector3(block.Size[0], block.Size[1], block.Size[2]) / 2;
        float u = (float)Between(random, -0.9, 0.9), v = (float)Between(random, -0.9, 0.9);
        var p = random.Next(3) == 0
            ? new Vector3(at[0] + u * half.X, at[1] + half.Y, at[2] + v * half.Z)
            : new Vector3(at[0] + u * half.X, at[1] + v * half.Y, at[2] - half.Z);
        return new[] { p.X, p.Y, p.Z };
    }

    /// <summary>The model taps of a generated play: which model, and the offset from its place the tap aims at.</summary>
    private static IEnumerable<(string Model, Vector3 Offset)> Taps(string script, string root)
    {
        using var doc = JsonDocument.Parse(script);
        foreach (var step in doc.RootElement.GetProperty("steps").EnumerateArray())
            if (step.TryGetProperty("tap", out var tap) && tap.ValueKind == JsonValueKind.Object && tap.TryGetProperty("offset", out var off))
            {
                string path = tap.GetProperty("object").GetString()!;
                var o = off.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                yield return (path[(root.Length + 1)..], new Vector3(o[0], o[1], o[2]));
            }
    }

    private static List<Dictionary<string, object>> Start() =>
        new() { new() { ["waitUntil"] = new Dictionary<string, object> { ["playing"] = true }, ["timeout"] = 30 } };

    /// <summary>Plays the steps; <paramref name="look"/> sees the game manager after every frame of the play.</summary>
    private static PlayResult Play(List<Dictionary<string, object>> steps, int level, GameType stage, Action<GameMgr> look)
    {
        var json = JsonSerializer.Serialize(new Dictionary<string, object> { ["description"] = "an unaimed player", ["steps"] = steps });
        var script = InputScript.Parse(json, "unaimed", out var error);
        Assert.True(script != null, error);
        return HeadlessPlay.Run(script!, level, stage, limitSeconds: 120, install: w => w.FrameEnded += () =>
        {
            var mgr = GameMgr.Instance;
            if (mgr != null && !mgr.StarGameCutDowning && mgr.CurStructureEntity != null) look(mgr);
        });
    }

    /// <summary>A model's own name: the last part of its path under the level root.</summary>
    private static string Last(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static string Relative(GameObject go, string root) => go.Path[(root.Length + 1)..];

    private static double Between(Random random, double from, double to) =>
        Math.Round(from + random.NextDouble() * (to - from), 3, MidpointRounding.ToEven);
}
