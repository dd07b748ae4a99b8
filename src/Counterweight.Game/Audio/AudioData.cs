using Counterweight.Engine;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Audio;

/// <summary>
/// One started sound on a pooled source. A non-looping sound ends by a timer task after the clip's length
/// (the source itself is not asked); that task is paused, resumed and removed together with the sound.
/// </summary>
public sealed class AudioData
{
    private readonly Action? callBack;
    private readonly AudioClip clip;
    private readonly AudioSource audioSource;
    private readonly bool loop;
    private readonly float volume;
    private bool pauce;
    private bool stop = true;

    public AudioData(AudioSource audioSource, AudioClip clip, bool loop, float volume, Action? callBack)
    {
        this.audioSource = audioSource;
        this.clip = clip;
        this.loop = loop;
        this.volume = volume;
        this.callBack = callBack;
    }

    public AudioClip Clip => clip;
    public AudioSource AudioSource => audioSource;
    public bool Loop => loop;
    public float Volume => volume;
    /// <summary>The end task is paused.</summary>
    public bool IsPaused => pauce;
    /// <summary>No end task is pending.</summary>
    public bool IsStopped => stop;

    // The timer service finds a task by its target and method; the callback is made once, not on every sound played.
    private Action? m_EndTask;
    private Action EndTask => m_EndTask ??= callBack != null ? FinishCallBack : PlayEnd;

    public void Play()
    {
        audioSource.Clip = clip;
        audioSource.PlayOnAwake = false;
        audioSource.Loop = loop;
        // The volume this sound is played at, scaled by the player's slider for its kind.
        audioSource.Volume = volume * (AudioMgr.Instance?.LevelOf(clip) ?? 1f);
        audioSource.Play();
        if (loop || !stop) return;
        TimeMgr.Instance?.AddTask(clip.Length, false, EndTask, false);
        stop = false;
    }

    public void Pauce()
    {
        audioSource.Pause();
        if (loop || pauce || stop) return;
        TimeMgr.Instance?.PauseTask(EndTask);
        pauce = true;
    }

    public void Resume()
    {
        audioSource.UnPause();
        if (loop || !pauce || stop) return;
        TimeMgr.Instance?.ResumeTask(EndTask);
        pauce = false;
    }

    public void Stop()
    {
        audioSource.Stop();
        if (loop || stop) return;
        TimeMgr.Instance?.RemoveTask(EndTask);
        stop = true;
    }

    public void FinishCallBack()
    {
        MyTools.Notify(callBack);
        PlayEnd();
    }

    public void PlayEnd()
    {
        pauce = false;
        stop = true;
        AudioMgr.Instance?.DisposeAudioSource(this);
    }
}
