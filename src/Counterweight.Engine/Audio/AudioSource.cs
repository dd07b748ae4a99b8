namespace Counterweight.Engine;

/// <summary>
/// Plays a clip through the world's audio backend. Position and the playing flag come from the backend's
/// clock, so they behave the same with and without a sound device. Time runs unscaled (a slowed or paused
/// game does not slow its sound) and is counted at the end of each frame, the frame of the Play call included.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? m_Clip;
    [SerializeField] private float m_Volume = 1f;
    [SerializeField] private bool m_Loop;
    [SerializeField] private bool m_PlayOnAwake = true;
    [SerializeField] private bool m_Mute;

    private IAudioVoice? m_Voice;
    private IAudioBackend? m_VoiceBackend;
    private double m_StartAt;

    /// <summary>The clip to play; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(m_Clip, value)) return;
            Stop();
            m_Clip = value;
        }
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => m_Volume;
        set { m_Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); Configure(); }
    }

    // Hides only the engine's internal loop-registration flags, which the world reads through Behaviour.
    public new bool Loop { get => m_Loop; set { m_Loop = value; Configure(); } }

    /// <summary>Silences the source without stopping it; its position keeps moving.</summary>
    public bool Mute { get => m_Mute; set { m_Mute = value; Configure(); } }

    /// <summary>Start playing whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get => m_PlayOnAwake; set => m_PlayOnAwake = value; }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => m_Voice?.State == AudioPlayState.Playing && !IsStale;

    public bool IsPaused => m_Voice?.State == AudioPlayState.Paused && !IsStale;

    /// <summary>Position in seconds. Set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get
        {
            if (m_Voice != null && !IsStale && m_Voice.State != AudioPlayState.Stopped) return (float)m_Voice.Time;
            return (float)m_StartAt;
        }
        set
        {
            double t = m_Clip == null || float.IsNaN(value) ? 0 : Math.Clamp(value, 0, m_Clip.LengthSeconds);
            if (m_Voice != null && !IsStale && m_Voice.State != AudioPlayState.Stopped) m_Voice.Time = t;
            else m_StartAt = t;
        }
    }

    /// <summary>Starts the clip: from the beginning, or from a position set while stopped. A playing source restarts.</summary>
    public void Play()
    {
        if (m_Clip == null || IsDestroyed || GameObjectOrNull == null || World.IsTemplate(GameObject)) return;
        var voice = EnsureVoice();
        double from = voice.State == AudioPlayState.Stopped ? m_StartAt : 0;
        m_StartAt = 0;
        Configure();
        voice.Play(m_Clip, from);
    }

    /// <summary>Holds the position; <see cref="UnPause"/> continues from it.</summary>
    public void Pause()
    {
        if (m_Voice != null && !IsStale) m_Voice.Pause();
    }

    public void UnPause()
    {
        if (m_Voice != null && !IsStale) m_Voice.UnPause();
    }

    /// <summary>Stops and goes back to the beginning.</summary>
    public void Stop()
    {
        m_StartAt = 0;
        if (m_Voice != null && !IsStale) m_Voice.Stop();
    }

    protected internal override void OnEnable()
    {
        if (m_PlayOnAwake && m_Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroyRequested() => ReleaseVoice();

    protected internal override void OnDestroy() => ReleaseVoice();

    protected internal override void OnAfterClone()
    {
        // A copy shares the data, never the original's voice.
        m_Voice = null;
        m_VoiceBackend = null;
        m_StartAt = 0;
    }

    /// <summary>The world changed its backend since this voice was made: the old one no longer plays.</summary>
    private bool IsStale => m_VoiceBackend != null && !ReferenceEquals(m_VoiceBackend, AudioSystem.Current);

    private IAudioVoice EnsureVoice()
    {
        var backend = AudioSystem.Current;
        if (m_Voice != null && ReferenceEquals(m_VoiceBackend, backend)) return m_Voice;
        ReleaseVoice();
        m_VoiceBackend = backend;
        return m_Voice = backend.CreateVoice();
    }

    private void Configure()
    {
        if (m_Voice != null && !IsStale) m_Voice.Configure(m_Mute ? 0f : m_Volume, m_Loop);
    }

    private void ReleaseVoice()
    {
        var v = m_Voice;
        m_Voice = null;
        m_VoiceBackend = null;
        if (v == null) return;
        try { v.Release(); }
        catch (Exception e) { Log.Exception(e, "Audio voice release"); }
    }
}
