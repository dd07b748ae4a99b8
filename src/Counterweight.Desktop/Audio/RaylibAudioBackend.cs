using System.Runtime.InteropServices;
using Counterweight.Engine;
using Raylib_cs;

namespace Counterweight.Desktop.Audio;

/// <summary>
/// Sound through raylib's device. Short clips are uploaded once as a sound, and each voice plays an alias
/// of it (sharing the samples). Long clips (music) are streamed, one stream per voice, so that they loop
/// without a gap and can seek. Time is kept by the same clock as the silent backend, so game logic sees
/// the same lengths with or without a device.
/// Only made by <see cref="RaylibAudio.Install"/> once the device is ready: aliases crash without one.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Clips at least this long are streamed rather than held as a sound.</summary>
    public const double StreamFromSeconds = 8.0;

    private readonly List<RaylibVoice> m_Voices = new();
    private readonly List<AudioClip> m_Uploaded = new();

    public bool IsShutDown { get; private set; }

    public bool IsAudible => !IsShutDown;

    public IAudioVoice CreateVoice()
    {
        var v = new RaylibVoice(this);
        if (!IsShutDown) m_Voices.Add(v);
        return v;
    }

    internal void Forget(RaylibVoice voice) => m_Voices.Remove(voice);

    public void Update(double deltaSeconds)
    {
        for (int i = 0; i < m_Voices.Count; i++) m_Voices[i].Update(deltaSeconds);
    }

    public void Shutdown()
    {
        if (IsShutDown) return;
        IsShutDown = true;
        foreach (var v in m_Voices) v.Unload();
        m_Voices.Clear();
        foreach (var clip in m_Uploaded)
        {
            if (clip.BackendHandle is not ClipUpload up || up.Owner != this) continue;
            if (up.HasSound) Raylib.UnloadSound(up.Sound);
            if (up.WavBytes != null) NativeMemory.Free(up.WavBytes);
            clip.BackendHandle = null;
        }
        m_Uploaded.Clear();
    }

    /// <summary>What the device holds of a clip, made on first use; null if the device would not take it.</summary>
    internal ClipUpload? Upload(AudioClip clip)
    {
        if (clip.BackendHandle is ClipUpload mine && mine.Owner == this) return mine.Usable ? mine : null;
        var up = new ClipUpload(this);
        var bytes = WavFile.Encode(clip);
        if (clip.LengthSeconds >= StreamFromSeconds)
        {
            // Streams read the file as they play: the bytes must outlive every stream made from them.
            up.WavBytes = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            up.WavLength = bytes.Length;
            bytes.CopyTo(new Span<byte>(up.WavBytes, bytes.Length));
        }
        else
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
            if (Raylib.IsWaveValid(wave))
            {
                up.Sound = Raylib.LoadSoundFromWave(wave);
                up.HasSound = Raylib.IsSoundValid(up.Sound);
                Raylib.UnloadWave(wave);
            }
        }
        if (!up.Usable) Log.Error($"audio clip {clip.Name}: the sound device did not take it; it plays silently");
        clip.BackendHandle = up;
        m_Uploaded.Add(clip);
        return up.Usable ? up : null;
    }

    /// <summary>A new stream over a long clip's bytes.</summary>
    internal bool OpenStream(ClipUpload up, out Music music)
    {
        fixed (byte* ext = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, up.WavBytes, up.WavLength);
        return Raylib.IsMusicValid(music);
    }

    internal sealed class ClipUpload(RaylibAudioBackend owner)
    {
        public readonly RaylibAudioBackend Owner = owner;
        public Sound Sound;
        public bool HasSound;
        public byte* WavBytes;
        public int WavLength;
        public bool IsStreamed => WavBytes != null;
        public bool Usable => HasSound || IsStreamed;
    }
}
