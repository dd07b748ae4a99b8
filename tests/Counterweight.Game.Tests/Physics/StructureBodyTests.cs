/*
 * Checks the physical parts of a level one by one: cargo pieces, the model that carries them, the
 * terrain, mesh colliders and the selection outline. Tests build small object trees after
 * BuildMainScene and mostly hand contacts to them with SendTriggerEnter or SendCollisionEnter, so
 * no real fall is needed. The contact events are spent by a successful report, which is why
 * several tests subscribe again or check for null. Exceptions and messages logged along the way
 * are read from Errors.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Physics;
using Counterweight.Game.Tests.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Physics;

public class StructureBodyTests : LevelFixture
{
    /// <summary>A model with a holder and one cargo piece under it, the usual two levels down.</summary>
    private (Model Model, PackageItem Cargo) MakeModelWithCargo(string name = "M")
    {
        var model = new GameObject(name);
        model.AddComponent<BoxCollider>();
        // Model is added while the object has no children, so its LineRoot stays null; creating
        // the holder first would change what the first test sees.
        var m = model.AddComponent<Model>();
        var holder = new GameObject(name + "Holder", model.Transform);
        var cargo = new GameObject(name + "Cargo", holder.Transform);
        cargo.AddComponent<BoxCollider>();
        return (m, cargo.AddComponent<PackageItem>());
    }

    /// <summary>
    /// Makes a standalone collider whose object carries the given tag, ready to be passed as the
    /// other side of a contact.
    /// </summary>
    private static Collider ColliderTagged(string tag)
    {
        var go = new GameObject(tag + "Thing") { Tag = tag };
        return go.AddComponent<BoxCollider>();
    }

    [Fact]
    public void A_cargo_piece_rides_as_a_trigger_without_a_body_and_finds_its_model()
    {
        BuildMainScene();
        var (model, cargo) = MakeModelWithCargo();
        Host.Frame();
        Assert.Equal("PackageItem", cargo.GameObject.Tag);
        Assert.All(cargo.boxs, c => Assert.True(c.IsTrigger));
        Assert.Null(cargo.GetComponent<Rigidbody>());
        Assert.Same(model, cargo.ModelParent);
        Assert.Equal("Model", model.GameObject.Tag);
        Assert.NotNull(model.rb);
        Assert.NotNull(model.RotateComponent);
        Assert.Null(model.LineRoot); // it had no child yet when it was created

        // Here both children exist before Model is added, so LineRoot can be filled, and it takes
        // the first child rather than the second.
        var withChild = new GameObject("WithChild");
        var first = new GameObject("First", withChild.Transform);
        new GameObject("Second", withChild.Transform);
        Assert.Same(first, withChild.AddComponent<Model>().LineRoot);
    }

    [Fact]
    public void A_piece_without_any_collider_gets_a_trigger_box_of_its_own()
    {
        BuildMainScene();
        var piece = new GameObject("Bare").AddComponent<PackageItem>();
        // The piece had no collider when it was created, so the single entry in boxs is the one it
        // added for itself.
        var box = Assert.Single(piece.boxs);
        Assert.IsType<BoxCollider>(box);
        Assert.True(box.IsTrigger);
    }

    [Theory]
    [InlineData("Link")]
    [InlineData("Anchor")]
    public void Touching_a_link_or_an_anchor_never_reports(string tag)
    {
        BuildMainScene();
        var (_, cargo) = MakeModelWithCargo();
        int reports = 0;
        cargo.TouchTerrainNotify += () => reports++;
        cargo.GameObject.SendTriggerEnter(ColliderTagged(tag));
        Assert.Equal(0, reports);
    }

    [Fact]
    public void Touching_its_own_grandparent_never_reports_but_another_model_does_once()
    {
        BuildMainScene();
        var (model, cargo) = MakeModelWithCargo();
        var (other, _) = MakeModelWithCargo("Other");
        int reports = 0;
        cargo.TouchTerrainNotify += () => reports++;
        // The model sits two levels above the cargo and is ignored; the subscription must survive
        // this contact, or the next one could not report.
        cargo.GameObject.SendTriggerEnter(model.GetComponent<Collider>()!);
        Assert.Equal(0, reports);
        cargo.GameObject.SendTriggerEnter(other.GetComponent<Collider>()!);
        Assert.Equal(1, reports);
        // The report above has already emptied the event, so a terrain contact, which would
        // otherwise count, finds no subscriber.
        cargo.GameObject.SendTriggerEnter(ColliderTagged("Terrain"));
        Assert.Equal(1, reports);
        Assert.Null(cargo.TouchTerrainNotify);
    }

    [Fact]
    public void A_throwing_cargo_subscriber_stops_the_rest_and_leaves_the_report_unspent()
    {
        BuildMainScene();
        var (_, cargo) = MakeModelWithCargo();
        int reports = 0;
        // This subscriber comes first, so its exception ends the delegate call before the counter
        // runs. The event is emptied only after a call that completes, which is why it is still
        // set below.
        cargo.TouchTerrainNotify += () => throw new InvalidOperationException("boom");
        cargo.TouchTerrainNotify += () => reports++;
        var ground = ColliderTagged("Terrain");

        cargo.GameObject.SendTriggerEnter(ground);
        Assert.Equal(0, reports);
        Assert.NotNull(cargo.TouchTerrainNotify);
        Assert.Contains(Errors, e => e.Contains("boom"));

        // Plain assignment replaces both earlier subscribers, so the throwing one is gone and the
        // next contact counts exactly once.
        cargo.TouchTerrainNotify = () => reports++;
        cargo.GameObject.SendTriggerEnter(ground);
        Assert.Equal(1, reports);
        Assert.Null(cargo.TouchTerrainNotify);
    }

    [Fact]
    public void A_cargo_piece_lying_on_a_link_in_the_physics_world_stays_silent()
    {
        BuildMainScene();
        var (_, cargo) = MakeModelWithCargo();
        int reports = 0;
        cargo.TouchTerrainNotify += () => reports++;
        var link = new GameObject("Link") { Tag = "Link" };
        // Without gravity the link stays at the origin, where the cargo is too, and its box of 3
        // units a side overlaps the cargo. The contact then comes from the simulation itself, not
        // from a message sent by hand.
        link.AddComponent<Rigidbody>().UseGravity = false;
        link.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 3);
        Host.RunSeconds(0.2);
        Assert.Equal(0, reports);
    }

    [Fact]
    public void A_model_reports_collisions_only_in_Explorer_when_selectable_and_once_per_subscription()
    {
        BuildMainScene(GameType.Explorer);
        var (model, _) = MakeModelWithCargo();
        var hit = new Collision(ColliderTagged("Terrain"));
        int reports = 0;
        model.OnModelCollisionNotify += () => throw new InvalidOperationException("boom");
        model.OnModelCollisionNotify += () => reports++;
        model.GameObject.SendCollisionEnter(hit);
        // The first collision emptied the event, so this second one must add nothing.
        model.GameObject.SendCollisionEnter(hit);
        Assert.Equal(1, reports); // the throwing subscriber is logged and the next one still runs
        Assert.Contains(Errors, e => e.Contains("boom"));
        Assert.Null(model.OnModelCollisionNotify);

        // A fresh subscriber is needed because the earlier report emptied the event; without one
        // the count would stay at 1 even if CanSelect were ignored.
        model.OnModelCollisionNotify += () => reports++;
        model.CanSelect = false;
        model.GameObject.SendCollisionEnter(hit);
        Assert.Equal(1, reports);

        // CanSelect is restored first, so the game type is the only thing left that can hold the
        // report back.
        model.CanSelect = true;
        Mgr.GameType = GameType.Cut;
        model.GameObject.SendCollisionEnter(hit);
        Assert.Equal(1, reports);
    }

    [Fact]
    public void Breaking_away_moves_the_piece_under_the_separate_root_with_its_own_solid_body()
    {
        BuildMainScene();
        var (_, cargo) = MakeModelWithCargo();
        // Set before InitPhysics, so the equality below shows that changing the parent did not
        // shift the piece in the world.
        cargo.Transform.Position = new Vector3(1, 2, 3);
        cargo.InitPhysics();
        Assert.Same(SeparateRoot, cargo.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), cargo.Transform.Position);
        Assert.NotNull(cargo.rb);
        // As a trigger the loose piece would pass through the ground; it has to be solid to come
        // to rest on it.
        Assert.False(cargo.boxs[0].IsTrigger);
    }

    [Fact]
    public void Using_physics_switches_triggers_and_the_models_dynamics()
    {
        BuildMainScene();
        var (model, cargo) = MakeModelWithCargo();
        // The first argument drives the model (gravity on, kinematic off when true) and the second
        // sets the trigger flag on the cargo's own colliders. The orphan test below passes true
        // and false, which shows that the two are independent.
        cargo.UsePhysics(true, true);
        Assert.True(cargo.boxs[0].IsTrigger);
        Assert.True(model.UseGravity && model.rb!.UseGravity);
        // Model keeps its own flags next to those of its body, so both are checked to prove that
        // they stay in step.
        Assert.False(model.IsKinematic || model.rb.IsKinematic);
        cargo.UsePhysics(false, false);
        Assert.False(cargo.boxs[0].IsTrigger);
        Assert.True(model.IsKinematic && model.rb.IsKinematic);
        Assert.False(model.rb.UseGravity);
    }

    [Fact]
    public void A_piece_without_a_model_logs_and_only_changes_its_triggers()
    {
        BuildMainScene();
        var piece = new GameObject("Orphan").AddComponent<PackageItem>();
        piece.UsePhysics(true, false);
        // The box this piece made for itself started as a trigger, so false here proves that the
        // flag was applied although no model was found.
        Assert.False(piece.boxs[0].IsTrigger);
        // The message is compared as a whole entry of Errors, so its text has to match exactly.
        Assert.Contains("item parent 缺少model组件", Errors);
    }

    /// <summary>An added mesh collider takes the object's mesh; an authored one keeps whatever mesh it has, none included.</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_terrain_is_a_kinematic_continuous_body_with_a_mesh_collider(bool authoredCollider, bool takesFilterMesh)
    {
        BuildMainScene();
        var ground = new GameObject("Ground");
        var mesh = Resources.Load<Mesh>("Builtin/Plane")!;
        // The mesh is assigned before Terrain is added, because Terrain sets up its collider from
        // what the object holds at that moment.
        ground.AddComponent<MeshFilter>().SharedMesh = mesh;
        if (authoredCollider) ground.AddComponent<MeshCollider>();
        ground.AddComponent<Counterweight.Game.Physics.Terrain>();
        Assert.Equal("Terrain", ground.Tag);
        var body = ground.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.Equal(CollisionDetectionMode.Continuous, body.CollisionDetectionMode);
        // Exactly one mesh collider is expected in both cases: an authored one is used as it is,
        // not joined by a second.
        var collider = Assert.Single(ground.GetComponents<MeshCollider>());
        // The authored collider was given no mesh, so null is the right result for it even though
        // the filter has one.
        Assert.Equal(takesFilterMesh ? mesh : null, collider.SharedMesh);
    }

    [Fact]
    public void A_custom_mesh_collider_takes_the_objects_own_mesh()
    {
        BuildMainScene();
        var go = new GameObject("Shape");
        var mesh = Resources.Load<Mesh>("Builtin/Cube")!;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        // Nothing here adds a MeshCollider, so the one read below comes from CustomMeshCollider,
        // already filled with the filter's mesh.
        go.AddComponent<CustomMeshCollider>();
        Assert.Same(mesh, go.GetComponent<MeshCollider>()!.SharedMesh);
    }

    [Fact]
    public void An_existing_outline_is_kept_and_switching_is_immediate()
    {
        BuildMainScene();
        var go = new GameObject("Lit");
        // Added before SelectEntity, which has to adopt this outline as its Highlighter instead of
        // adding another.
        var outline = go.AddComponent<Outline>();
        var entity = go.AddComponent<SelectEntity>();
        Assert.Same(outline, entity.Highlighter);
        Assert.Single(go.GetComponents<Outline>());
        entity.ShowHighLight();
        // Showing twice and hiding once must end hidden, so calls are not counted against each
        // other, and no frame is run before the result is read.
        entity.ShowHighLight();
        entity.HideHightLight();
        Assert.False(outline.Enabled);
    }
}
