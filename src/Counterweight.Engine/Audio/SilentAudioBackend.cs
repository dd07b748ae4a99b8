namespace Counterweight.Engine;

/// <summary>
/// The backend of headless runs and machines without a sound device: no sound, but every voice keeps
/// time, so a sound that is not looping stops after its clip's length and a paused one holds its place.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<Voice> m_Voices = new();

    public bool IsAudible => false;

    /// <summary>Voices not yet released (tests check that destroyed sources let theirs go).</summary>
    public int VoiceCount => m_Voices.Count;

    public IAudioVoice CreateVoice()
    {
        var v = new Voice(this);
        m_Voices.Add(v);
        return v;
    }

    public void Update(double deltaSeconds)
    {
        for (int i = 0; i < m_Voices.Count; i++) m_Voices[i].Clock.Advance(deltaSeconds);
    }

    public void Shutdown()
    {
        foreach (var v in m_Voices) v.Clock.Stop();
        m_Voices.Clear();
    }

    private sealed class Voice(SilentAudioBackend owner) : IAudioVoice
    {
        public readonly PlaybackClock Clock = new();
        public AudioPlayState State => Clock.State;
        public double Time { get => Clock.Position; set => Clock.Seek(value); }
        public void Play(AudioClip clip, double fromSeconds) => Clock.Play(clip, fromSeconds);
        public void Pause() => Clock.Pause();
        public void UnPause() => Clock.UnPause();
        public void Stop() => Clock.Stop();
        public void Configure(float volume, bool loop) => Clock.Loop = loop;

        public void Release()
        {
            Clock.Stop();
            owner.m_Voices.Remove(this);
        }
    }
}
