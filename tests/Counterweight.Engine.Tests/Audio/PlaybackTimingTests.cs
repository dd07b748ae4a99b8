/*
 * Steps a headless world frame by frame and checks an AudioSource's position and its playing and
 * paused states. No real time is waited for: an expected position is the number of frames times
 * 0.02 s, wrapped or clamped to the clip, and the clip lasts five frames. The constructor gives
 * each test a new host and one source, which the test starts itself.
 */
namespace Counterweight.Engine.Tests.Audio;

/// <summary>The silent backend keeps time on frame time: 0.02 s frames against a clip of 0.1 s.</summary>
public sealed class PlaybackTimingTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(frameTime: 0.02);
    private readonly AudioSource m_Source;

    public PlaybackTimingTests()
    {
        Log.WriteToConsole = false;
        m_Source = new GameObject("Speaker").AddComponent<AudioSource>();
        // Set after the source is already active, so nothing is playing when a test begins.
        m_Source.Clip = WavFixture.Clip(0.1);
    }

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void A_world_plays_silently_unless_a_backend_is_installed()
    {
        var backend = AudioSystem.For(m_Host.World);
        Assert.IsType<SilentAudioBackend>(backend);
        Assert.False(backend.IsAudible);
        Assert.Same(backend, AudioSystem.For(m_Host.World));
    }

    [Fact]
    public void A_sound_stops_on_the_frame_its_length_is_reached()
    {
        m_Source.Play();
        Assert.True(m_Source.IsPlaying);
        // Frames one to four reach 0.02 to 0.08 s; the fifth reaches 0.1 s, which ends the sound
        // and puts the position back to zero.
        for (int frame = 1; frame <= 4; frame++)
        {
            m_Host.Frame();
            Assert.True(m_Source.IsPlaying, $"frame {frame}");
            Assert.Equal(0.02f * frame, m_Source.Time, 4);
        }
        m_Host.Frame();
        Assert.False(m_Source.IsPlaying);
        Assert.Equal(0f, m_Source.Time);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_finishes_the_rest()
    {
        m_Source.Play();
        m_Host.Frames(2);
        m_Source.Pause();
        // 0.4 s is four times the clip, so a pause that let time run on would show. From 0.04 s,
        // 0.06 s remains: two frames still play and the third ends it.
        m_Host.Frames(20);
        Assert.False(m_Source.IsPlaying);
        Assert.True(m_Source.IsPaused);
        Assert.Equal(0.04f, m_Source.Time, 4);

        m_Source.UnPause();
        m_Host.Frames(2);
        Assert.True(m_Source.IsPlaying);
        m_Host.Frame();
        Assert.False(m_Source.IsPlaying);
    }

    [Fact]
    public void A_looping_sound_wraps_and_keeps_playing()
    {
        m_Source.Loop = true;
        m_Source.Play();
        m_Host.Frames(12); // 0.24 s: two rounds and 0.04 s
        Assert.True(m_Source.IsPlaying);
        Assert.Equal(0.04f, m_Source.Time, 4);

        // Turning the loop off lets the current round finish: from 0.04 s, three frames reach the
        // end.
        m_Source.Loop = false;
        m_Host.Frames(3);
        Assert.False(m_Source.IsPlaying);
    }

    [Fact]
    public void Stop_goes_back_to_the_start_and_play_restarts()
    {
        m_Source.Play();
        m_Host.Frames(3);
        m_Source.Stop();
        Assert.False(m_Source.IsPlaying);
        Assert.Equal(0f, m_Source.Time);
        m_Host.Frames(3);
        Assert.Equal(0f, m_Source.Time);

        m_Source.Play();
        m_Host.Frames(2);
        m_Source.Play(); // restarts from the beginning
        // Four frames after the restart stand at 0.08 s; without it the position would have passed
        // the end at 0.12 s.
        m_Host.Frames(4);
        Assert.True(m_Source.IsPlaying);
    }

    [Fact]
    public void A_position_set_while_stopped_is_where_play_starts()
    {
        m_Source.Time = 0.06f;
        Assert.Equal(0.06f, m_Source.Time, 4);
        m_Source.Play();
        m_Host.Frame();
        Assert.Equal(0.08f, m_Source.Time, 4);
        m_Host.Frame();
        Assert.False(m_Source.IsPlaying);

        m_Source.Time = 5f; // beyond the clip: clamped
        Assert.Equal(0.1f, m_Source.Time, 4);
    }

    [Fact]
    public void Muted_sources_keep_time()
    {
        m_Source.Mute = true;
        m_Source.Play();
        m_Host.Frames(3);
        Assert.True(m_Source.IsPlaying);
        Assert.Equal(0.06f, m_Source.Time, 4);
    }

    [Fact]
    public void Time_scale_does_not_slow_sound()
    {
        Time.TimeScale = 0f;
        m_Source.Play();
        // Exactly the clip's length in unscaled time; a clock that obeyed the zero scale would
        // still be at the start.
        m_Host.Frames(5);
        Assert.False(m_Source.IsPlaying);
    }

    /// <summary>
    /// NaN needs its own case because comparisons with it are false, so an ordinary minimum and
    /// maximum test lets it through.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_clamped(float given, float kept)
    {
        m_Source.Volume = given;
        Assert.Equal(kept, m_Source.Volume);
    }

    [Fact]
    public void Without_a_clip_nothing_plays_and_nothing_fails()
    {
        m_Source.Clip = null;
        m_Source.Play();
        m_Source.Pause();
        m_Source.UnPause();
        m_Source.Stop();
        // With no clip there is no length to move within, so the position stays at zero.
        m_Source.Time = 1f;
        m_Host.Frame();
        Assert.False(m_Source.IsPlaying);
        Assert.Equal(0f, m_Source.Time);
    }

    [Fact]
    public void Changing_the_clip_stops_the_source()
    {
        m_Source.Play();
        // The stop comes with the assignment itself, with no frame in between, and the new clip
        // does not start.
        m_Source.Clip = WavFixture.Clip(1);
        Assert.False(m_Source.IsPlaying);
    }
}
