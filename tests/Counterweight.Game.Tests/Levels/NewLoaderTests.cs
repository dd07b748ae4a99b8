/*
 * Tests how loading a level by id places its model and picks its sky, for NewLoader, for the older
 * Loader and for the rule that turns a material's name into level ids. The NewLoader tests build
 * the main scene, then take a loader from MakeLoader and call Load, which finds the model path in
 * the level's wiring table row. The sky is read back through RenderSettings, which is static and
 * outlives a single Load, so a test that expects no sky clears it first.
 */
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Levels;
using Counterweight.Game.Tests.Play;

namespace Counterweight.Game.Tests.Levels;

public class NewLoaderTests : LevelFixture
{
    /// <summary>
    /// The materials go in after the component exists, and the frame that follows registers them
    /// under their level ids, so a clash between two names is already reported when this returns.
    /// </summary>
    private NewLoader MakeLoader(params string[] skyNames)
    {
        var loader = new GameObject("NewLoader").AddComponent<NewLoader>();
        foreach (var name in skyNames) loader.SkyMats.Add(new Material(Color.Gray, name));
        Host.Frame();
        return loader;
    }

    [Fact]
    public void Load_places_a_named_copy_of_the_levels_model_and_sets_its_sky()
    {
        BuildMainScene();
        // Skybox1 serves ids 1 and 1001, Skybox2 serves 2 and 1002, and SkyboxA serves none, so
        // simply taking the first material would fail here.
        var loader = MakeLoader("SkyboxA", "Skybox1", "Skybox2");
        // Taking the stall also clears it, so the one expected after Load can only come from
        // building the model.
        Host.World.Time.TakeLoadStall(); // the scene's own
        var placed = loader.Load(1001)!;
        Assert.Equal("TwoRopes", placed.Name);
        Assert.Null(placed.Transform.Parent);
        Assert.Equal("Skybox1", RenderSettings.Skybox!.Name);
        Assert.Same(placed, loader.GetPlaced(1001));
        // Building the model blocked this frame: the window's next frame plays an ordinary length, not the build's.
        Assert.True(Host.World.Time.TakeLoadStall());
        loader.Load(1002);
        Assert.Equal("Skybox2", RenderSettings.Skybox!.Name);
    }

    [Fact]
    public void A_level_without_a_sky_material_keeps_the_previous_sky()
    {
        BuildMainScene();
        // Neither name gives 3 or 1003, so loading 1003 finds no material and leaves the sky that
        // 1001 set.
        var loader = MakeLoader("Skybox1", "SkyboxA");
        loader.Load(1001);
        loader.Load(1003);
        Assert.Equal("Skybox1", RenderSettings.Skybox!.Name);
    }

    [Fact]
    public void Loading_twice_keeps_both_copies_and_dispose_removes_only_the_recorded_one()
    {
        BuildMainScene();
        var loader = MakeLoader();
        var first = loader.Load(1001)!;
        var second = loader.Load(1001)!;
        // The second Load replaced the record for 1001, so Dispose reaches that copy only and the
        // first stays in the scene untracked.
        loader.Dispose(1001);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Null(loader.GetPlaced(1001));
        loader.Dispose(1001); // nothing recorded any more: no effect
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void An_unknown_level_places_nothing_and_a_missing_model_still_gets_its_sky()
    {
        BuildMainScene();
        var loader = MakeLoader("Skybox3");
        RenderSettings.Skybox = null;
        Host.World.Time.TakeLoadStall();
        Assert.Null(loader.Load(4242));
        Assert.False(Host.World.Time.TakeLoadStall(), "nothing was built");
        Assert.Null(RenderSettings.Skybox);

        // The row is changed in the live table before Load reads it. The sky does not depend on
        // the model: Load returns null, yet Skybox3 is set for 1003.
        var row = TableManager.Instance!.GetTableById<WiringTableTable>(1003)!;
        row.PrefabPath = "Models/Nope";
        Assert.Null(loader.Load(1003));
        Assert.Contains("Models/Nope load fail! assets/Models/Nope.json (no such file)", Errors);
        Assert.Equal("Skybox3", RenderSettings.Skybox!.Name);
    }

    [Fact]
    public void Two_materials_for_one_level_are_reported()
    {
        BuildMainScene();
        // Both names parse to 5 and so claim ids 5 and 1005.
        MakeLoader("Skybox5", "Skybox05");
        Assert.Contains(Errors, e => e.Contains("Skybox05", StringComparison.Ordinal));
    }

    [Fact]
    public void The_old_loader_places_templates_by_their_numeric_names()
    {
        BuildMainScene();
        GameObject template;
        using (World.Current.CreatingTemplates()) template = new GameObject("1001");
        var go = new GameObject("Loader");
        // The object stays inactive until both lists are filled, so the loader wakes with its
        // model and sky in place.
        go.SetActive(false);
        var loader = go.AddComponent<Loader>();
        loader.Models.Add(template);
        loader.SkyMats.Add(new Material(Color.Gray, "Night"));
        go.SetActive(true);
        var placed = loader.Load(1001)!;
        Assert.Equal("1001", placed.Name);
        // This loader accepts a sky whose name holds no number, which NewLoader could not match to
        // a level.
        Assert.Equal("Night", RenderSettings.Skybox!.Name);
        Assert.Null(loader.Load(1002));
    }

    /// <summary>
    /// What is left after removing "Skybox" must parse as a whole number n, which then gives the
    /// keys n and n + 1000: 7 gives 7 and 1007, -5 gives -5 and 995. Anything else, such as "7a",
    /// registers nothing.
    /// </summary>
    [Theory]
    [InlineData("Skybox7", new[] { 7, 1007 })]
    [InlineData(" Skybox 7 ", new[] { 7, 1007 })]   // white space around the number is allowed
    [InlineData("SkyboxSkybox12", new[] { 12, 1012 })] // every "Skybox" goes
    [InlineData("Skybox+3", new[] { 3, 1003 })]
    [InlineData("Skybox-5", new[] { -5, 995 })]
    [InlineData("SkyboxA", new int[0])]
    [InlineData("Skybox7a", new int[0])]
    [InlineData("Skybox", new int[0])]
    [InlineData("Skybox1.5", new int[0])]
    [InlineData("skybox7", new int[0])]               // the prefix is matched with its case
    public void A_sky_material_serves_the_level_ids_of_the_number_in_its_name(string name, int[] keys)
    {
        var mat = new Material(Color.Gray, name);
        var registered = new Dictionary<int, Material>();
        SkyMaterialKeys.Register(new List<Material> { mat }, registered, "test");
        // The keys are sorted because a dictionary promises no order; the expected arrays are
        // therefore written in ascending order.
        Assert.Equal(keys, registered.Keys.Order());
        Assert.All(registered.Values, m => Assert.Same(mat, m));
    }
}
