/*
 * Loads scenes, prefabs and models written as JSON into a temporary assets folder and checks that
 * each value arrives in the right object, component or field. The fixture supplies the world, the
 * folder and the log; a test writes its documents first, loads them by name and then reads the
 * result through object lookup. The probe component records its lifecycle calls, which shows that
 * binding is complete before any of them runs.
 */
using System.Numerics;

namespace Counterweight.Engine.Tests.Documents;

public sealed class DocumentBindingTests : DocumentFixture
{
    /// <summary>
    /// The component refers to "me", an id on its own object that comes later in the text, so
    /// references cannot be resolved while reading on. Each copy of the prefab must point Self at
    /// itself and not at the template.
    /// </summary>
    private const string MarkerPrefab = """
        { "objects": [ { "name": "Point", "tag": "Point", "position": [0, 5, 0],
            "components": [ { "type": "DocMarker", "fields": { "Note": "from prefab", "Self": { "ref": "me" } } } ],
            "id": "me",
            "children": [ { "name": "Tip", "position": [0, 1, 0] } ] } ] }
        """;

    [Fact]
    public void Every_kind_of_value_reaches_its_field()
    {
        m_Assets.Write("Jsons/Table.json", """{"rows": 3}""");
        m_Assets.Write("Prefabs/Point.json", MarkerPrefab);
        // Covers the ways of writing a value in one scene. The first probe's type is given by its
        // full name and the second's by the short one, and several references point at objects
        // that appear further down.
        m_Assets.Write("Scenes/All.json", """
            { "objects": [
              { "name": "Mgr", "id": "mgr", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2], "layer": 5,
                "components": [ { "type": "Counterweight.Engine.Tests.Documents.DocProbe", "id": "main", "fields": {
                  "Label": "main", "Count": 7, "Speed": 2.5, "Precise": 0.125, "Flag": true, "Big": 9000000000,
                  "Mode": "Stage2", "Size": [1, 2], "Offset": [1, 2, 3], "Turn": [0, 0, 90],
                  "Tint": "#FF000080", "Other": [0, 1, 0], "Numbers": [1, 2, 3], "Words": ["a", "b"],
                  "Settings": { "Count": 4, "Label": "deep" }, "Maybe": null,
                  "Focus": { "ref": "focus" }, "FocusTransform": { "ref": "focus" }, "Partner": { "ref": "other" },
                  "Marker": { "ref": "focus" }, "ByPath": { "path": "Mgr/Focus" },
                  "Table": { "asset": "Jsons/Table" }, "Prefab": { "asset": "Prefabs/Point" },
                  "Markers": [ { "ref": "focus" }, { "ref": "mark" } ],
                  "m_Hidden": 11, "Property": 1.5 } } ],
                "children": [ { "name": "Focus", "id": "focus", "position": [0, 1, 0],
                  "components": [ { "type": "DocMarker", "id": "mark", "fields": { "Note": "focus" } } ] } ] },
              { "name": "Second", "active": false, "tag": "Extra",
                "components": [ { "type": "DocProbe", "id": "other", "enabled": false, "fields": { "Label": "other" } } ] }
            ] }
            """);

        Assert.True(m_Host.World.LoadScene("All"));
        // Checked before the fields, so that a binding error shows as its own message and not as a
        // puzzling wrong value.
        Assert.Empty(m_Log.Errors);
        var mgr = GameObject.Find("Mgr")!;
        var p = mgr.GetComponent<DocProbe>()!;
        var focus = mgr.Transform.Find("Focus")!.GameObject;

        Assert.Equal(new Vector3(1, 2, 3), mgr.Transform.LocalPosition);
        Assert.Equal(90f, mgr.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), mgr.Transform.LocalScale);
        Assert.Equal(5, mgr.Layer);
        Assert.Equal(("main", 7, 2.5f, 0.125, true, 9000000000L, ProbeMode.Stage2), (p.Label, p.Count, p.Speed, p.Precise, p.Flag, p.Big, p.Mode));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (p.Size, p.Offset));
        Assert.Equal(90f, Euler.FromQuaternion(p.Turn).Z, 3);
        // The last pair of hex digits is alpha: 0x80 is 128 of 255. The colour below it has three
        // numbers and gets an alpha of 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.Tint);
        Assert.Equal(new Color(0, 1, 0, 1), p.Other);
        Assert.Equal(new[] { 1, 2, 3 }, p.Numbers);
        Assert.Equal(new[] { "a", "b" }, p.Words);
        Assert.Equal((4, "deep"), (p.Settings!.Count, p.Settings.Label));
        Assert.Null(p.Maybe);
        Assert.Same(focus, p.Focus);
        Assert.Same(focus.Transform, p.FocusTransform);
        // The reference names an object but the field wants a component, so the binder takes the
        // DocMarker found on that object.
        Assert.Same(focus.GetComponent<DocMarker>(), p.Marker);
        Assert.Same(focus, p.ByPath);
        // One entry names the object and the other the component's own id; both lead to the same
        // marker.
        Assert.Equal(new[] { p.Marker, p.Marker }, p.Markers);
        // The text arrives exactly as written, not parsed and formatted again.
        Assert.Equal("""{"rows": 3}""", p.Table!.Text);
        // A private field marked SerializeField and a public property can be filled just like
        // public fields.
        Assert.Equal((11, 1.5f), (p.Hidden, p.Property));

        var second = m_Host.World.ActiveScene.RootObjects.Single(r => r.Name == "Second");
        Assert.False(second.ActiveSelf);
        Assert.Equal("Extra", second.Tag);
        var other = second.GetComponent<DocProbe>()!;
        // The id stands on a component here, of an inactive object that comes later in the scene,
        // and the reference still finds it.
        Assert.Same(other, p.Partner);
        Assert.False(other.Enabled);

        // A GameObject asset is the prefab's template: not in the scene, not found, copied by Instantiate.
        Assert.NotNull(p.Prefab);
        Assert.True(World.IsTemplate(p.Prefab!));
        Assert.Null(GameObject.FindWithTag("Point"));
        // Loading the path again gives the very object that was bound to the field, so there is
        // one shared template per prefab.
        Assert.Same(p.Prefab, Resources.Load<GameObject>("Prefabs/Point"));
        var copy = EngineObject.Instantiate(p.Prefab!);
        // The copy's Self was moved from the template to the copy. The tag search, which found
        // nothing a moment ago, now finds this copy.
        Assert.Same(copy, copy.GetComponent<DocMarker>()!.Self);
        Assert.Same(copy, GameObject.FindWithTag("Point"));
    }

    [Fact]
    public void A_placed_prefab_takes_the_overrides_and_refers_to_its_own_copy()
    {
        m_Assets.Write("Prefabs/Point.json", MarkerPrefab);
        m_Assets.Write("Scenes/Placed.json", """
            { "objects": [
              { "prefab": "Prefabs/Point", "name": "Point1", "id": "p1", "position": [1, 2, 0], "active": true },
              { "prefab": "Prefabs/Point", "name": "Point2", "rotation": [0, 0, 45] },
              { "name": "User", "components": [ { "type": "DocProbe", "fields": {
                  "Label": "user", "Marker": { "ref": "p1" }, "ByPath": { "path": "Point2/Tip" } } } ] } ] }
            """);

        Assert.True(m_Host.World.LoadScene("Placed"));
        Assert.Empty(m_Log.Errors);
        var p1 = GameObject.Find("Point1")!;
        var p2 = GameObject.Find("Point2")!;
        Assert.Equal(new Vector3(1, 2, 0), p1.Transform.LocalPosition);
        // Point2 gives no position, so it keeps the prefab's (0, 5, 0), while Point1 replaces it.
        // The same goes for the tag, which neither placement mentions.
        Assert.Equal(new Vector3(0, 5, 0), p2.Transform.LocalPosition);
        Assert.Equal(45f, p2.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal("Point", p2.Tag);
        Assert.Same(p1, p1.GetComponent<DocMarker>()!.Self);
        Assert.Same(p2, p2.GetComponent<DocMarker>()!.Self);
        var user = GameObject.Find("User")!.GetComponent<DocProbe>()!;
        // The id "p1" belongs to the placement, not to the prefab, so it picks out this copy's
        // marker. The path "Point2/Tip" reaches a child that only the prefab describes.
        Assert.Same(p1.GetComponent<DocMarker>(), user.Marker);
        Assert.Same(p2.Transform.Find("Tip")!.GameObject, user.ByPath);
    }

    [Fact]
    public void Creation_steps_run_after_all_fields_are_bound_in_hierarchy_order()
    {
        m_Assets.Write("Scenes/Order.json", """
            { "objects": [
              { "name": "A", "components": [ { "type": "DocProbe", "fields": { "Label": "a", "Count": 1, "Partner": { "ref": "c" } } } ],
                "children": [ { "name": "B", "components": [ { "type": "DocProbe", "fields": { "Label": "b", "Count": 2 } } ] } ] },
              { "name": "C", "components": [ { "type": "DocProbe", "id": "c", "fields": { "Label": "c", "Count": 3 } } ] } ] }
            """);

        Assert.True(m_Host.World.LoadScene("Order"));
        // A's Awake already prints its partner's label "c", although C wakes last: the fields of
        // the whole scene were set before the first Awake. B follows A because it is A's child,
        // and each component is enabled right after it wakes.
        Assert.Equal(new[]
        {
            "a.Awake(Count=1,Partner=c)", "a.OnEnable", "b.Awake(Count=2,Partner=-)", "b.OnEnable",
            "c.Awake(Count=3,Partner=-)", "c.OnEnable",
        }, DocProbe.Events);
        m_Host.Frame();
        // Start waits for the first frame; the six entries skipped are the Awake and OnEnable
        // calls checked above.
        Assert.Equal(new[] { "a.Start", "b.Start", "c.Start" }, DocProbe.Events.Skip(6));
    }

    [Fact]
    public void Loading_into_the_open_scene_adds_to_it_and_templates_never_run()
    {
        m_Assets.Write("Prefabs/Probe.json", """{ "objects": [ { "name": "P", "components": [ { "type": "DocProbe", "fields": { "Label": "tpl" } } ] } ] }""");
        m_Assets.Write("Models/Two.json", """{ "objects": [ { "name": "One" }, { "name": "Two" } ] }""");
        var existing = new GameObject("Existing");

        var template = Resources.Load<GameObject>("Prefabs/Probe");
        Assert.NotNull(template);
        // Two frames give the template's probe time to wake or start if it were treated as part of
        // the scene.
        m_Host.Frames(2);
        Assert.Empty(DocProbe.Events);

        var roots = Engine.Documents.LoadInto("Models/Two");
        Assert.Equal(new[] { "One", "Two" }, roots!.Select(r => r.Name));
        // The new roots are appended in document order after the object that was already there,
        // which stays.
        Assert.Equal(new[] { "Existing", "One", "Two" }, m_Host.World.ActiveScene.RootObjects.Select(r => r.Name));
        Assert.NotNull(existing);

        // A copy of the template runs like any scene object.
        EngineObject.Instantiate(template!);
        // No frame has run since the copy was made, so there is no Start entry yet.
        Assert.Equal(new[] { "tpl.Awake(Count=0,Partner=-)", "tpl.OnEnable" }, DocProbe.Events);
    }
}
