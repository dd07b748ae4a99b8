using Counterweight.Engine;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Physics;

/// <summary>
/// What a structure's pieces ask of the stage being played: its game type (which decides how ropes and anchors
/// are held and joined), the link template ropes are built from and the root that broken-away pieces move under;
/// a rope that joins plays the stage's sound through it.
/// </summary>
public interface IPlayStage
{
    GameType GameType { get; }
    GameObject? Link { get; }
    Transform? SeparateRoot { get; }
    void PlayAudioTable(int tableId, float volume);
}

/// <summary>
/// Finds the current world's stage. The game manager answers, and it sits above physics, so it hands in how to
/// find it when it wakes; from then on an ask finds the manager exactly as the manager's own accessor does.
/// </summary>
public sealed class PlayStage
{
    private readonly Func<IPlayStage?> m_Find;

    private PlayStage(Func<IPlayStage?> find) => m_Find = find;

    /// <summary>The stage of the current world; null before its manager has woken, or once it is gone.</summary>
    public static IPlayStage? Current => World.Current.GetService<PlayStage>()?.m_Find();

    public static void Register(World world, Func<IPlayStage?> find) => world.SetService(new PlayStage(find));
}
