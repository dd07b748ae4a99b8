using Counterweight.Engine;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Compliance;

/// <summary>
/// The end of play the compliance service ordered: from the frame the stop arrives nothing the player does reaches
/// the game, the stop notice stays up, and <see cref="NoticeSeconds"/> of game time later the client quits.
/// Quitting in the frame of the message would close the window before the notice was ever drawn.
/// </summary>
public static class ServiceStop
{
    /// <summary>How long the stop notice is up before the game quits, in seconds of game time.</summary>
    public const float NoticeSeconds = 2f;

    /// <summary>Blocks the input of <paramref name="world"/> now and runs <paramref name="quit"/> once the notice has been up long enough.</summary>
    public static void Begin(World world, Action quit)
    {
        // The input stays as it was in the last frame the player had: no new press, release, key or movement.
        world.Input.Source = HeldInput.Instance;
        var timers = TimeMgr.Instance;
        if (timers == null) { quit(); return; }
        timers.AddTask(NoticeSeconds, false, quit, false);
    }

    /// <summary>An input source that reports nothing new: the frame keeps what it last held.</summary>
    private sealed class HeldInput : IInputSource
    {
        public static readonly HeldInput Instance = new();

        public void Poll(InputFrame frame) { }
    }
}
