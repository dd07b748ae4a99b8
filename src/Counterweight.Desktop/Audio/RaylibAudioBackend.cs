using Counterweight.Engine;
using Raylib_cs;

namespace Counterweight.Desktop.Audio;

/// <summary>
/// Sound through raylib's device. Each clip is uploaded once as a sound; each voice plays an alias of it
/// (sharing the samples). Time is kept by the same clock as the silent backend, so game logic sees the
/// same lengths; the device follows it. raylib sounds do not loop, so a looping voice whose sound has
/// run out is restarted on the next update.
/// Only made by <see cref="RaylibAudio.Install"/> once the device is ready: aliases crash without one.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly List<Voice> m_Voices = new();
    private readonly List<AudioClip> m_Uploaded = new();
    private bool m_ShutDown;

    public bool IsAudible => !m_ShutDown;

    public IAudioVoice CreateVoice()
    {
        var v = new Voice(this);
        if (!m_ShutDown) m_Voices.Add(v);
        return v;
    }

    public void Update(double deltaSeconds)
    {
        for (int i = 0; i < m_Voices.Count; i++) m_Voices[i].Update(deltaSeconds);
    }

    public void Shutdown()
    {
        if (m_ShutDown) return;
        m_ShutDown = true;
        foreach (var v in m_Voices) v.Unload();
        m_Voices.Clear();
        foreach (var clip in m_Uploaded)
        {
            if (clip.BackendHandle is ClipSound cs && cs.Owner == this)
            {
                Raylib.UnloadSound(cs.Sound);
                clip.BackendHandle = null;
            }
        }
        m_Uploaded.Clear();
    }

    /// <summary>The clip's base sound, uploaded on first use; null if the upload failed.</summary>
    private ClipSound? Upload(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound mine && mine.Owner == this) return mine.Valid ? mine : null;
        var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Encode(clip));
        var handle = new ClipSound(this);
        if (Raylib.IsWaveValid(wave))
        {
            handle.Sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            handle.Valid = Raylib.IsSoundValid(handle.Sound);
        }
        if (!handle.Valid) Log.Error($"audio clip {clip.Name}: the sound device did not take it; it plays silently");
        clip.BackendHandle = handle;
        m_Uploaded.Add(clip);
        return handle.Valid ? handle : null;
    }

    private sealed class ClipSound(RaylibAudioBackend owner)
    {
        public readonly RaylibAudioBackend Owner = owner;
        public Sound Sound;
        public bool Valid;
    }

    private sealed class Voice(RaylibAudioBackend owner) : IAudioVoice
    {
        private readonly PlaybackClock m_Clock = new();
        private AudioClip? m_AliasClip;
        private Sound m_Alias;
        private bool m_HasAlias;
        private float m_Volume = 1f;

        public AudioPlayState State => m_Clock.State;

        public double Time
        {
            get => m_Clock.Position;
            // raylib sounds cannot seek: the device carries on, only the clock moves.
            set => m_Clock.Seek(value);
        }

        public void Play(AudioClip clip, double fromSeconds)
        {
            m_Clock.Play(clip, fromSeconds);
            if (!EnsureAlias(clip)) return;
            Raylib.StopSound(m_Alias);
            Raylib.SetSoundVolume(m_Alias, m_Volume);
            Raylib.PlaySound(m_Alias);
        }

        public void Pause()
        {
            m_Clock.Pause();
            if (m_HasAlias) Raylib.PauseSound(m_Alias);
        }

        public void UnPause()
        {
            if (m_Clock.State != AudioPlayState.Paused) return;
            m_Clock.UnPause();
            if (m_HasAlias) Raylib.ResumeSound(m_Alias);
        }

        public void Stop()
        {
            m_Clock.Stop();
            if (m_HasAlias) Raylib.StopSound(m_Alias);
        }

        public void Configure(float volume, bool loop)
        {
            m_Volume = volume;
            m_Clock.Loop = loop;
            if (m_HasAlias) Raylib.SetSoundVolume(m_Alias, volume);
        }

        public void Release()
        {
            Unload();
            owner.m_Voices.Remove(this);
        }

        public void Update(double dt)
        {
            var e = m_Clock.Advance(dt);
            if (!m_HasAlias) return;
            if (e == ClockEvent.Ended) { Raylib.StopSound(m_Alias); return; }
            if (m_Clock.State == AudioPlayState.Playing && m_Clock.Loop && !Raylib.IsSoundPlaying(m_Alias))
            {
                // The device ran out first: start the next round and let the clock follow the device.
                Raylib.PlaySound(m_Alias);
                m_Clock.Seek(0);
            }
        }

        public void Unload()
        {
            m_Clock.Stop();
            DropAlias();
        }

        private bool EnsureAlias(AudioClip clip)
        {
            if (owner.m_ShutDown) return false;
            if (m_HasAlias && ReferenceEquals(m_AliasClip, clip)) return true;
            DropAlias();
            var baseSound = owner.Upload(clip);
            if (baseSound == null) return false;
            m_Alias = Raylib.LoadSoundAlias(baseSound.Sound);
            m_HasAlias = Raylib.IsSoundValid(m_Alias);
            m_AliasClip = m_HasAlias ? clip : null;
            return m_HasAlias;
        }

        private void DropAlias()
        {
            if (!m_HasAlias) return;
            Raylib.StopSound(m_Alias);
            Raylib.UnloadSoundAlias(m_Alias);
            m_HasAlias = false;
            m_AliasClip = null;
        }
    }
}
