/*
 * Checks the resource loader that ResourceMgr returns for LoadType.Resource: loads that succeed,
 * loads that fail, the path-splitting helpers and the callback forms. The base class builds the
 * headless host before this class's constructor asks for the loader, and its log handler fills
 * Errors, which the load tests read to see what was reported. The path helpers are static and are
 * tested without a load.
 */
using Counterweight.Engine;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Tests.Frame;

public sealed class ResourcesLoaderTests : SpineTestBase
{
    private readonly IResourceMgr m_Loader;

    public ResourcesLoaderTests() => m_Loader = ResourceMgr.GetManager(LoadType.Resource)!;

    [Fact]
    public void The_factory_hands_out_the_resource_store_loader_only()
    {
        Assert.Same(ResourcesLoader.Instance, m_Loader);
        Assert.Null(ResourceMgr.GetManager(LoadType.AssetBundle));
    }

    /// <summary>
    /// One frame has to run before the scene name is checked.
    /// </summary>
    [Fact]
    public void Loader_survives_scene_loads_from_its_first_frame()
    {
        Host.Frame();
        Assert.Equal("DontDestroyOnLoad", ResourcesLoader.Instance!.GameObject.Scene!.Name);
    }

    [Fact]
    public void Text_assets_load_shared_from_the_store()
    {
        var text = m_Loader.Load<TextAsset>("Jsons/TableConfig", AssetType.TextAsset);
        Assert.NotNull(text);
        Assert.Contains("WiringTableTable", text.Text);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The expected line is the path, " load fail! " and the file detail. Jsons/TableConfig asked
    /// for as a Sprite gives "Jsons/TableConfig load fail! assets/Jsons/TableConfig.png (no such
    /// file)", while an empty path leaves the line starting with the space. Comparing the whole
    /// list also proves that one error is logged, not several.
    /// </summary>
    [Theory]
    [InlineData("Models/X", AssetType.Prefab, "assets/Models/X.json (no such file)")]
    [InlineData("Jsons/TableConfig", AssetType.Sprite, "assets/Jsons/TableConfig.png (no such file)")] // there is an asset, of another class
    [InlineData("Icons/Nowhere/L3", AssetType.Atlas, "assets/Icons/Nowhere.json (no such file)")]
    [InlineData("Jsons/TableConfig", (AssetType)99, "assets/Jsons/TableConfig.json")]
    [InlineData("", AssetType.Prefab, "(no resource path given)")]
    public void A_failed_load_is_none_with_the_path_and_load_fail_then_the_file(string path, AssetType type, string file)
    {
        Assert.Null(m_Loader.Load<Sprite>(path, type));
        Assert.Equal(new[] { path + " load fail! " + file }, Errors);
    }

    [Fact]
    public void A_prefab_request_for_a_missing_template_places_nothing()
    {
        // Counted before the load, so root objects already in the scene don't matter.
        int before = Host.World.ActiveScene.RootObjects.Count;
        Assert.Null(m_Loader.Load<GameObject>("Models/X", AssetType.Prefab));
        Assert.Equal(before, Host.World.ActiveScene.RootObjects.Count);
    }

    /// <summary>
    /// The name is what follows the last slash: a trailing slash gives an empty name, and a path
    /// with no slash comes back whole.
    /// </summary>
    [Theory]
    [InlineData("Models/Level/Box", "Box")]
    [InlineData("Box", "Box")]
    [InlineData("Models/", "")]
    public void GetName_is_the_last_piece_of_the_path(string path, string name) =>
        Assert.Equal(name, ResourcesLoader.GetName(path));

    /// <summary>
    /// The split is at the last slash; without one, the whole path serves as both atlas and sprite.
    /// </summary>
    [Theory]
    [InlineData("Icons/Levels/L3", "Icons/Levels", "L3")]
    [InlineData("L3", "L3", "L3")]
    public void Atlas_paths_split_into_atlas_and_sprite(string path, string atlas, string sprite) =>
        Assert.Equal((atlas, sprite), ResourcesLoader.SplitAtlasPath(path));

    [Fact]
    public void Asynchronous_forms_return_at_once_without_calling_back()
    {
        // One counter serves the callbacks of both forms, and the three frames would let a
        // deferred call show up.
        int calls = 0;
        m_Loader.LoadAsync<TextAsset>("Jsons/TableConfig", AssetType.TextAsset, _ => calls++);
        m_Loader.LoadAsset<TextAsset>("Jsons/TableConfig", _ => calls++, true, () => calls++);
        Host.Frames(3);
        Assert.Equal(0, calls);
    }
}
