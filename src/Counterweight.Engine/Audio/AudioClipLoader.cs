using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Counterweight.Engine;

/// <summary>
/// Loads clips for <see cref="Resources"/>: "Audios/2001" is assets/Audios/2001.wav. A file is decoded once
/// and the clip shared; a bad file is reported in one line and gives null.
/// </summary>
public static class AudioClipLoader
{
    // Per run: a clip decoded in one run is not the other run's object.
    private sealed class ClipCache : ConcurrentDictionary<string, AudioClip> { }
    private static ClipCache Cache => RunContext.Current.Cache<ClipCache>();

#pragma warning disable CA2255 // the engine's own loaders must be in place before the first Resources.Load
    [ModuleInitializer]
    internal static void RegisterWithResources() => Resources.Register(Load);
#pragma warning restore CA2255

    /// <summary>The clip at the resource path, or null when there is no such file or it cannot be read.</summary>
    public static AudioClip? Load(string path)
    {
        var file = Resources.FindFile(path, ".wav");
        if (file == null) return null;
        var full = Path.GetFullPath(file);
        if (Cache.TryGetValue(full, out var cached)) return cached;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"audio clip {path}: cannot read {full}: {e.Message}");
            return null;
        }
        AudioClip? clip;
        string? error;
        try { clip = WavFile.Decode(Path.GetFileName(path), bytes, out error); }
        catch (Exception e) // whatever a damaged file does to the reader, the game carries on without the clip
        {
            clip = null;
            error = $"{e.GetType().Name}: {e.Message}";
        }
        if (clip == null)
        {
            Log.Error($"audio clip {path}: {full}: {error}");
            return null;
        }
        return Cache.GetOrAdd(full, clip);
    }

    /// <summary>Forgets decoded clips (tests that rewrite files under the same name).</summary>
    public static void ClearCache() => Cache.Clear();
}
