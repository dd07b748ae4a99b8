/*
 * Plays generated sound files through the audio manager and checks in simulated time when sounds
 * end, call back, pause and return their sources to the pool. The constructor writes three silent
 * files into a temporary folder and makes it the resource root, so paths such as "Audios/two"
 * resolve there. Each test starts sounds by path, lets time pass with Host.RunSeconds, and looks
 * at the registered sounds through the clip. Lengths are 0.5, 2 and 4 seconds, and the waits in
 * the tests depend on them.
 */
using Counterweight.Engine;
using Counterweight.Game.Audio;
using Counterweight.Game.Frame;
using Counterweight.Game.Tests.Frame;

namespace Counterweight.Game.Tests.Audio;

public class AudioMgrTests : SpineTestBase
{
    private readonly string m_Dir;
    private readonly AudioMgr m_Audio;

    public AudioMgrTests()
    {
        m_Dir = Directory.CreateTempSubdirectory("cw-audio-").FullName;
        Resources.Root = m_Dir;
        WriteWav("Audios/two", 2.0);
        WriteWav("Audios/short", 0.5);
        WriteWav("Audios/music", 4.0);
        m_Audio = AudioMgr.Instance!;
        Host.Frame();
    }

    /// <summary>
    /// The base is torn down before the folder the sounds came from is deleted. An I/O error while
    /// deleting is swallowed, so it can't fail a test, though the folder may stay behind.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes silence in one channel at 8000 samples a second: 0.5 s becomes 4000 zero samples. The
    /// path holds a subfolder, which has to exist before the file is written.
    /// </summary>
    private void WriteWav(string path, double seconds)
    {
        const int rate = 8000;
        var file = Path.Combine(m_Dir, path + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, WavFile.Encode(new short[(int)Math.Round(seconds * rate)], 1, rate));
    }

    private AudioClip Clip(string name) => Resources.Load<AudioClip>("Audios/" + name)!;

    /// <summary>
    /// The manager is asked by clip and not by path, so the name is loaded first. An empty list
    /// means that no sound of this clip is registered.
    /// </summary>
    private IReadOnlyList<AudioData> Sounds(string name) => m_Audio.GetAudioDatas(Clip(name));

    [Fact]
    public void A_sound_paused_for_three_seconds_ends_five_seconds_after_it_started()
    {
        // -1 stands for "not ended yet", which no real end time can equal.
        float endedAt = -1;
        float start = Time.TimeSinceStart;
        m_Audio.Play("Audios/two", false, 1f, () => endedAt = Time.TimeSinceStart - start);
        Host.RunSeconds(1);
        m_Audio.Pauce("Audios/two");
        Assert.True(Sounds("two")[0].IsPaused);
        Host.RunSeconds(3);
        Assert.Equal(-1, endedAt);
        m_Audio.Resume("Audios/two");
        // One second was played and three were paused, so one second is left and the end is due at
        // 5 s. The extra 0.1 s steps past it.
        Host.RunSeconds(1.1);
        Assert.InRange(endedAt, 4.95f, 5.05f);
        Assert.Empty(Sounds("two"));
    }

    [Fact]
    public void A_sound_that_plays_to_its_end_calls_back_once_and_its_source_goes_to_the_back_of_the_pool()
    {
        int calls = 0;
        m_Audio.Play("Audios/short", false, 1f, () => calls++);
        m_Audio.Play("Audios/two", false, 1f, null);
        var shortSource = Sounds("short")[0].AudioSource;
        var longSource = Sounds("two")[0].AudioSource;
        Assert.NotSame(shortSource, longSource);
        Host.RunSeconds(0.6);
        Assert.Equal(1, calls);
        Assert.True(m_Audio.IsFree(shortSource));
        // After 2.6 s in all, the two-second sound has ended too. The short sound's source came
        // back to the pool first, so it is the next one handed out.
        Host.RunSeconds(2);
        Assert.Equal(1, calls);
        Assert.Equal(2, m_Audio.FreeSourceCount);
        m_Audio.Play("Audios/short", false, 1f, null);
        Assert.Same(shortSource, Sounds("short")[0].AudioSource); // first in, first out
    }

