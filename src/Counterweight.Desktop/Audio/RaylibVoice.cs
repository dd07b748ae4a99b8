/*
 * Plays one audio source by running a game-side clock and a raylib alias or stream side by side.
 * Each control call moves the clock first and then whichever device object is held, so State and
 * Time stay right even when the device has nothing to play. Play obtains the device object through
 * Prepare, which reuses it while the clip stays the same. Update must be called regularly: it
 * advances the clock, feeds streams and restarts looping sounds.
 */
using Counterweight.Engine;
using Raylib_cs;

namespace Counterweight.Desktop.Audio;

/// <summary>
/// One source's playback on the device: an alias of a clip's sound, or a stream of its own for long clips.
/// The clock is the truth for the game; the device follows it.
/// </summary>
internal sealed class RaylibVoice(RaylibAudioBackend owner) : IAudioVoice
{
    private readonly PlaybackClock m_Clock = new();
    /// <summary>
    /// The clip that the alias or stream was made from, null when neither is held. Prepare drops
    /// the old one before making the new, so a voice holds one of the two at most.
    /// </summary>
    private AudioClip? m_DeviceClip;
    private Sound m_Alias;
    private bool m_HasAlias;
    private Music m_Stream;
    private bool m_HasStream;
    /// <summary>
    /// Remembered so that a volume configured before the first Play reaches the device object made
    /// there.
    /// </summary>
    private float m_Volume = 1f;

    public AudioPlayState State => m_Clock.State;

    public double Time
    {
        get => m_Clock.Position;
        set
        {
            // The stream is then sent the clock's resulting position, not the raw value, so the
            // two agree.
            m_Clock.Seek(value);
            // Sounds cannot seek, so a short clip carries on where it is; streams jump.
            if (m_HasStream) Raylib.SeekMusicStream(m_Stream, (float)m_Clock.Position);
        }
    }

    public void Play(AudioClip clip, double fromSeconds)
    {
        // Started before the device is tried: if Prepare fails, the game still sees the clip
        // playing, only without sound.
        m_Clock.Play(clip, fromSeconds);
        if (!Prepare(clip)) return;
        if (m_HasStream)
        {
            Raylib.StopMusicStream(m_Stream);
            // Music is a struct passed to raylib by value, so the flag has to be set on this
            // field, which later updates pass on.
            m_Stream.Looping = m_Clock.Loop;
            Raylib.SetMusicVolume(m_Stream, m_Volume);
            Raylib.PlayMusicStream(m_Stream);
            if (m_Clock.Position > 0) Raylib.SeekMusicStream(m_Stream, (float)m_Clock.Position);
        }
        else
        {
            Raylib.StopSound(m_Alias);
            Raylib.SetSoundVolume(m_Alias, m_Volume);
            Raylib.PlaySound(m_Alias);
        }
    }

    public void Pause()
    {
        m_Clock.Pause();
        if (m_HasStream) Raylib.PauseMusicStream(m_Stream);
        else if (m_HasAlias) Raylib.PauseSound(m_Alias);
    }

    public void UnPause()
    {
        // Without this check, a stopped or playing voice could have its device resumed while the
        // clock says otherwise.
        if (m_Clock.State != AudioPlayState.Paused) return;
        m_Clock.UnPause();
        if (m_HasStream) Raylib.ResumeMusicStream(m_Stream);
        else if (m_HasAlias) Raylib.ResumeSound(m_Alias);
    }

    public void Stop()
    {
        m_Clock.Stop();
        StopDevice();
    }

    public void Configure(float volume, bool loop)
    {
        m_Volume = volume;
        m_Clock.Loop = loop;
        if (m_HasStream)
        {
            m_Stream.Looping = loop;
            Raylib.SetMusicVolume(m_Stream, volume);
        }
        else if (m_HasAlias) Raylib.SetSoundVolume(m_Alias, volume);
    }

    public void Release()
    {
        Unload();
        owner.Forget(this);
    }

    public void Update(double dt)
    {
        // The clock decides when a clip ends; the device is stopped then even if it still has
        // samples left.
        var e = m_Clock.Advance(dt);
        if (e == ClockEvent.Ended) { StopDevice(); return; }
        if (m_Clock.State != AudioPlayState.Playing) return;
        // raylib streams play only what has been buffered, so each update while playing must
        // refill them.
        if (m_HasStream)
        {
            Raylib.UpdateMusicStream(m_Stream);
        }
        else if (m_HasAlias && m_Clock.Loop && !Raylib.IsSoundPlaying(m_Alias))
        {
            // raylib sounds do not loop: the device ran out first, so start the next round and let the
            // clock follow the device.
            Raylib.PlaySound(m_Alias);
            m_Clock.Seek(0);
        }
    }

    public void Unload()
    {
        // Leaves the voice in the owner's list, because the backend calls this while looping over
        // that list; Release does the removal.
        m_Clock.Stop();
        DropDevice();
    }

    private void StopDevice()
    {
        // Only silences the device. The alias or stream stays loaded, so playing the same clip
        // again needs no new upload.
        if (m_HasStream) Raylib.StopMusicStream(m_Stream);
        else if (m_HasAlias) Raylib.StopSound(m_Alias);
    }

    private bool Prepare(AudioClip clip)
    {
        if (owner.IsShutDown) return false;
        // Compared by reference: another AudioClip object with equal samples gets its own device
        // object.
        if ((m_HasAlias || m_HasStream) && ReferenceEquals(m_DeviceClip, clip)) return true;
        DropDevice();
        var up = owner.Upload(clip);
        if (up == null) return false;
        if (up.IsStreamed) m_HasStream = owner.OpenStream(up, out m_Stream);
        else
        {
            m_Alias = Raylib.LoadSoundAlias(up.Sound);
            m_HasAlias = Raylib.IsSoundValid(m_Alias);
        }
        // Stays null when the device refused, so the next Play goes through the whole preparation
        // again.
        m_DeviceClip = m_HasAlias || m_HasStream ? clip : null;
        return m_DeviceClip != null;
    }

    private void DropDevice()
    {
        // The stream reads the clip's unmanaged bytes, so it must be unloaded before the backend
        // frees them; its Shutdown unloads the voices first for that reason.
        if (m_HasStream)
        {
            Raylib.StopMusicStream(m_Stream);
            Raylib.UnloadMusicStream(m_Stream);
            m_HasStream = false;
        }
        if (m_HasAlias)
        {
            Raylib.StopSound(m_Alias);
            Raylib.UnloadSoundAlias(m_Alias);
            m_HasAlias = false;
        }
        m_DeviceClip = null;
    }
}
