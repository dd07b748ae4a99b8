namespace Counterweight.Engine;

/// <summary>
/// The deterministic play position of one voice. Every backend keeps time with it, so a sound lasts its
/// clip's length in frame time whether or not a device is there: game logic sees the same answers everywhere.
/// </summary>
public sealed class PlaybackClock
{
    // Frame times summed in binary (and positions given as floats) are rarely exact; a position this close
    // to the end counts as the end. Well under one sample at any supported rate.
    private const double EndTolerance = 1e-6;

    public AudioClip? Clip { get; private set; }
    public AudioPlayState State { get; private set; }
    public bool Loop { get; set; }
    public double Position { get; private set; }

    public void Play(AudioClip clip, double fromSeconds)
    {
        Clip = clip;
        Position = Math.Clamp(fromSeconds, 0, clip.LengthSeconds);
        State = AudioPlayState.Playing;
    }

    public void Pause()
    {
        if (State == AudioPlayState.Playing) State = AudioPlayState.Paused;
    }

    public void UnPause()
    {
        if (State == AudioPlayState.Paused) State = AudioPlayState.Playing;
    }

    public void Stop()
    {
        State = AudioPlayState.Stopped;
        Position = 0;
    }

    /// <summary>Moves the position; outside the clip it is clamped.</summary>
    public void Seek(double seconds) => Position = Clip == null ? 0 : Math.Clamp(seconds, 0, Clip.LengthSeconds);

    /// <summary>Advances a playing clip; tells whether it wrapped round (looping) or ended (and stopped).</summary>
    public ClockEvent Advance(double deltaSeconds)
    {
        if (State != AudioPlayState.Playing || Clip == null) return ClockEvent.None;
        double length = Clip.LengthSeconds;
        Position += Math.Max(0, deltaSeconds);
        if (Position < length - EndTolerance) return ClockEvent.None;
        if (Loop && length > 0)
        {
            Position %= length;
            if (Position > length - EndTolerance) Position = 0;
            return ClockEvent.Wrapped;
        }
        Stop();
        return ClockEvent.Ended;
    }
}

public enum ClockEvent { None, Wrapped, Ended }
