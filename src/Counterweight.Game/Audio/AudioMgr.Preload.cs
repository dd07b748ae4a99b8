using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Audio;

public partial class AudioMgr
{
    /// <summary>
    /// Reads every clip of the audio table when the sound service starts (at boot, or with the first level started
    /// directly): a clip read at its first sound made that moment of play (the first rope, the first crash, the
    /// verdict) allocate its whole file and samples, 50–230 KB each.
    /// </summary>
    private void PreloadTable()
    {
        var rows = TableManager.Instance?.GetTables<AudioTable>();
        if (rows == null) return;
        foreach (var row in rows)
            if (!string.IsNullOrEmpty(row.Path)) ClipFor(row.Path);
    }

    /// <summary>The clip at a path, loaded once; a clip that failed to load stays cached as missing, so the load is not tried again.</summary>
    private AudioClip? ClipFor(string path)
    {
        if (m_NameToAudioClip.TryGetValue(path, out var clip)) return clip;
        clip = ResourceMgr.GetManager(LoadType.Resource)?.Load<AudioClip>(path, AssetType.AudioClip);
        m_NameToAudioClip[path] = clip;
        return clip;
    }
}
