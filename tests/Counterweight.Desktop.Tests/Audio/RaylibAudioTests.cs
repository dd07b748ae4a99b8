/*
 * Checks the raylib audio backend against the engine's own clock, on a machine with or without a
 * sound card. A headless host steps the world 0.02 s a frame, so each expected play position
 * follows from a count of frames and not from real time. Tests install the backend into the host's
 * world, play generated clips through AudioSource and read the state back; one needs no backend
 * and hands the engine's WAV bytes straight to raylib. Log lines are collected for the whole test,
 * because the fall back to silence shows as an info line.
 */
using Counterweight.Desktop.Audio;
using Counterweight.Engine;
using Raylib_cs;

namespace Counterweight.Desktop.Tests.Audio;

/// <summary>
/// The device backend as this machine offers it: with no sound card the game falls back to silence,
/// with one (or ALSA's null device) it plays through raylib. Either way sources keep the same time.
/// </summary>
[Collection("Audio device")]
public sealed class RaylibAudioTests : IDisposable
{
    /// <summary>
    /// 0.02 s a frame sets the arithmetic of the tests: 5 frames are 0.1 s and 50 frames are 1 s.
    /// Changing it moves every end and wrap they expect.
    /// </summary>
    private readonly HeadlessHost m_Host = new(frameTime: 0.02);
    private readonly List<(LogLevel Level, string Text)> m_Lines = new();

    public RaylibAudioTests()
    {
        Log.WriteToConsole = false;
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        // Shut down while the world the backend was installed in still exists, and only then
        // dispose the host. This also runs after tests that installed nothing or had already shut
        // down.
        RaylibAudio.Shutdown();
        Log.Written -= OnLog;
        m_Host.Dispose();
    }

    private void OnLog(LogLevel level, string text) => m_Lines.Add((level, text));

    /// <summary>
    /// A mono sine at 22050 samples a second, so 0.1 s gives 2205 samples. The peak of 8000 stays
    /// well inside the 16-bit range.
    /// </summary>
    private static AudioClip Clip(double seconds) =>
        AudioClip.Create("beep", Enumerable.Range(0, (int)(seconds * 22050)).Select(i => (short)(8000 * Math.Sin(i * 0.1))).ToArray(), 1, 22050)!;

    [Fact]
    public void Install_gives_the_device_or_silence_and_sources_keep_time_either_way()
    {
        var backend = RaylibAudio.Install(m_Host.World);

        Assert.Same(backend, AudioSystem.For(m_Host.World));
        // The expected value is asked of raylib itself, so the test passes on both kinds of
        // machine; only a silent one must also log its single notice.
        Assert.Equal((bool)Raylib.IsAudioDeviceReady(), backend.IsAudible);
        if (!backend.IsAudible)
            Assert.Single(m_Lines, l => l.Level == LogLevel.Info && l.Text.Contains("no sound device"));
        Assert.DoesNotContain(m_Lines, l => l.Level == LogLevel.Error);

        var once = new GameObject("Once").AddComponent<AudioSource>();
        var looped = new GameObject("Looped").AddComponent<AudioSource>();
        once.Clip = Clip(0.1);
        looped.Clip = Clip(0.1);
        looped.Loop = true;
        looped.Volume = 0.2f;
        once.Play();
        looped.Play();
        // Four frames make 0.08 s, still inside the 0.1 s clip; the fifth reaches its end and
        // stops the source that does not loop.
        m_Host.Frames(4);
        Assert.True(once.IsPlaying);
        m_Host.Frame();
        Assert.False(once.IsPlaying);

        looped.Pause();
        // Ten frames are 0.2 s, twice the clip's length, so a pause that let time run on would
        // have passed the end.
        m_Host.Frames(10);
        Assert.True(looped.IsPaused);
        looped.UnPause();
        m_Host.Frames(30);
        Assert.True(looped.IsPlaying);
        Assert.InRange(looped.Time, 0f, 0.1f);
    }

    [Fact]
    public void Long_clips_loop_and_seek_on_the_same_clock()
    {
        RaylibAudio.Install(m_Host.World);
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Clip = Clip(9.0); // long enough to be streamed on a device
        music.Loop = true;
        music.Play();
        m_Host.Frames(10);
        music.Time = 8.5f;
        // From 8.5 s one second leads to 9.5 s, which wraps at the 9 s length to the 0.5 s
        // asserted below.
        m_Host.Frames(50); // one second: round the end and on
        Assert.True(music.IsPlaying);
        Assert.Equal(0.5f, music.Time, 3);

        music.Loop = false;
        music.Time = 8.9f;
        // With looping off, 8.9 s plus five frames of 0.02 s reaches the 9 s end, so the source
        // stops instead of wrapping.
        m_Host.Frames(5);
        Assert.False(music.IsPlaying);
        EngineObject.Destroy(music.GameObject);
        m_Host.Frame();
    }

    [Fact]
    public void Shutdown_is_safe_twice_and_without_install()
    {
        RaylibAudio.Shutdown();
        RaylibAudio.Install(m_Host.World);
        var source = new GameObject("S").AddComponent<AudioSource>();
        source.Clip = Clip(0.2);
        source.Play();
        RaylibAudio.Shutdown();
        RaylibAudio.Shutdown();
        Assert.False(source.IsPlaying);
        m_Host.Frame(); // the world falls back to a silent backend
        source.Play();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Raylib_reads_the_engine_wav_writer_without_a_device()
    {
        var clip = Clip(0.5);
        var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Encode(clip));
        // The wave holds native memory that the garbage collector does not free, so it is unloaded
        // even when an assertion throws.
        try
        {
            Assert.True((bool)Raylib.IsWaveValid(wave));
            Assert.Equal((uint)clip.FrameCount, wave.SampleCount);
            Assert.Equal(22050u, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
            Assert.Equal(16u, wave.SampleSize);
        }
        finally { Raylib.UnloadWave(wave); }
    }
}
