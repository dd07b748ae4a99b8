/*
 * Places level models by copying templates held in lists. Awake indexes the templates and their
 * skies by level number, so it must run before Load can find anything; Load records each copy
 * under its id, and Dispose uses that record to destroy it.
 */
using System.Globalization;
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Levels;

/// <summary>An older level-model loader working from editor lists of templates; nothing in the game calls it.</summary>
public class Loader : Singleton<Loader>
{
    public List<GameObject> Models = new();
    public List<Material> SkyMats = new();
    [NonSerialized] private Dictionary<int, GameObject> ModelDics = new();
    [NonSerialized] private Dictionary<int, GameObject> PlacedModels = new();
    [NonSerialized] private Dictionary<int, Material> SkyMatDics = new();

    // Replaces the service base: registers the templates by the number in their names.
    protected override void Awake()
    {
        if (Models == null || Models.Count == 0) return;
        for (int i = 0; i < Models.Count; i++)
        {
            var template = Models[i];
            // A name that is not a whole number, such as "12a", skips the template and its sky.
            // Skies pair by list position: with "12" at index 0, SkyMats[0] serves level 12.
            if (template == null || !int.TryParse(template.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) continue;
            ModelDics[n] = template;
            if (SkyMats != null && i < SkyMats.Count && SkyMats[i] != null) SkyMatDics[n] = SkyMats[i];
        }
    }

    public GameObject? Load(int id)
    {
        if (!ModelDics.TryGetValue(id, out var template)) return null;
        var placed = EngineObject.Instantiate(template);
        placed.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        placed.Name = id.ToString(CultureInfo.InvariantCulture);
        PlacedModels[id] = placed;
        // Ids above 2000 borrow the sky registered 1000 lower: 2005 uses 1005, while 2000 keeps
        // its own key. Without a match the current skybox stays.
        int key = id > 2000 ? id - 1000 : id;
        if (SkyMatDics.TryGetValue(key, out var sky)) RenderSettings.Skybox = sky;
        return placed;
    }

    public void Dispose(int id)
    {
        if (PlacedModels.TryGetValue(id, out var placed)) EngineObject.Destroy(placed);
    }

    public GameObject? LoadFromLocal(string path) =>
        ResourceMgr.GetManager(LoadType.Resource)?.Load<GameObject>(path, AssetType.Prefab);
}
