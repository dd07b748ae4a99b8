namespace Counterweight.Game.Levels;

/// <summary>A second level-model loader with the same behaviour as <see cref="NewLoader"/>; nothing in the game calls it.</summary>
public class LoadMgr : LevelModelLoader<LoadMgr>;
