namespace Counterweight.Engine;

/// <summary>Puts the engine services on a world: documents as scenes and prefabs, sprite loaders, tweens.</summary>
public static class EngineBootstrap
{
    private static bool s_LoadersRegistered;

    /// <summary>Registers the resource loaders (once per process) and gives the world its scene source and tween runner.</summary>
    public static void Install(World world)
    {
        RegisterLoaders();
        world.SceneSource ??= new DocumentSceneSource();
        world.Tweens ??= new TweenRunner();
    }

    /// <summary>The engine's own resource loaders: prefab templates, sprites, atlases (text is always there).</summary>
    public static void RegisterLoaders()
    {
        if (s_LoadersRegistered) return;
        s_LoadersRegistered = true;
        Resources.Register(Documents.LoadTemplate);
        Resources.Register(SpriteLoaders.LoadSprite);
        Resources.Register(SpriteLoaders.LoadAtlas);
    }
}