    [Fact]
    public void A_sound_stopped_before_its_end_never_calls_back()
    {
        int calls = 0;
        m_Audio.Play("Audios/short", false, 1f, () => calls++);
        // The same path may play twice at once, each time with its own source; one Stop by path
        // ends both.
        m_Audio.Play("Audios/short", false, 1f, () => calls++);
        var sources = Sounds("short").Select(d => d.AudioSource).ToArray();
        m_Audio.Stop("Audios/short");
        Host.RunSeconds(1);
        Assert.Equal(0, calls);
        Assert.Empty(Sounds("short"));
        Assert.Equal(2, m_Audio.FreeSourceCount);
        Assert.All(sources, s => Assert.True(m_Audio.IsFree(s)));

        m_Audio.Play("Audios/short", false, 1f, null);
        Assert.Single(Sounds("short"));
    }

    [Fact]
    public void While_everything_is_paused_nothing_new_starts_and_resuming_starts_only_what_was_there()
    {
        m_Audio.Play("Audios/music", true, 0.5f, null);
        m_Audio.PauceAll();
        m_Audio.Play("Audios/short", false, 1f, null);
        m_Audio.Play("Audios/two", false, 1f, null);
        Assert.Empty(Sounds("short"));
        // A sound asked for during the pause is dropped, not queued, so resuming has only the
        // music to start.
        m_Audio.ResumeAll();
        Assert.Empty(Sounds("short"));
        Assert.True(Sounds("music")[0].AudioSource.IsPlaying);
    }

    [Fact]
    public void A_looping_sound_paused_and_resumed_continues_where_it_stopped()
    {
        m_Audio.Play("Audios/music", true, 0.5f, null);
        var source = Sounds("music")[0].AudioSource;
        Host.RunSeconds(1);
        m_Audio.PauceAll();
        float at = source.Time;
        Host.RunSeconds(1);
        Assert.Equal(at, source.Time, 3);
        m_Audio.ResumeAll();
        Host.RunSeconds(0.5);
        Assert.InRange(source.Time, at + 0.4f, at + 0.6f);
        Assert.True(Sounds("music")[0].IsStopped); // a looping sound has no end task
    }

    [Fact]
    public void Pausing_twice_pauses_the_end_once_and_resuming_an_unpaused_sound_only_unpauses()
    {
        int calls = 0;
        m_Audio.Play("Audios/short", false, 1f, () => calls++);
        var sound = Sounds("short")[0];
        // Resuming a sound that was not paused must leave its end task as it is.
        sound.Resume();
        Assert.False(sound.IsPaused);
        sound.Pauce();
        // The second pause must not add up with the first: the single Resume below has to be
        // enough to let the end arrive.
        sound.Pauce();
        Assert.True(sound.IsPaused);
        // Twice the length of the sound, so an end that was still running would have called back
        // by now.
        Host.RunSeconds(1);
        Assert.Equal(0, calls);
        sound.Resume();
        Host.RunSeconds(0.6);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Paths_never_played_or_missing_do_nothing_beyond_one_load_message()
    {
        m_Audio.Pauce("Audios/nothing");
        m_Audio.Resume("Audios/nothing");
        m_Audio.Stop("Audios/nothing");
        Assert.Empty(Errors);
        // Both plays fail to load, but the message may appear just once, and no source ends up in
        // the pool.
        m_Audio.Play("Audios/missing", false, 1f, null);
        m_Audio.Play("Audios/missing", false, 1f, null);
        Assert.Single(Errors, e => e == "Audios/missing load fail! assets/Audios/missing.wav (no such file)");
        Assert.Equal(0, m_Audio.FreeSourceCount);

        string? noPath = null; // a sound row whose path is missing from the data
        m_Audio.Play(noPath!, false, 1f, null);
        m_Audio.Stop(noPath!);
        // A null path prints as nothing, which is why the message starts with a space.
        Assert.Single(Errors, e => e == " load fail! (no resource path given)");
    }

    [Fact]
    public void Stop_all_stops_and_unregisters_every_sound()
    {
        int calls = 0;
        m_Audio.Play("Audios/music", true, 1f, null);
        m_Audio.Play("Audios/two", false, 1f, () => calls++);
        // The record is taken before the stop, because afterwards the manager no longer lists it.
        // It is needed to ask whether the end task has left the time manager.
        var two = Sounds("two")[0];
        m_Audio.StopAll();
        Assert.Empty(Sounds("music"));
        Assert.Empty(Sounds("two"));
        Assert.True(two.IsStopped);
        Assert.False(TimeMgr.Instance!.ContainsTask(two.FinishCallBack));
        Host.RunSeconds(2.5);
        Assert.Equal(0, calls);
    }
}
