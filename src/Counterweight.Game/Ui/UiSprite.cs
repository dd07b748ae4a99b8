using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Ui;

/// <summary>
/// Loads a picture by resource path through the game's loader, so a missing picture is logged as "... load fail!"
/// and the layout still opens; sprites of an atlas are "Atlas/Name".
/// </summary>
public static class UiSprite
{
    public static Sprite? Load(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var loader = ResourceMgr.GetManager(LoadType.Resource);
        bool inAtlas = Resources.FindFile(path, ".png") == null && path.Contains('/');
        return loader?.Load<Sprite>(path, inAtlas ? AssetType.Atlas : AssetType.Sprite);
    }
}

/// <summary>
/// Gives the image on its object the picture at <see cref="Path"/> when it is made. Without the picture the image
/// keeps its plain colour, or draws nothing when <see cref="HideWhenMissing"/> (an icon should not become a box).
/// </summary>
public sealed class UiSpriteRef : Behaviour
{
    public string Path = "";
    public bool HideWhenMissing = true;

    protected override void Awake()
    {
        var image = GetComponent<Image>();
        if (image == null) { Log.Error($"UiSpriteRef on {GameObject.Path}: no Image"); return; }
        var sprite = UiSprite.Load(Path);
        if (sprite != null) image.Sprite = sprite;
        else if (HideWhenMissing) image.Color = image.Color with { A = 0f };
    }
}
