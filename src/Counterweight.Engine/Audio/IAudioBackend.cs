namespace Counterweight.Engine;

/// <summary>
/// Where audio sources send their sound: a device, or nothing at all. A world has one backend
/// (<see cref="AudioSystem.For"/>); it is advanced once a frame by the frame's unscaled duration.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Whether sound reaches a device (false for the silent backend).</summary>
    bool IsAudible { get; }

    /// <summary>A voice for one source; the source releases it when it is destroyed.</summary>
    IAudioVoice CreateVoice();

    /// <summary>Advances every voice; called once a frame, on the main thread.</summary>
    void Update(double deltaSeconds);

    /// <summary>Releases the device and uploaded clips; voices made by this backend fall silent and stop.</summary>
    void Shutdown();
}

/// <summary>The playback of one source: one clip at a time, with a position that the backend advances.</summary>
public interface IAudioVoice
{
    AudioPlayState State { get; }
    /// <summary>Position in the clip, in seconds; 0 when stopped.</summary>
    double Time { get; set; }
    /// <summary>Starts the clip from <paramref name="fromSeconds"/> (clamped into the clip).</summary>
    void Play(AudioClip clip, double fromSeconds);
    void Pause();
    void UnPause();
    void Stop();
    /// <summary>Volume 0..1 (0 while muted) and whether the clip repeats; applied at once, also while playing.</summary>
    void Configure(float volume, bool loop);
    /// <summary>The voice is not used again.</summary>
    void Release();
}

public enum AudioPlayState { Stopped, Playing, Paused }
