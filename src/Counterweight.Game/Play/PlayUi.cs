using Counterweight.Engine;
using Counterweight.Game.Play.Scripting;

namespace Counterweight.Game.Play;

/// <summary>A panel the play opens and closes (a result panel, the level selection, the leave question).</summary>
public interface IPlayPanel
{
    void Open();
    void Close();
}

/// <summary>The HUD as the play drives it: the judging bar, and the hint button placed on it once.</summary>
public interface IPlayHud : IPlayPanel
{
    void ShowCheck(float progressValue);
    void HideCheck();
    /// <summary>Places the hint button on the HUD; false when the build has no layout for it.</summary>
    bool PlaceHints(out Behaviour? hints);
}

/// <summary>The notices at the top of the screen.</summary>
public interface IPlayTips : IPlayPanel
{
    void ShowTip(string info);
}

/// <summary>
/// The panels the play calls on, named as the UI root names them. The UI reads the play, so the play must not name
/// the UI's classes; it reaches them through this, and the UI root is what answers.
/// </summary>
public interface IPlayUi
{
    IPlayPanel? VictoryPanel { get; }
    IPlayPanel? EasyFailedPanel { get; }
    IPlayPanel? DifficultyFailedPanel { get; }
    IPlayPanel? LeaveLevelPanel { get; }
    IPlayPanel? SelectScenePanel { get; }
    IPlayHud? GamePanel { get; }
    IPlayTips? Tippanel { get; }
    void CloseAll();
    /// <summary>What a played-out solution's script asks of the game and the screen, as a player's script does.</summary>
    IScriptProbe NewScriptProbe();
    IScriptScreen NewScriptScreen();
}

/// <summary>
/// Finds the current world's UI root for the play. The root hands in how to find it when it wakes; from then on an
/// ask finds it exactly as the root's own accessor does.
/// </summary>
public sealed class PlayUi
{
    private readonly Func<IPlayUi?> m_Find;

    private PlayUi(Func<IPlayUi?> find) => m_Find = find;

    /// <summary>The UI root of the current world; null before it has woken, or once it is gone.</summary>
    public static IPlayUi? Current => World.Current.GetService<PlayUi>()?.m_Find();

    public static void Register(World world, Func<IPlayUi?> find) => world.SetService(new PlayUi(find));
}
