/*
 * Feeds the document loader broken scenes, prefabs and bytes and checks two promises: the failure
 * is reported in a way that leads to the exact place, and nothing changes in the open world. Most
 * tests create an object called "Before", try the load and then look for that object again. The
 * scene cases live in a table of JSON text and message fragments, all run by one theory.
 */
namespace Counterweight.Engine.Tests.Documents;

/// <summary>
/// xUnit creates a new instance for each case, and with it the fixture's world, log and assets
/// folder, so errors and objects of one case cannot leak into the next.
/// </summary>
public sealed class DocumentErrorTests : DocumentFixture
{
    // Each bad scene has a good first object, so a half-way load would leave it behind.
    private const string Good = """{ "name": "Good", "components": [ { "type": "DocProbe", "fields": { "Label": "good" } } ] }""";

    /// <summary>
    /// Each row is a document and the fragments that must all appear in its one error line. The
    /// fragments pin the place as well as the cause: [1, "x"] is reported at 'Numbers[1]', a nested
    /// object as 'Root/Kid', and an object without a name by its index, 'objects[1]'. The mode "2"
    /// must be refused although .NET's enum parsing would accept a number in a string. 1e39 fits a
    /// double but not a float, whose limit is about 3.4e38; 1e400 and 1e309 exceed even a double.
    /// </summary>
    public static TheoryData<string, string[]> BadScenes => new()
    {
        { """{ "objects": [ { "name": "Good", } """, ["assets/Scenes/Bad.json", "not valid JSON", "line 1"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "children": [ { "name": "Kid", "components": [ { "type": "NoSuchThing" } ] } ] } ] }""",
            ["assets/Scenes/Bad.json", "'Root/Kid'", "components[0].type", "unknown component type 'NoSuchThing'"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocTwin" } ] } ] }""",
            ["'Root'", "ambiguous", "TwinA", "TwinB"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocProbe", "fields": { "Cuont": 1 } } ] } ] }""",
            ["'Root (DocProbe)'", "field 'Cuont'", "no data field"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocProbe", "fields": { "Count": "seven" } } ] } ] }""",
            ["'Root (DocProbe)'", "field 'Count'", "expected a number"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocProbe", "fields": { "Count": 1.5 } } ] } ] }""",
            ["field 'Count'", "not a whole number"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocProbe", "fields": { "Mode": "Explode" } } ] } ] }""",
            ["field 'Mode'", "'Explode' is not a ProbeMode"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocProbe", "fields": { "Mode": "2" } } ] } ] }""",
            ["field 'Mode'", "'2' is not a ProbeMode"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocProbe", "fields": { "Numbers": [1, "x"] } } ] } ] }""",
            ["field 'Numbers[1]'", "expected a number"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocProbe", "fields": { "Settings": { "Cnt": 1 } } } ] } ] }""",
            ["field 'Settings.Cnt'", "ProbeSettings has no field 'Cnt'"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocProbe", "fields": { "Focus": { "ref": "nobody" } } } ] } ] }""",
            ["'Root (DocProbe)'", "field 'Focus'", "no object or component with id 'nobody'"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocProbe", "fields": { "ByPath": { "path": "Good/Nope" } } } ] } ] }""",
            ["field 'ByPath'", "no object at path 'Good/Nope'"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocProbe", "fields": { "Marker": { "ref": "g" } } } ] }, { "name": "G", "id": "g" } ] }""",
            ["field 'Marker'", "has no DocMarker"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocProbe", "fields": { "Table": { "asset": "Jsons/Missing" } } } ] } ] }""",
            ["field 'Table'", "asset 'Jsons/Missing'"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocProbe", "fields": { "Explosive": 1 } } ] } ] }""",
            ["field 'Explosive'", "setting it failed: no explosives"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocBroken" } ] } ] }""",
            ["'Root (DocBroken)'", "cannot be created: broken on purpose"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocMarker", "enabled": false } ] } ] }""",
            ["field 'enabled'", "not a behaviour"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "position": [1, 2] } ] }""", ["'Root'", "field 'position'", "3 numbers"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "postion": [1, 2, 3] } ] }""", ["'Root'", "field 'postion'", "unknown key"] },
        { $$"""{ "objects": [ {{Good}}, { "id": "x" } ] }""", ["'objects[1]'", "field 'name'"] },
        { $$"""{ "objects": [ {{Good}}, { "prefab": "Prefabs/Nothing", "name": "P" } ] }""", ["'P'", "field 'prefab'", "could not be loaded"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "A", "id": "d" }, { "name": "B", "id": "d" } ] }""", ["'B'", "field 'id'", "used twice"] },
        // Numbers too large for their type would reach the physics as infinities.
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "position": [1, -1e400, 3] } ] }""", ["'Root'", "field 'position'", "-1e400 is not a finite number"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocProbe", "fields": { "Speed": 1e400 } } ] } ] }""",
            ["field 'Speed'", "1e400 is not a finite number"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocProbe", "fields": { "Speed": 1e39 } } ] } ] }""",
            ["field 'Speed'", "1e39 is not a finite number (Single)"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocProbe", "fields": { "Precise": -1e309 } } ] } ] }""",
            ["field 'Precise'", "-1e309 is not a finite number"] },
        { $$"""{ "objects": [ {{Good}}, { "name": "Root", "components": [ { "type": "DocProbe", "fields": { "Offset": [0, 1e39, 0] } } ] } ] }""",
            ["field 'Offset'", "1e39 is not a finite number"] },
    };

    [Fact]
    public void A_document_that_is_not_UTF8_is_one_error_naming_the_file_and_the_byte_and_loads_nothing()
    {
        var before = new GameObject("Before");
        var text = """{ "objects": [ { "name": "Bad?name" } ] }""";
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        // The text is plain ASCII, so the index of a character is also its byte offset, here 29.
        int at = text.IndexOf('?');
        // 0xFE occurs nowhere in valid UTF-8, so decoding has to stop at exactly this byte.
        bytes[at] = 0xFE;
        m_Assets.WriteBytes("Scenes/Bad.json", bytes);

        Assert.False(m_Host.World.LoadScene("Bad"));

        var error = Assert.Single(m_Log.Errors);
        // The message must begin with the file and offset; a decoder that put a replacement
        // character in place of the byte would load the scene and report nothing.
        Assert.StartsWith($"assets/Scenes/Bad.json: not UTF-8 text (invalid byte at offset {at})", error);
        Assert.Same(before, GameObject.Find("Before"));
        Assert.Single(m_Host.World.ActiveScene.RootObjects);
    }

    /// <summary>
    /// Runs every row of the table through the same steps: open world, failed load, one error line,
    /// untouched world. A new kind of mistake needs only a new row.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_bad_scene_logs_one_line_naming_the_place_and_loads_nothing(string json, string[] expected)
    {
        var before = new GameObject("Before");
        m_Assets.Write("Scenes/Bad.json", json);

        Assert.False(m_Host.World.LoadScene("Bad"));

        // Only lines that name the scene file are counted, so an error logged about another asset
        // does not break the rule of one line per bad scene.
        var errors = m_Log.Errors.Where(e => e.Contains("Scenes/Bad.json")).ToList();
        var error = Assert.Single(errors);
        // A message taken over from an exception or a parser could bring its own line breaks.
        Assert.DoesNotContain('\n', error);
        foreach (var part in expected) Assert.Contains(part, error);
        // The scene that was open stays; nothing of the bad one was created or run.
        Assert.Same(before, GameObject.Find("Before"));
        Assert.Null(GameObject.Find("Good"));
        // The count also catches leftovers under other names, such as "Root", which the lookup of
        // "Good" would miss.
        Assert.Single(m_Host.World.ActiveScene.RootObjects);
        // The load has already failed; these frames would bring out an Awake or Start that had
        // merely been put off.
        m_Host.Frames(2);
        Assert.Empty(DocProbe.Events);
    }

    [Fact]
    public void A_missing_scene_is_one_clear_error_and_the_open_scene_stays()
    {
        var before = new GameObject("Before");
        Assert.False(m_Host.World.LoadScene("Nowhere"));
        // Here the whole log must hold just one entry, without a filter, since no file exists that
        // the message could name.
        Assert.Contains("Scene 'Nowhere' not found", Assert.Single(m_Log.Errors));
        Assert.Same(before, GameObject.Find("Before"));
    }

    [Fact]
    public void A_bad_prefab_is_null_and_reported_once_per_world()
    {
        // A prefab stands for a single object, so two roots make it invalid.
        m_Assets.Write("Prefabs/Two.json", """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""");
        // Building this one would need itself first and never end; the loader has to notice the
        // cycle.
        m_Assets.Write("Prefabs/Self.json", """{ "objects": [ { "prefab": "Prefabs/Self", "name": "Loop" } ] }""");

        Assert.Null(Resources.Load<GameObject>("Prefabs/Two"));
        // The second attempt gives null again but must add no line, which the single entry below
        // proves.
        Assert.Null(Resources.Load<GameObject>("Prefabs/Two"));
        Assert.Contains("exactly one object", Assert.Single(m_Log.Errors));

        Assert.Null(Resources.Load<GameObject>("Prefabs/Self"));
        // Searched for and not counted, because the log still holds the error about the first
        // prefab.
        Assert.Contains(m_Log.Errors, e => e.Contains("contains itself"));
    }

    [Fact]
    public void An_async_load_of_a_bad_scene_fails_without_touching_the_open_one()
    {
        var before = new GameObject("Before");
        m_Assets.Write("Scenes/Bad.json", """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""");
        var op = m_Host.World.LoadSceneAsync("Bad");
        // The operation is given three frames. Failure ends it like success does, so a caller
        // waiting on IsDone is not left hanging and must read Failed to tell the two apart.
        m_Host.Frames(3);
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Same(before, GameObject.Find("Before"));
    }
}
