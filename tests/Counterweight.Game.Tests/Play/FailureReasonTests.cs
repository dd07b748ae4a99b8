using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Physics;
using Counterweight.Game.Play;
using Counterweight.Game.Tests.Content;
using static Counterweight.Game.Data.GlobalEnum;
using Counterweight.Tooling.Scripting;

namespace Counterweight.Game.Tests.Play;

/// <summary>
/// Every stored losing play says why it failed: the physics' own first foreign contact is watched while the script
/// plays, and the failure panel's line must name that piece and what it hit, in both languages, with the mark
/// standing where they met; in Cut a needed rope the script cut is numbered from the left as the level places it.
/// </summary>
public sealed class FailureReasonTests : ContentTestBase
{
    private static string ScriptDir => Path.Combine(ShippedAssets, "Scripts");


    public static TheoryData<string> LosingScripts()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(ScriptDir, "L*-lose*.json").OrderBy(f => f, StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    // What the cargo materials look like, as a player would name them: the oracle the line is held to.
    private static readonly Dictionary<string, (string En, string Zh)> CargoNames = new()
    {
        ["CargoRed"] = ("red crate", "红色箱子"),
        ["Cargo"] = ("yellow crate", "黄色箱子"),
    };

    [Theory]
    [MemberData(nameof(LosingScripts))]
    public void The_failure_line_names_the_first_contact_the_physics_saw(string file)
    {
        LanguageChoice.StartIn(Counterweight.Game.Data.GlobalEnum.Language.EN);
        var script = InputScript.Load(Path.Combine(ScriptDir, file), out var error);
        Assert.True(script != null, error);
        bool explorer = script!.Type == GameType.Explorer;
        // Read as the contact happens: the cargo breaks away and is cleared before the panel opens.
        (string SubjectEn, string SubjectZh, string ObjectEn, string ObjectZh, Vector3 Point, string Pair)? first = null;
        GameMgr? mgr = null;
        var result = HeadlessPlay.Run(script, script.Level!.Value, script.Type!.Value, started: w =>
        {
            mgr = EngineObject.FindObjectOfType<GameMgr>();
            ((PhysicsWorld)w.Physics!).ContactBegan += (a, b, point) =>
            {
                if (first != null || mgr!.GameState != GlobalEnum.GameState.Ing) return;
                if (Foreign(a, b, explorer)) first = Expected(a, b, point);
                else if (Foreign(b, a, explorer)) first = Expected(b, a, point);
            };
        });
        Assert.True(result.Passed, result.Failure);
        Assert.Equal(GlobalEnum.GameState.Failed, result.FinalState);
        Assert.True(first != null, "the physics reported no foreign contact");
        var (subjectEn, subjectZh, objectEn, objectZh, at, pair) = first!.Value;

        var reason = mgr!.FailureReason;
        Assert.NotNull(reason);
        Assert.True(at == reason!.Point, $"the physics met first at {at} ({pair}), the game kept {reason.Point}");
        var mark = mgr.ContactMarkObject;
        Assert.NotNull(mark);
        Assert.True(Vector3.Distance(at, mark!.Transform.Position) < 1e-4f, $"the mark stands at {mark.Transform.Position}, the contact was at {at}");

        string line = result.Outcome!;
        Assert.StartsWith("reason: ", line);
        line = line["reason: ".Length..];
        Assert.Equal(mgr.FailureLine, line);
        Assert.StartsWith($"The {subjectEn} hit {objectEn}.", line);

        LanguageChoice.StartIn(Counterweight.Game.Data.GlobalEnum.Language.SC);
        string zh = reason.Line();
        Assert.StartsWith($"{subjectZh}碰到了{objectZh}。", zh);

        int rope = NeededRopeCut(script);
        if (rope > 0)
        {
            Assert.EndsWith($" You cut a needed rope: rope {rope} from the left.", line);
            Assert.EndsWith($"你剪断了一根需要的绳子：左起第{rope}根。", zh);
        }
        else Assert.DoesNotContain("rope", line);
        Assert.Empty(Errors);
    }

    /// <summary>What fails a level, read from the colliders alone: cargo meeting anything but a rope, an anchor or its own model; in Explorer a selectable model meeting anything.</summary>
    private static bool Foreign(Collider self, Collider other, bool explorer)
    {
        if (self.IsTrigger && self.GameObject.GetComponent<PackageItem>() is { } cargo)
        {
            if (other.GameObject.CompareTag(GlobalGameData.LinkTag) || other.GameObject.CompareTag(GlobalGameData.AnchorTag)) return false;
            return other.GameObject != cargo.Transform.Parent?.Parent?.GameObject;
        }
        // A model's blocks (a weight, a post) are colliders of its body on objects of their own.
        return explorer && !self.IsTrigger && !other.IsTrigger && self.GameObject.GetComponentInParent<Model>() is { CanSelect: true };
    }

    private static (string, string, string, string, Vector3, string) Expected(Collider piece, Collider other, Vector3 point)
    {
        var (se, sz) = Subject(piece);
        var (oe, oz) = Object(other, piece);
        return (se, sz, oe, oz, point, $"{piece.GameObject.Name} and {other.GameObject.Name}");
    }

    private static (string En, string Zh) Subject(Collider piece)
    {
        if (piece.GameObject.GetComponent<PackageItem>() != null) return CargoNames[MaterialOf(piece.GameObject)];
        // A turning model in Explorer: the level gives its kind only by its shape.
        var kind = PieceDescription.Of(piece.GameObject);
        Assert.Contains(kind.KindWord, new[] { "plank", "board", "beam" });
        return (kind.KindWord, GameTexts.Chinese[kind.KindWord]);
    }

    private static (string En, string Zh) Object(Collider other, Collider piece)
    {
        if (other.GameObject.GetComponent<Terrain>() != null) return ("the ground", "地面");
        if (other.GameObject.GetComponent<PackageItem>() != null)
        {
            var (en, zh) = CargoNames[MaterialOf(other.GameObject)];
            return MaterialOf(other.GameObject) == (piece.GameObject.GetComponent<PackageItem>() != null ? MaterialOf(piece.GameObject) : null)
                ? ($"another {en}", "另一个" + zh)
                : ($"the {en}", zh);
        }
        string word = PieceDescription.Of(other.GameObject).KindWord;
        Assert.NotEqual("ground", word);
        return ($"a {word}", GameTexts.Chinese[word]);
    }

    private static string MaterialOf(GameObject cargo) => cargo.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.Name;

    /// <summary>
    /// The first needed rope the script cuts, numbered from the left as the level source places the ropes' upper ends
    /// (the camera looks along +Z, so smaller X is further left and, at one X, smaller Z is in front); 0 when none is.
    /// </summary>
    private static int NeededRopeCut(InputScript script)
    {
        if (script.Type != GameType.Cut) return 0;
        using var level = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedAssets, "Levels", $"L{script.Level}.json")));
        var ropes = level.RootElement.GetProperty("ropes").EnumerateArray()
            .Select(r => (Name: r.GetProperty("name").GetString()!, Needed: r.GetProperty("needed").GetBoolean(),
                          X: r.GetProperty("top")[0].GetSingle(), Z: r.GetProperty("top")[2].GetSingle()))
            .ToList();
        string text = File.ReadAllText(Path.Combine(ScriptDir, script.Name + ".json"));
        foreach (Match m in Regex.Matches(text, @"/(Rope[A-Z]+)/RopeRoot"))
        {
            var cut = ropes.Single(r => r.Name == m.Groups[1].Value);
            if (!cut.Needed) continue;
            return 1 + ropes.Count(r => r.Name != cut.Name && (r.X < cut.X - 0.01f || (MathF.Abs(r.X - cut.X) <= 0.01f && r.Z < cut.Z)));
        }
        return 0;
    }
}
