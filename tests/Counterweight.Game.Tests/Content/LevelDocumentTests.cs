/*
 * Holds the shipped level table against the models it names, one test case for each level id.
 * LevelIds supplies the ids, RowOf reads the row again, and LoadModel installs the engine in a
 * fresh headless host and loads the row's prefab, failing on any error the base class has
 * recorded. The tests then compare ropes, anchors, cargo and terrain with the row's numbers. No
 * frames are run, except in the icon and sky test, which loads the Start scene and steps once.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Counterweight.Engine;
using Counterweight.Game.Levels;
using Counterweight.Tooling.Authoring;
using Counterweight.Game.Physics;

namespace Counterweight.Game.Tests.Content;

/// <summary>Every level row's model loads cleanly and holds what the row promises.</summary>
public sealed class LevelDocumentTests : ContentTestBase
{
    /// <summary>
    /// The parameter names are the JSON keys, matched with their case, so they must keep the
    /// table's spelling. Keys of the table that are not listed here are ignored.
    /// </summary>
    public sealed record Row(int Id, int FalselineNum, int ReallineNum, int IsExplorerModel, string PrefabPath, string ResPath, int DefaultHight);

    public static TheoryData<int> LevelIds()
    {
        var data = new TheoryData<int>();
        foreach (var r in Rows()) data.Add(r.Id);
        return data;
    }

    /// <summary>
    /// Deserialising copies the values out, so the rows remain usable after the document is
    /// disposed.
    /// </summary>
    private static List<Row> Rows()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedAssets, "Jsons", "WiringTableTable.json")));
        var rows = new List<Row>();
        foreach (var e in doc.RootElement.GetProperty("WiringTableArray").EnumerateArray())
            rows.Add(e.Deserialize<Row>()!);
        return rows;
    }

    /// <summary>
    /// Single throws when the id is missing or appears twice, so a duplicate id in the table fails
    /// every test that looks it up.
    /// </summary>
    private static Row RowOf(int id) => Rows().Single(r => r.Id == id);

    /// <summary>
    /// Looks on the object's own runtime type, so a private field declared in a base class is not
    /// found. A name that is not found gives null for a reference type, but the cast throws for a
    /// value type such as int.
    /// </summary>
    private static T? Field<T>(object o, string name) =>
        (T?)o.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.GetValue(o);

    /// <summary>
    /// Returns the loaded template itself, not an instance of it, so the tests only read from it. A
    /// model that loads but logs an error fails here, before its content is checked.
    /// </summary>
    private GameObject LoadModel(HeadlessHost host, Row row)
    {
        EngineBootstrap.Install(host.World);
        var template = Resources.Load<GameObject>(row.PrefabPath);
        Assert.NotNull(template);
        Assert.Empty(Errors);
        return template!;
    }

    [Fact]
    public void The_table_has_normal_and_explorer_levels_with_ids_growing()
    {
        var rows = Rows();
        Assert.Contains(rows, r => r.IsExplorerModel == 0);
        Assert.Contains(rows, r => r.IsExplorerModel > 0);
        var normal = rows.Where(r => r.IsExplorerModel == 0).Select(r => r.Id).ToList();
        // Only the normal levels are held to an order. Equal neighbours would pass this
        // comparison; it is RowOf that rejects duplicates.
        Assert.Equal(normal.OrderBy(i => i), normal);
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void Authored_ropes_match_the_row_decoys_and_needed_ropes(int id)
    {
        var row = RowOf(id);
        using var host = new HeadlessHost();
        var model = LoadModel(host, row);
        // ConnectWeight is itself a Rope, so the search also returns the lower ends; without the
        // filter they would be counted as ropes.
        var ropes = model.GetComponentsInChildren<Rope>(true).Where(r => r is not ConnectWeight).ToList();
        // A rope with RightRope unset is a decoy. A row with FalselineNum 1 and ReallineNum 2
        // needs three ropes, one of them a decoy.
        Assert.Equal(row.FalselineNum, ropes.Count(r => !r.RightRope));
        Assert.Equal(NeededRopes(row), ropes.Count(r => r.RightRope));
        foreach (var rope in ropes)
        {
            var weight = Field<ConnectWeight>(rope, "m_ConnectObj");
            Assert.True(weight != null, $"{rope.GameObject.Path} has no lower end");
            Assert.True(rope.GetComponent<Rigidbody>() != null && weight!.GetComponent<Rigidbody>() != null, $"{rope.GameObject.Path}: rope ends need bodies");
        }
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void Authored_ropes_hang_straight_down_exactly_their_length(int id)
    {
        // At the start of Cut the links cannot turn: each chain is a straight stick from its upper end, so the
        // lower end must sit right below it at the chain's length, or the stick would shove the structure.
        var row = RowOf(id);
        using var host = new HeadlessHost();
        var model = LoadModel(host, row);
        foreach (var rope in model.GetComponentsInChildren<Rope>(true).Where(r => r is not ConnectWeight))
        {
            var weight = Field<ConnectWeight>(rope, "m_ConnectObj")!;
            int links = Field<int>(rope, "m_RopeLength");
            // Upper end minus lower end, so a rope that hangs properly gives a positive Y.
            Vector3 d = rope.Transform.Position - weight.Transform.Position;
            Assert.True(MathF.Abs(d.X) < 1e-3f && MathF.Abs(d.Z) < 1e-3f, $"{rope.GameObject.Path} is not above its lower end: {d}");
            // Y is compared with its sign, so ends placed upside down do not pass as the right
            // length. Span and tolerance come from the level writer, which keeps this check in
            // step with how models are authored.
            Assert.True(MathF.Abs(d.Y - LevelModelWriter.SpanOf(links)) < LevelModelWriter.SpanTolerance,
                $"{rope.GameObject.Path}: ends {d.Y:0.###} apart, chain of {links} links is {LevelModelWriter.SpanOf(links):0.###}");
        }
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void Anchors_come_in_designed_pairs_on_different_objects(int id)
    {
        var row = RowOf(id);
        using var host = new HeadlessHost();
        var model = LoadModel(host, row);
        var anchors = model.GetComponentsInChildren<Anchor>(true);
        foreach (var a in anchors)
        {
            var end = a.Transform.Parent!.GameObject;
            // Both ends of a rope pass, since the lower end's ConnectWeight is a Rope as well.
            Assert.True(end.GetComponent<Rope>() != null, $"{a.GameObject.Path}: an anchor sits directly under its rope end");
            Assert.True(a.GetComponent<BoxCollider>() is { IsTrigger: true }, $"{a.GameObject.Path}: an anchor is a trigger box");
        }
        foreach (var pair in anchors.GroupBy(a => a.AnchorId))
        {
            Assert.True(pair.Count() == 2, $"anchor id {pair.Key} is used {pair.Count()} times");
            // The parent is the rope end and the grandparent the object that end belongs to. Two
            // distinct grandparents mean the pair joins two objects.
            var grandparents = pair.Select(a => a.Transform.Parent!.Parent).Distinct().Count();
            Assert.True(grandparents == 2, $"the anchors of pair {pair.Key} sit on one object");
        }
        // Two anchors for each rope: one decoy and two needed ropes give six. An explorer level
        // has no ropes to hold anchors, so its FalselineNum must be 0.
        Assert.Equal(2 * (row.FalselineNum + NeededRopes(row)), anchors.Length);
    }

    /// <summary>An explorer level authors no ropes: its ReallineNum is the most ropes a player may build.</summary>
    private static int NeededRopes(Row row) => row.IsExplorerModel > 0 ? 0 : row.ReallineNum;

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void Models_carry_cargo_two_levels_down_over_a_terrain(int id)
    {
        var row = RowOf(id);
        using var host = new HeadlessHost();
        var model = LoadModel(host, row);
        Assert.Single(model.GetComponentsInChildren<Terrain>(true));
        var models = model.GetComponentsInChildren<Model>(true);
        Assert.NotEmpty(models);
        foreach (var m in models.Where(m => m.CanSelect))
        {
            Assert.True(m.GetComponent<Rigidbody>() != null, $"{m.GameObject.Path} has no body");
            var cargo = m.GetComponentsInChildren<PackageItem>(true);
            Assert.True(cargo.Length > 0, $"{m.GameObject.Path} carries no cargo");
            // The cargo's grandparent must be this very model, so cargo placed directly under the
            // model, or one level deeper, fails.
            Assert.All(cargo, c => Assert.Same(m.Transform, c.Transform.Parent!.Parent));
        }
        // The player builds the ropes in an explorer level, so the model must bring none, and it
        // needs at least one model that cannot be selected.
        if (row.IsExplorerModel > 0)
        {
            Assert.Contains(models, m => !m.CanSelect);
            Assert.Empty(model.GetComponentsInChildren<Rope>(true));
        }
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void Each_level_has_an_icon_and_a_sky(int id)
    {
        var row = RowOf(id);
        using var host = new HeadlessHost();
        EngineBootstrap.Install(host.World);
        // The last slash parts atlas from sprite: "A/B/C" means sprite C in atlas A/B. A path with
        // no slash makes the slice below throw.
        int slash = row.ResPath.LastIndexOf('/');
        var atlas = Resources.Load<SpriteAtlas>(row.ResPath[..slash]);
        Assert.NotNull(atlas?.GetSprite(row.ResPath[(slash + 1)..]));

        Assert.True(host.World.LoadScene("Start"));
        host.Frame();
        var loader = EngineObject.FindObjectOfType<NewLoader>();
        Assert.NotNull(loader);
        // "Skybox7" gives 7; a name with anything else left in it makes the parse throw and fails
        // the test.
        var keys = loader!.SkyMats.Select(m => int.Parse(m.Name.Replace("Skybox", ""))).ToList();
        // A sky serves the level with its own number and the one 1000 above it: key 1 covers level
        // 1001, and key 1001 covers both 1001 and 2001.
        Assert.Contains(keys, k => k == id || k + 1000 == id);
        Assert.Empty(Errors);
    }
}
