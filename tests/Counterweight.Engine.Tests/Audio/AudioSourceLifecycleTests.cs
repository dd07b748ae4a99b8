/*
 * Checks how an AudioSource follows the life of its GameObject: enabling, disabling, destruction,
 * copying from a template and a change of backend. Each test gets its own headless world with a
 * SilentAudioBackend installed before any source exists, so VoiceCount on m_Backend shows which
 * voices are held. Time moves only when a test steps the host, by 0.02 s a frame.
 */
namespace Counterweight.Engine.Tests.Audio;

public sealed class AudioSourceLifecycleTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(frameTime: 0.02);
    private readonly AudioClip m_Clip = WavFixture.Clip(0.5);
    private readonly SilentAudioBackend m_Backend = new();

    public AudioSourceLifecycleTests()
    {
        Log.WriteToConsole = false;
        AudioSystem.Install(m_Host.World, m_Backend);
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The object is switched off before the component is added, so the clip and PlayOnAwake are in
    /// place before the source is first enabled; the caller chooses that moment with SetActive.
    /// </summary>
    private AudioSource Inactive(out GameObject go, bool playOnAwake = true)
    {
        go = new GameObject("Speaker");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = m_Clip;
        source.PlayOnAwake = playOnAwake;
        return source;
    }

    [Fact]
    public void Play_on_awake_starts_when_the_source_is_enabled_and_only_then()
    {
        var auto = Inactive(out var a);
        var manual = Inactive(out var m, playOnAwake: false);
        Assert.False(auto.IsPlaying);

        a.SetActive(true);
        m.SetActive(true);
        Assert.True(auto.IsPlaying);
        Assert.False(manual.IsPlaying);
    }

    [Fact]
    public void Disabling_stops_and_enabling_again_replays()
    {
        var source = Inactive(out var go);
        go.SetActive(true);
        m_Host.Frames(5);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        // Five frames had taken the position to 0.1 s, so zero shows a restart and not a resume.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_destroyed_source_stops_at_once_and_lets_its_voice_go()
    {
        var source = Inactive(out var go);
        go.SetActive(true);
        m_Host.Frame();
        Assert.Equal(1, m_Backend.VoiceCount);

        EngineObject.Destroy(go);
        Assert.False(source.IsPlaying);
        // Playing ends with the Destroy call itself, but the voice is only checked after a further
        // frame.
        m_Host.Frame();
        Assert.Equal(0, m_Backend.VoiceCount);
        source.Play(); // a stale reference does nothing
        Assert.False(source.IsPlaying);
        Assert.Equal(0, m_Backend.VoiceCount);
    }

    [Fact]
    public void Copies_of_a_template_play_on_their_own_and_the_template_never_does()
    {
        GameObject template;
        using (m_Host.World.CreatingTemplates())
        {
            template = new GameObject("Jingle");
            var s = template.AddComponent<AudioSource>();
            s.Clip = m_Clip;
            s.Loop = true;
            s.Volume = 0.3f;
            // Play has no effect inside the template scope; the copies below start without any
            // Play call.
            s.Play();
            Assert.False(s.IsPlaying);
        }

        var first = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;
        m_Host.Frames(3);
        var second = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;

        Assert.True(first.IsPlaying);
        Assert.True(second.IsPlaying);
        Assert.True(second.Loop);
        Assert.Equal(0.3f, second.Volume);
        // Three frames of 0.02 s passed before the second copy was made, so the two positions
        // differ.
        Assert.Equal(0.06f, first.Time, 4);
        Assert.Equal(0f, second.Time);
        Assert.Equal(2, m_Backend.VoiceCount);
    }

    [Fact]
    public void Installing_another_backend_shuts_the_old_one_and_sources_move_over()
    {
        var source = Inactive(out var go);
        go.SetActive(true);
        var next = new SilentAudioBackend();
        AudioSystem.Install(m_Host.World, next);

        // Playback is not carried across: the source falls silent and takes a voice from the new
        // backend only at the next Play.
        Assert.Equal(0, m_Backend.VoiceCount);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(1, next.VoiceCount);
    }
}
