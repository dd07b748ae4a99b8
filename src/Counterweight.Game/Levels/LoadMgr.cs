using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Levels;

/// <summary>A second level-model loader with the same behaviour as <see cref="NewLoader"/>; nothing in the game calls it.</summary>
public class LoadMgr : Singleton<LoadMgr>
{
    public List<Material> SkyMats = new();
    [NonSerialized] private Dictionary<int, GameObject> PlacedModels = new();
    [NonSerialized] private Dictionary<int, Material> SkyMatDics = new();

    protected override void Start() => SkyMaterialKeys.Register(SkyMats, SkyMatDics, nameof(LoadMgr));

    public GameObject? Load(int id)
    {
        var row = TableManager.Instance?.GetTableById<WiringTableTable>(id);
        if (row == null) return null;
        var placed = ResourceMgr.GetManager(LoadType.Resource)?.Load<GameObject>(row.PrefabPath, AssetType.Prefab);
        if (placed != null) PlacedModels[id] = placed;
        if (SkyMatDics.TryGetValue(id, out var sky)) RenderSettings.Skybox = sky;
        return placed;
    }

    public void Dispose(int id)
    {
        if (!PlacedModels.TryGetValue(id, out var placed)) return;
        EngineObject.Destroy(placed);
        PlacedModels.Remove(id);
    }
}
