using Counterweight.Engine;

namespace Counterweight.Game.Compliance;

/// <summary>
/// The end of play the compliance service ordered: from the frame the stop arrives nothing the player does reaches
/// the game, the stop notice stays up, and after <see cref="NoticeSeconds"/> of the run's time the client quits.
/// Quitting in the frame of the message would close the window before the notice was ever drawn.
/// </summary>
public sealed class ServiceStop
{
    /// <summary>How long the stop notice is up before the game quits, in seconds of the run's own clock.</summary>
    public const double NoticeSeconds = 2.0;

    private readonly World m_World;
    private readonly Action m_Quit;
    private double m_Elapsed;
    private bool m_Done;

    private ServiceStop(World world, Action quit)
    {
        m_World = world;
        m_Quit = quit;
    }

    /// <summary>Seconds the notice has been up so far.</summary>
    public double Elapsed => m_Elapsed;

    /// <summary>Blocks the input of <paramref name="world"/> now and runs <paramref name="quit"/> once the notice has been up long enough.</summary>
    public static ServiceStop Begin(World world, Action quit)
    {
        var stop = new ServiceStop(world, quit);
        // The input stays as it was in the last frame the player had: no new press, release, key or movement.
        world.Input.Source = HeldInput.Instance;
        // Counted from the next frame: the frame that brought the message has not shown the notice yet.
        world.FrameEnded += stop.OnFrameEnded;
        return stop;
    }

    private void OnFrameEnded()
    {
        if (m_Done) return;
        m_Elapsed += m_World.Time.UnscaledDeltaTime;
        if (m_Elapsed < NoticeSeconds - 1e-9) return;
        m_Done = true;
        m_World.FrameEnded -= OnFrameEnded;
        m_Quit();
    }

    /// <summary>An input source that reports nothing new: the frame keeps what it last held.</summary>
    private sealed class HeldInput : IInputSource
    {
        public static readonly HeldInput Instance = new();

        public void Poll(InputFrame frame) { }
    }
}
