namespace Counterweight.Engine;

/// <summary>Puts the engine services on a world: documents as scenes and prefabs, sprite loaders, tweens.</summary>
public static class EngineBootstrap
{
    /// <summary>Makes sure the engine's resource loaders are in place and gives the world its scene source and tween runner.</summary>
    public static void Install(World world)
    {
        RegisterLoaders();
        world.SceneSource ??= new DocumentSceneSource();
        world.Tweens ??= new TweenRunner();
    }

    /// <summary>(Re)registers the engine's own resource loaders: text, prefab templates, sprites, atlases.</summary>
    public static void RegisterLoaders()
    {
        Resources.Register(Documents.LoadTemplate);
        Resources.Register(SpriteLoaders.LoadSprite);
        Resources.Register(SpriteLoaders.LoadAtlas);
    }
}
