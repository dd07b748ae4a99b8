namespace Counterweight.Game.Levels;

/// <summary>The level-model loader the game manager uses.</summary>
public class NewLoader : LevelModelLoader<NewLoader>;
