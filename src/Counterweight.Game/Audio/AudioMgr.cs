using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Audio;

/// <summary>
/// Plays every sound of the game on a pool of audio sources reused first in, first out, with clips cached by
/// path; pauses, resumes and stops all sounds of one clip or all at once.
/// </summary>
public partial class AudioMgr : Singleton<AudioMgr>
{
    [NonSerialized] private Queue<AudioSource> m_FreeAudioSources = new();
    [NonSerialized] private Dictionary<AudioClip, List<AudioData>> m_AudioToAudioDatas = new();
    [NonSerialized] private Dictionary<string, AudioClip?> m_NameToAudioClip = new();
    [NonSerialized] private bool pauceAll;

    // The player's volume sliders, read from the settings when the first sound plays.
    [NonSerialized] private float m_MusicVolume = -1f;
    [NonSerialized] private float m_EffectsVolume = -1f;

    /// <summary>The music slider (0..1): scales the background music.</summary>
    public float MusicVolume => m_MusicVolume >= 0f ? m_MusicVolume : m_MusicVolume = Counterweight.Game.Data.GameSettings.MusicVolume;
    /// <summary>The effects slider (0..1): scales every other sound.</summary>
    public float EffectsVolume => m_EffectsVolume >= 0f ? m_EffectsVolume : m_EffectsVolume = Counterweight.Game.Data.GameSettings.EffectsVolume;

    /// <summary>Sets both sliders and applies them to every sound that is playing, at once.</summary>
    public void SetVolumes(float music, float effects)
    {
        m_MusicVolume = Math.Clamp(music, 0f, 1f);
        m_EffectsVolume = Math.Clamp(effects, 0f, 1f);
        foreach (var list in m_AudioToAudioDatas.Values)
            foreach (var data in list) data.AudioSource.Volume = data.Volume * LevelOf(data.Clip);
    }

    /// <summary>The slider that scales a clip: the music's for the background music, the effects' for the rest.</summary>
    public float LevelOf(AudioClip clip) => IsMusic(clip) ? MusicVolume : EffectsVolume;

    private bool IsMusic(AudioClip clip)
    {
        var row = TableManager.Instance?.GetTableById<AudioTable>(GlobalGameData.BmgId);
        return row?.Path != null && m_NameToAudioClip.TryGetValue(row.Path, out var music) && ReferenceEquals(music, clip);
    }

    /// <summary>Playing is switched off (the player's sound setting is off).</summary>
    public bool IsPauceAll => pauceAll;
    public int FreeSourceCount => m_FreeAudioSources.Count;
    public bool IsFree(AudioSource source) => m_FreeAudioSources.Contains(source);

    /// <summary>The sounds of a clip still registered, in start order (empty when none).</summary>
    public IReadOnlyList<AudioData> GetAudioDatas(AudioClip clip) =>
        m_AudioToAudioDatas.TryGetValue(clip, out var list) ? list : Array.Empty<AudioData>();

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        PreloadTable();
    }

    protected override void OnDestroy()
    {
        m_FreeAudioSources.Clear();
        m_AudioToAudioDatas.Clear();
        m_NameToAudioClip.Clear();
        base.OnDestroy();
    }

    public AudioData Play(AudioClip clip, bool loop, float volume, Action? callBack)
    {
        var source = GetFreeAudioSource();
        var data = new AudioData(source, clip, loop, volume, callBack);
        data.Play();
        if (!m_AudioToAudioDatas.TryGetValue(clip, out var list))
        {
            list = new List<AudioData>();
            m_AudioToAudioDatas[clip] = list;
        }
        list.Add(data);
        return data;
    }

    public void Play(int tableId, float volume, Action? callBack)
    {
        var row = TableManager.Instance?.GetTableById<AudioTable>(tableId);
        if (row != null) Play(row.Path, row.Loop == 1, volume, callBack);
    }

    public void Play(string path, bool loop, float volume, Action? callBack)
    {
        if (pauceAll) return;
        path ??= ""; // a table row without a path: reported by the loader like any missing clip
        var clip = ClipFor(path);
        if (clip != null) Play(clip, loop, volume, callBack);
    }

    public void Pauce(string path)
    {
        var list = RegisteredFor(path);
        if (list == null) return;
        foreach (var data in list) data.Pauce();
    }

    public void Resume(string path)
    {
        var list = RegisteredFor(path);
        if (list == null) return;
        foreach (var data in list) data.Resume();
    }

    public void Stop(int tableId)
    {
        var row = TableManager.Instance?.GetTableById<AudioTable>(tableId);
        if (row != null) Stop(row.Path);
    }

    public void Stop(string path)
    {
        var list = RegisteredFor(path);
        if (list == null) return;
        // Iterates over a copy, because DisposeAudioSource removes the entry from this same list
        // and would break the enumeration.
        foreach (var data in list.ToArray())
        {
            // Stopping first removes the pending end task, so the timer cannot end this sound
            // later, when its source may already be playing another.
            data.Stop();
            DisposeAudioSource(data);
        }
    }

    public void StopAll()
    {
        foreach (var list in m_AudioToAudioDatas.Values)
        {
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = list.Count - 1; i >= 0; i--)
            {
                list[i].Stop();
                list.RemoveAt(i);
            }
        }
    }

    public void PauceAll()
    {
        foreach (var list in m_AudioToAudioDatas.Values)
            for (int i = list.Count - 1; i >= 0; i--) list[i].Pauce();
        pauceAll = true;
    }

    public void ResumeAll()
    {
        pauceAll = false;
        foreach (var list in m_AudioToAudioDatas.Values)
            for (int i = list.Count - 1; i >= 0; i--) list[i].Resume();
    }

    /// <summary>
    /// The pool grows only when no source is free: two overlapping sounds need two sources, and a
    /// third started after one has ended reuses that one.
    /// </summary>
    public AudioSource GetFreeAudioSource() =>
        m_FreeAudioSources.Count > 0 ? m_FreeAudioSources.Dequeue() : GameObject.AddComponent<AudioSource>();

    public void DisposeAudioSource(AudioData data)
    {
        // A source already in the queue must not enter twice, or two later sounds would be handed
        // the same one.
        if (m_FreeAudioSources.Contains(data.AudioSource)) return;
        m_FreeAudioSources.Enqueue(data.AudioSource);
        if (m_AudioToAudioDatas.TryGetValue(data.Clip, out var list)) list.Remove(data);
    }

    /// <summary>
    /// Null, with a log line, when the path was never requested, its clip failed to load, or the
    /// clip was never played. A list stays registered after its last sound ends, so the result can
    /// also be empty.
    /// </summary>
    private List<AudioData>? RegisteredFor(string path)
    {
        path ??= "";
        if (!m_NameToAudioClip.TryGetValue(path, out var clip))
        {
            MyTools.Log(GlobalEnum.DebugColor.Normal, "找不到相关音频 ：" + path);
            return null;
        }
        if (clip == null || !m_AudioToAudioDatas.TryGetValue(clip, out var list))
        {
            MyTools.Log(GlobalEnum.DebugColor.Normal, "当前音频没有正在播放的组件 ：" + path);
            return null;
        }
        return list;
    }
}
