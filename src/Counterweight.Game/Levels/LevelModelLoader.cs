using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Levels;

/// <summary>Places the model of a level and switches the sky to the level's material; disposes of the model again.</summary>
public abstract class LevelModelLoader<T> : Singleton<T> where T : LevelModelLoader<T>, new()
{
    /// <summary>Sky materials named "Skybox" followed by a number (scene value).</summary>
    public List<Material> SkyMats = new();
    [NonSerialized] private Dictionary<int, GameObject> PlacedModels = new();
    [NonSerialized] private Dictionary<int, Material> SkyMatDics = new();

    protected override void Start() => SkyMaterialKeys.Register(SkyMats, SkyMatDics, GetType().Name);

    public GameObject? Load(int id)
    {
        var row = TableManager.Instance?.GetTableById<WiringTableTable>(id);
        if (row == null) return null;
        var placed = ResourceMgr.GetManager(LoadType.Resource)?.Load<GameObject>(row.PrefabPath, AssetType.Prefab);
        if (placed != null) { PlacedModels[id] = placed; Time.MarkLoadStall(); }
        if (SkyMatDics.TryGetValue(id, out var sky)) RenderSettings.Skybox = sky;
        return placed;
    }

    /// <summary>
    /// Reads and builds the level's model template (kept for the run, as every template is) without placing it,
    /// so that a later <see cref="Load"/> only copies it. Nothing is placed, no body is made: what a play
    /// computes does not change.
    /// </summary>
    public void Prepare(int id)
    {
        var row = TableManager.Instance?.GetTableById<WiringTableTable>(id);
        if (row != null && !string.IsNullOrEmpty(row.PrefabPath)) _ = Resources.Load<GameObject>(row.PrefabPath);
    }

    public void Dispose(int id)
    {
        if (!PlacedModels.TryGetValue(id, out var placed)) return;
        EngineObject.Destroy(placed);
        PlacedModels.Remove(id);
    }

    /// <summary>The model placed for a level id, or null.</summary>
    public GameObject? GetPlaced(int id) => PlacedModels.TryGetValue(id, out var placed) ? placed : null;
}
