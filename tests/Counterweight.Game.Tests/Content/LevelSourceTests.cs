/*
 * Checks the level authoring tools on the shipped assets and on a small level written as text
 * here. LevelSource.Parse reads a source, LevelModelWriter.Build turns it into a model document
 * and LevelTableWriter into a table row, while LevelAuthoring.Generate works on a whole assets
 * folder. The first tests compare the checked-in files with their sources. The later ones alter
 * the Fixture text through Source and check the result or the refusal, and the folder tests write
 * into a temporary assets folder that they delete. The last test measures real chains in a
 * headless physics world, because the writer's link counts rest on that length.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Counterweight.Engine;
using Counterweight.Tooling.Authoring;
using Counterweight.Game.Physics;

namespace Counterweight.Game.Tests.Content;

/// <summary>The level sources and the documents generated from them: both checked in, never out of step.</summary>
public sealed class LevelSourceTests : ContentTestBase
{
    /// <summary>
    /// Regenerates the documents in memory and compares them with the checked-in ones, so a hand
    /// edit of a model or of the table fails here until its source says the same.
    /// </summary>
    [Fact]
    public void Every_checked_in_model_and_the_level_table_are_what_their_sources_give()
    {
        var outputs = LevelAuthoring.Generate(ShippedAssets);
        // Without this guard a wrong folder could leave nothing to compare, and the stale check
        // would pass on no evidence.
        Assert.True(outputs.Count > 1, "no level sources found");
        var stale = LevelAuthoring.Stale(ShippedAssets, outputs);
        Assert.True(stale.Count == 0,
            $"edited without its source (run: dotnet run --project tools/Counterweight.LevelGen): {string.Join(", ", stale)}");
    }

    /// <summary>
    /// Starts from the table rows and looks for L{id}.json. The table writer keeps rows that have
    /// no source, so regenerating the table would not drop an orphaned row; this check is what
    /// finds it.
    /// </summary>
    [Fact]
    public void Every_level_row_and_model_has_a_source()
    {
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedAssets, LevelAuthoring.TablePath)))!;
        foreach (var row in table["WiringTableArray"]!.AsArray())
        {
            int id = row!["Id"]!.GetValue<int>();
            Assert.True(File.Exists(Path.Combine(ShippedAssets, LevelAuthoring.SourceFolder, $"L{id}.json")), $"level {id} has no source");
        }
    }

    /// <summary>
    /// Runs once for each name field of the table, so a clash in one language is reported apart
    /// from the other.
    /// </summary>
    [Theory]
    [InlineData("ChapterName")]
    [InlineData("ScName")]
    public void No_two_levels_share_a_name_in_either_language(string field)
    {
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedAssets, LevelAuthoring.TablePath)))!;
        // A row without the field counts as an empty name, so two such rows are reported as
        // sharing ''. Names are compared exactly, so a difference in case alone is no clash. Each
        // reported entry lists the ids that share the name.
        var shared = table["WiringTableArray"]!.AsArray()
            .GroupBy(r => r![field]?.GetValue<string>() ?? "")
            .Where(g => g.Count() > 1)
            .Select(g => $"'{g.Key}': " + string.Join(", ", g.Select(r => r!["Id"]!.GetValue<int>())));
        Assert.Empty(shared);
    }

    /// <summary>
    /// Gives the file names of the sources that are not explorer levels. A missing row or a missing
    /// IsExplorerModel reads as null and counts as normal, just as 0 does, so a source has to opt
    /// out with a value above 0.
    /// </summary>
    public static TheoryData<string> NormalLevelSources()
    {
        var data = new TheoryData<string>();
        foreach (var f in LevelAuthoring.SourceFiles(ShippedAssets))
            if (JsonNode.Parse(File.ReadAllText(f))!["row"]?["IsExplorerModel"]?.GetValue<int>() is null or <= 0) data.Add(Path.GetFileName(f));
        return data;
    }

    /// <summary>
    /// The declared solutions are what the level tools check the level against: they must name the level's own
    /// ropes and anchors, cut exactly the decoys and join exactly the needed ropes' designed pairs.
    /// </summary>
    [Theory]
    [MemberData(nameof(NormalLevelSources))]
    public void A_normal_level_declares_its_decoys_as_the_cut_and_its_needed_pairs_as_the_combine_solution(string file)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedAssets, LevelAuthoring.SourceFolder, file)))!;
        // The level is parsed from the same JSON that the solutions are read from below, so both
        // sides of each comparison come from one reading of the file.
        var level = LevelSource.Parse(json.ToJsonString(), file);
        var solutions = json["solutions"];
        Assert.True(solutions != null, $"{file} declares no solutions");
        using var host = new Counterweight.Engine.HeadlessHost();
        Counterweight.Engine.EngineBootstrap.Install(host.World);
        // The paths are looked up in the model the game loads, not in one built here, so they must
        // hold for the generated file as it is checked in.
        var model = Counterweight.Engine.Resources.Load<Counterweight.Engine.GameObject>($"Models/L{level.Id}")!;
        // Looks a path up in the model and fails with the path itself, which tells a misspelt
        // solution apart from a wrong one.
        Counterweight.Engine.GameObject At(string path)
        {
            var t = model.Transform.Find(path);
            Assert.True(t != null, $"{file}: the solution names {path}, which the level does not have");
            return t!.GameObject;
        }

        // The cut is a list of solutions, each a list of rope paths. Single makes a second
        // declared solution, or none, an error.
        var cut = solutions!["cut"]!.AsArray().Single()!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        Assert.All(cut, p => Assert.NotNull(At(p).GetComponent<Rope>()));
        // Only the part after the last slash is compared, so "Ceiling/RopeB" stands for RopeB, and
        // a path without a slash is taken whole. Both lists are sorted, so the declared order does
        // not matter, but a missing, extra or repeated rope does.
        Assert.Equal(level.Ropes.Where(r => !r.Needed).Select(r => r.Name).OrderBy(n => n), cut.Select(p => p[(p.LastIndexOf('/') + 1)..]).OrderBy(n => n));

        // The combine solution nests one level deeper than the cut: a list of solutions, each a
        // list of pairs, each a list of anchor paths.
        var pairs = solutions["combine"]!.AsArray().Single()!.AsArray().Select(p => p!.AsArray().Select(n => At(n!.GetValue<string>())).ToList()).ToList();
        Assert.Equal(level.Ropes.Count(r => r.Needed), pairs.Count);
        foreach (var pair in pairs)
        {
            // The two anchors of one designed rope carry the same AnchorId, so a proper pair
            // leaves one distinct id.
            var ids = pair.Select(a => a.GetComponent<Anchor>()!.AnchorId).Distinct().ToList();
            Assert.True(ids.Count == 1, $"{file}: a declared pair joins two different ropes' anchors");
            // An anchor's parent is a rope end. ConnectWeight is itself a Rope, so GetComponent
            // finds both ends and the filter keeps the upper one. Single throws if a pair names
            // two upper ends or two lower ones.
            var upper = pair.Select(a => a.Transform.Parent!.GameObject.GetComponent<Rope>()).Single(r => r is not ConnectWeight);
            Assert.True(upper!.RightRope, $"{file}: a declared pair is a decoy's");
        }
    }

    /// <summary>
    /// A fixed ceiling and one movable plank, joined by a needed rope at x = -1 and a decoy at x =
    /// 1. The text is not valid JSON until Source puts a number where BOTTOM is. The tests below
    /// replace exact pieces of it and expect its numbers, so a change of spacing, order or value
    /// here has to be followed there.
    /// </summary>
    private const string Fixture = """
        {
          "id": 42,
          "row": {"ChapterName": "Test", "ScName": "测试", "DefaultHight": 150},
          "models": [
            {"name": "Ceiling", "at": [0, 4, 0], "fixed": true, "blocks": [{"size": [4, 0.2, 1]}]},
            {"name": "Plank", "at": [0, 1, 0], "mass": 6, "holder": {"name": "Low", "at": [0, -1, 0]},
             "blocks": [{"size": [3, 0.3, 1]}, {"name": "Weight", "size": [0.5, 0.5, 1], "at": [1, 0.4, 0]}],
             "cargo": [{"name": "Box", "at": [-1, 1.35, 0]}]}
          ],
          "ropes": [
            {"name": "RopeA", "needed": true, "from": "Ceiling", "to": "Plank", "top": [-1, 4, 0], "bottom": [-1, BOTTOM, 0]},
            {"name": "RopeB", "needed": false, "from": "Ceiling", "to": "Plank", "top": [1, 4, 0], "bottom": [1, 1.1, 0]}
          ]
        }
        """;

    /// <summary>
    /// Reads the height from a node's position, which is relative to its parent. It goes through
    /// the JSON text because a node built in memory gives its value back only as the type it was
    /// made from; the invariant culture keeps the decimal point readable on every machine.
    /// </summary>
    private static float Y(JsonNode o) => float.Parse(o["position"]![1]!.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The argument is the height of RopeA's lower end. The default of 1.1 leaves 2.9 below the
    /// ceiling at 4, which the link count accepts.
    /// </summary>
    private static string Source(string bottom = "1.1") => Fixture.Replace("BOTTOM", bottom);

    [Fact]
    public void A_source_becomes_a_model_with_local_poses_links_and_paired_anchors()
    {
        // The ends are 2.9 apart: 12 links (2.897) within the tolerance.
        var level = LevelSource.Parse(Source(), "L42.json");
        var doc = LevelModelWriter.Build(level, "L42.json");
        var root = doc["objects"]![0]!;
        Assert.Equal("L42", root["name"]!.GetValue<string>());
        var low = root["children"]![2]!;
        Assert.Equal("Low", low["name"]!.GetValue<string>());
        var plank = low["children"]![0]!;
        // The model sits at its world place inside its holder, its cargo and rope ends relative to itself.
        Assert.Equal(2f, Y(plank));
        // The order is checked as well as the names, since the lines below reach the cargo and the
        // rope ends by index.
        var children = plank["children"]!.AsArray().Select(c => c!["name"]!.GetValue<string>()).ToList();
        Assert.Equal(new[] { "AxisRoot", "Visual", "Weight", "Cargo", "EndA", "EndB" }, children);
        // World heights become local by taking off the plank's height of 1: the box at 1.35 lands
        // at 0.35, and the rope end at 1.1 lands at 0.1.
        var box = plank["children"]![3]!["children"]![0]!;
        Assert.Equal(0.35f, Y(box), 3);
        var endA = plank["children"]![4]!;
        Assert.Equal(0.1f, Y(endA), 3);

        var ceiling = root["children"]![1]!;
        var ropeA = ceiling["children"]![1]!;
        // The rope holds its length as a number of links and its lower end as a reference by id,
        // so the id in m_ConnectObj has to be the one EndA carries.
        var fields = ropeA["components"]![1]!["fields"]!;
        Assert.Equal(12, fields["m_RopeLength"]!.GetValue<int>());
        Assert.Equal("wRopeA", fields["m_ConnectObj"]!["ref"]!.GetValue<string>());
        Assert.Equal("wRopeA", endA["id"]!.GetValue<string>());
        // Finds the id on the anchor, the first child of a rope end. Both ends of RopeA must
        // agree, and the end of RopeB must differ, or the game could not tell a right pair from a
        // wrong one.
        int AnchorId(JsonNode end) => end["children"]![0]!["components"]![1]!["fields"]!["AnchorId"]!.GetValue<int>();
        Assert.Equal(AnchorId(ropeA), AnchorId(endA));
        Assert.NotEqual(AnchorId(ropeA), AnchorId(plank["children"]![5]!));
    }

    /// <summary>
    /// Replaces the plank's single box with a crate hung in a holder of its own and a stack of
    /// three, and checks where each piece lands in the model's tree.
    /// </summary>
    [Fact]
    public void Hung_and_stacked_cargo_ride_in_their_holders_two_levels_below_the_model()
    {
        // The plank's underside is at 0.85 (world); the crate hangs 0.25 below it, the stack stands on top.
        string json = Source().Replace("\"cargo\": [{\"name\": \"Box\", \"at\": [-1, 1.35, 0]}]",
            "\"cargo\": [{\"name\": \"Crate\", \"holder\": \"Sling\", \"at\": [0, 0.4, 0], \"hangFrom\": 0.85}," +
            " {\"name\": \"Tower\", \"at\": [-1, 1.35, 0], \"stack\": 3, \"materials\": [\"Cargo\", \"CargoRed\"]}]");
        var plank = LevelModelWriter.Build(LevelSource.Parse(json, "L42.json"), "L42.json")["objects"]![0]!["children"]![2]!["children"]![0]!;
        // Single makes a missing child or a repeated name fail here, rather than letting the test
        // read the wrong node.
        JsonNode Child(JsonNode o, string name) => o["children"]!.AsArray().Single(c => c!["name"]!.GetValue<string>() == name)!;

        var sling = Child(plank, "Sling");
        var crate = Child(sling, "Crate");
        // The crate at world height 0.4 is 0.6 below the plank's origin at 1, so the sling adds no
        // offset of its own.
        Assert.Equal(-0.6f, Y(crate), 3);
        Assert.Equal("PackageItem", crate["components"]![1]!["type"]!.GetValue<string>());
        // The strap spans from the underside to the crate's top and has no collider to bump with.
        var strap = Child(sling, "StrapCrate");
        // The strap runs from 0.85 down to the crate's top at 0.6. Its middle is at 0.725, which
        // is 0.275 below the plank's origin, and its length of 0.25 is the vertical scale.
        Assert.Equal(-0.275f, Y(strap), 3);
        Assert.Equal(0.25f, float.Parse(strap["scale"]![1]!.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture), 3);
        Assert.DoesNotContain(strap["components"]!.AsArray(), c => c!["type"]!.GetValue<string>() == "BoxCollider");

        var tower = Child(plank, "Cargo")["children"]!.AsArray();
        // A stack is written as separate pieces, numbered from 1. Each stands one box height of
        // 0.4 above the last, starting from 1.35 - 1 = 0.35.
        Assert.Equal(new[] { "Tower1", "Tower2", "Tower3" }, tower.Select(t => t!["name"]!.GetValue<string>()));
        Assert.Equal(new[] { 0.35, 0.75, 1.15 }, tower.Select(t => Math.Round(Y(t!), 3)));
        // The materials are handed out in order, so the second piece takes the second name.
        Assert.Equal("Materials/CargoRed", tower[1]!["children"]![0]!["components"]![1]!["fields"]!["SharedMaterial"]!["asset"]!.GetValue<string>());
    }

    /// <summary>
    /// The source states no counts: RopeA is the needed one and RopeB the decoy, and the row gets
    /// one of each. The remaining fields come from the source's row or, like the prefab path, from
    /// the id.
    /// </summary>
    [Fact]
    public void The_row_counts_needed_ropes_and_decoys_from_the_ropes()
    {
        var level = LevelSource.Parse(Source(), "L42.json");
        var row = LevelTableWriter.RowOf(level);
        Assert.Equal(1, row["ReallineNum"]!.GetValue<int>());
        Assert.Equal(1, row["FalselineNum"]!.GetValue<int>());
        Assert.Equal(150, row["DefaultHight"]!.GetValue<int>());
        Assert.Equal("测试", row["ScName"]!.GetValue<string>());
        Assert.Equal("Models/L42", row["PrefabPath"]!.GetValue<string>());
    }

    [Fact]
    public void Rows_without_a_source_stay_and_the_table_is_ordered_normal_then_explorer_by_id()
    {
        var level = LevelSource.Parse(Source(), "L42.json");
        // The old rows stand in the reverse of the expected order, so the result can only come
        // from sorting. Row 42 has a source and is replaced by it, while 1001 and 2001 have none
        // and must survive.
        const string old = """{"WiringTableArray": [{"Id": 2001, "IsExplorerModel": 1}, {"Id": 1001, "IsExplorerModel": 0}, {"Id": 42, "ChapterName": "stale"}]}""";
        var rows = JsonNode.Parse(LevelTableWriter.Write(new[] { level }, old))!["WiringTableArray"]!.AsArray();
        Assert.Equal(new[] { 42, 1001, 2001 }, rows.Select(r => r!["Id"]!.GetValue<int>()));
        Assert.Equal("Test", rows[0]!["ChapterName"]!.GetValue<string>());
    }

    /// <summary>
    /// Each entry makes one change to the good source and gives a piece of the expected message.
    /// Replace returns the text unchanged when it finds no match, so an entry that no longer fits
    /// the Fixture builds cleanly and fails for want of an exception. The heights follow from a box
    /// 0.4 high: at 0.15 it reaches down to -0.05, at 3.75 its top of 3.95 passes the ceiling's
    /// underside at 3.9, and a hangFrom of 1.4 lies below its top at 1.55.
    /// </summary>
    public static TheoryData<string, string> BadSources() => new()
    {
        { Source("1.3"), "not a whole number of links" },
        { Source().Replace("\"bottom\": [-1, 1.1, 0]", "\"bottom\": [-0.9, 1.1, 0]"), "straight below" },
        { Source().Replace("\"to\": \"Plank\", \"top\": [-1", "\"to\": \"Deck\", \"top\": [-1"), "names no model" },
        { Source().Replace("\"fixed\": true, \"blocks\"", "\"fixed\": true, \"cargo\": [{\"name\": \"X\"}], \"blocks\""), "carries no cargo" },
        { Source().Replace("\"from\": \"Ceiling\", \"to\": \"Plank\", \"top\": [1", "\"from\": \"Plank\", \"to\": \"Ceiling\", \"top\": [1"), "fixed scenery" },
        { Source().Replace("\"name\": \"RopeB\"", "\"name\": \"RopeA\""), "unique" },
        { Source().Replace("\"blocks\": [{\"size\": [4, 0.2, 1]}]", "\"blocks\": []"), "blocks" },
        { Source().Replace("[-1, 4, 0]", "[-1, 4]"), "must be three numbers from -100 to 100" },
        { Source().Replace("\"mass\": 6", "\"mass\": \"heavy\""), "$.models" },
        // A piece that starts touching what it may not touch fails the level before the player does anything.
        { Source().Replace("\"at\": [-1, 1.35, 0]}", "\"at\": [-1, 0.15, 0]}"), "starts on the ground" },
        { Source().Replace("\"at\": [-1, 1.35, 0]}", "\"at\": [-1, 3.75, 0], \"stack\": 2}"), "starts touching Ceiling's block" },
        { Source().Replace("\"at\": [-1, 1.35, 0]}", "\"at\": [-1, 1.35, 0], \"hangFrom\": 1.4}"), "\"hangFrom\" must be a height above" },
        { Source().Replace("\"at\": [-1, 1.35, 0]}", "\"at\": [-1, 1.35, 0], \"holder\": \"Weight\"}"), "\"holder\" must name an object of its own" },
        { Source().Replace("\"at\": [-1, 1.35, 0]}", "\"at\": [-1, 1.35, 0], \"stack\": 2}, {\"name\": \"Box2\", \"at\": [1, 1.35, 0]}"), "Box2 is taken" },
        { Source().Replace("\"mass\": 6", "\"mass\": 6, \"turn\": {\"y\": [60, -60]}"), "turn \"y\" needs min <= max" },
        { Source().Replace("\"mass\": 6", "\"mass\": 6, \"turn\": {\"x\": [-100, 0]}"), "within -90 to 90" },
        // Numbers beyond what a level can use: a size of 1e23 used to kill the writer with an OverflowException,
        // 1e39 read as infinity, and a null list as a NullReferenceException.
        { Source().Replace("[3, 0.3, 1]", "[1e23, 0.3, 1]"), "block \"size\" must be three numbers above 0 and at most 200" },
        { Source().Replace("[3, 0.3, 1]", "[9.2e18, 0.3, 1]"), "block \"size\"" },
        { Source().Replace("\"at\": [0, 1, 0]", "\"at\": [0, 1e23, 0]"), "model Plank: \"at\" must be three numbers from -100 to 100" },
        { Source().Replace("\"at\": [0, 1, 0]", "\"at\": [0, 1e39, 0]"), "$.models[1].at[1]: the number is too large for a float" },
        { Source().Replace("\"mass\": 6", "\"mass\": 1e39"), "$.models[1].mass" },
        { Source().Replace("\"mass\": 6", "\"mass\": 1e30"), "\"mass\" must be above 0 and at most 1000" },
        { Source().Replace("\"at\": [-1, 1.35, 0]}", "\"at\": [-1, 1.35, 0], \"stack\": 2000000000}"), "\"stack\" must be from 1 to 100" },
        { Source().Replace("\"DefaultHight\": 150", "\"DefaultHight\": 2000000000"), "row: DefaultHight (hundredths of a unit) must be from -10000 to 10000" },
        { Source().Replace("\"DefaultHight\": 150", "\"DefaultHight\": 150, \"StartPhysicTime\": 100000"), "row: StartPhysicTime" },
        { Source().Replace("\"ropes\": [", "\"ropes\": null, \"x\": ["), "$.ropes" },
        { Source().Replace("\"ropes\": [", "\"ropes\": [null, "), "\"ropes\"[0] is null" },
        { Source().Replace("\"blocks\": [{\"size\": [4, 0.2, 1]}]", "\"blocks\": [null]"), "blocks\"[0] is null" },
    };

    [Fact]
    public void A_turn_limit_becomes_the_models_drag_limits()
    {
        // The four limits all differ, so a swapped axis or a swapped minimum and maximum would
        // show.
        var level = LevelSource.Parse(Source().Replace("\"mass\": 6", "\"mass\": 6, \"turn\": {\"y\": [-60, 45], \"x\": [-20, 30]}"), "L42.json");
        var plank = LevelModelWriter.Build(level, "L42.json")["objects"]![0]!["children"]![2]!["children"]![0]!;
        var rotate = plank["components"]!.AsArray().Single(c => c!["type"]!.GetValue<string>() == "RotateComponent")!["fields"]!;
        double D(string k) => double.Parse(rotate[k]!.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((-60.0, 45.0, true, -20.0, 30.0), (D("yLimitMin"), D("yLimitMax"), rotate["RotateX"]!.GetValue<bool>(), D("xLimitMin"), D("xLimitMax")));
        // Without limits the model gets the drag's defaults when it is made, and the document says nothing.
        var free = LevelModelWriter.Build(LevelSource.Parse(Source(), "L42.json"), "L42.json")["objects"]![0]!["children"]![2]!["children"]![0]!;
        Assert.DoesNotContain(free["components"]!.AsArray(), c => c!["type"]!.GetValue<string>() == "RotateComponent");
    }

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_bad_source_is_refused_with_a_message_naming_the_file_and_the_fault(string json, string expected)
    {
        // Some faults are found while parsing and others while building, so both run inside the
        // check. Throws accepts this exact exception type only, so an overflow or a null reference
        // escaping from the tools fails the test.
        var e = Assert.Throws<LevelSourceException>(() => LevelModelWriter.Build(LevelSource.Parse(json, "L42.json"), "L42.json"));
        Assert.StartsWith("L42.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_generator_refuses_a_source_or_a_table_that_is_not_UTF8_naming_the_file()
    {
        var assets = Directory.CreateTempSubdirectory("cw-levelgen-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(assets, "Levels"));
            Directory.CreateDirectory(Path.Combine(assets, "Jsons"));
            var bytes = System.Text.Encoding.UTF8.GetBytes(Source().Replace("\"id\": 42", "\"id\": 42"));
            // The first capital T is in the level's name, "Test". The byte 0xFF can never occur in
            // UTF-8, and placing it before that T makes the expected offset equal to the index
            // found here.
            int at = Array.IndexOf(bytes, (byte)'T');
            File.WriteAllBytes(Path.Combine(assets, "Levels", "L42.json"), [.. bytes[..at], 0xFF, .. bytes[at..]]);
            var e = Assert.Throws<LevelSourceException>(() => LevelAuthoring.Generate(assets));
            Assert.StartsWith($"L42.json: not UTF-8 text (invalid byte at offset {at})", e.Message);

            // The good source goes back first, so the table is the only thing left to refuse: once
            // for an Id that is text, once for JSON that breaks off.
            File.WriteAllBytes(Path.Combine(assets, "Levels", "L42.json"), bytes);
            File.WriteAllText(Path.Combine(assets, "Jsons", "WiringTableTable.json"), """{"WiringTableArray": [{"Id": "one"}]}""");
            e = Assert.Throws<LevelSourceException>(() => LevelAuthoring.Generate(assets));
            Assert.StartsWith("Jsons/WiringTableTable.json: WiringTableArray[0]: a row is an object", e.Message);
            File.WriteAllText(Path.Combine(assets, "Jsons", "WiringTableTable.json"), """{"WiringTableArray": [""");
            e = Assert.Throws<LevelSourceException>(() => LevelAuthoring.Generate(assets));
            Assert.StartsWith("Jsons/WiringTableTable.json: not valid JSON", e.Message);
        }
        finally { Directory.Delete(assets, true); }
    }

    [Fact]
    public void The_generator_refuses_a_material_that_is_not_one_of_the_game()
    {
        var assets = Directory.CreateTempSubdirectory("cw-levelgen-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(assets, "Levels"));
            Directory.CreateDirectory(Path.Combine(assets, "Materials"));
            // These two materials are enough for the unchanged source, as the first Generate
            // shows, so the later refusal can only come from the changed name. No table is written
            // either, and Generate manages without one.
            foreach (var m in new[] { "Wood", "Cargo" }) File.WriteAllText(Path.Combine(assets, "Materials", m + ".json"), "{}");
            File.WriteAllText(Path.Combine(assets, "Levels", "L42.json"), Source());
            Assert.NotEmpty(LevelAuthoring.Generate(assets));
            // One flipped bit in a material name used to give a model that does not build.
            File.WriteAllText(Path.Combine(assets, "Levels", "L42.json"), Source().Replace("\"at\": [-1, 1.35, 0]}", "\"at\": [-1, 1.35, 0], \"material\": \"Bargo\"}"));
            var e = Assert.Throws<LevelSourceException>(() => LevelAuthoring.Generate(assets));
            Assert.Equal("L42.json: model Plank: the material \"Bargo\" is not one of assets/Materials", e.Message);
        }
        finally { Directory.Delete(assets, true); }
    }

    /// <summary>
    /// Builds a chain of the shipped link as a Cut level does (a rope end held in the world, the links unable to
    /// turn, the lower end welded to a light body), every piece spawned at the upper end, and lets the joints lay it
    /// out. Without gravity nothing stretches it: the span it settles at is the chain's own length, the one the level
    /// tools must assume for that many links. Forty links is longer than any shipped rope, so a per-link error well
    /// under a millimetre shows.
    /// </summary>
    private static float HungSpan(int links)
    {
        // The world has to be installed before the objects below are made in it, and the host is
        // disposed when the measurement returns.
        using var host = new HeadlessHost();
        EngineBootstrap.Install(host.World);
        Engine.Physics.Gravity = Vector3.Zero;
        var top = new GameObject("Top");
        top.Transform.Position = new Vector3(0, 20, 0);
        var rope = top.AddComponent<Rope>();
        // The link prefab is a private field of Rope, so it is set by name through reflection.
        // Renaming that field still compiles and breaks only here, at run time.
        typeof(Rope).GetField("m_LinkPrefab", BindingFlags.Instance | BindingFlags.NonPublic)!
            .SetValue(rope, Resources.Load<GameObject>("Prefabs/Link") ?? throw new InvalidOperationException("no Prefabs/Link"));
        var load = new GameObject("Load");
        load.Transform.Position = top.Transform.Position - new Vector3(0, 0.01f, 0); // the side the chain lays out to
        load.AddComponent<Rigidbody>().Mass = 0.1f;
        var weight = new GameObject("End", load.Transform).AddComponent<ConnectWeight>();
        // One frame runs before the ropes are touched, and both ends are initialised before
        // InitRopeConnect builds the links between them.
        host.Frame();
        rope.InitRope(false);
        weight.InitRope(false);
        rope.InitRopeConnect(weight, links);
        // Confirms that the chain was built with the requested number of links before its length
        // is taken as a measurement.
        Assert.Equal(links, rope.LinkBodies.Count);
        // Gives the joints time to push the pieces apart from their common starting point; a
        // shorter run could measure a chain that is still unfolding.
        host.RunSeconds(4);
        return top.Transform.Position.Y - weight.Transform.Position.Y;
    }

    /// <summary>
    /// Ties the tools' arithmetic to the physics: if the link prefab or the joints change length,
    /// SpanOf and LinksForSpan must follow, or generated ropes would start stretched or slack.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(40)]
    public void The_tools_take_a_chain_of_the_shipped_link_to_span_what_it_hangs_at(int links)
    {
        float span = HungSpan(links);
        // The limit of 2 mm is for the whole chain, so at 40 links the error per link must stay
        // below 0.05 mm.
        Assert.True(MathF.Abs(LevelModelWriter.SpanOf(links) - span) < 0.002f,
            $"{links} links hang {span:0.####} apart; the tools assume {LevelModelWriter.SpanOf(links):0.####}");
        // LinksForSpan must turn the measured span back into the same count. It still does so 9 mm
        // too far apart, but at 50 mm it must answer -1, its sign that no whole number of links
        // fits.
        Assert.Equal(links, LevelModelWriter.LinksForSpan(span));
        Assert.Equal(links, LevelModelWriter.LinksForSpan(span + 0.009f));
        Assert.Equal(-1, LevelModelWriter.LinksForSpan(span + 0.05f));
    }
}
