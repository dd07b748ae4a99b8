/*
 * Maps each resource path to a GPU texture that this class owns: TryGet loads on the first request
 * and answers from the dictionary afterwards, until Dispose unloads them all.
 */
using RL = Raylib_cs;

namespace Counterweight.Desktop.Rendering;

/// <summary>Textures by resource path (PNG under the assets folder), loaded on first use; a missing one is logged once.</summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// A null value records a failed load, so later requests neither search the disk nor log again.
    /// </summary>
    private readonly Dictionary<string, RL.Texture2D?> m_Textures = new();

    public bool TryGet(string path, out RL.Texture2D texture)
    {
        texture = default;
        if (string.IsNullOrEmpty(path)) return false;
        if (!m_Textures.TryGetValue(path, out var t))
        {
            var file = Engine.Resources.FindFile(path, ".png", ".jpg");
            if (file == null) Engine.Log.Error($"texture '{path}' not found under {Engine.Resources.Root}");
            else
            {
                var loaded = RL.Raylib.LoadTexture(file);
                if (loaded.Id != 0) { RL.Raylib.SetTextureFilter(loaded, RL.TextureFilter.Bilinear); t = loaded; }
                else Engine.Log.Error($"texture '{path}' could not be read");
            }
            // Stored on failure too; without this a missing file would be searched for on every
            // draw.
            m_Textures[path] = t;
        }
        if (t is not { } tex) return false;
        texture = tex;
        return true;
    }

    /// <summary>
    /// Must run while the graphics context still exists, since unloading calls into it.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in m_Textures.Values) if (t is { } tex) RL.Raylib.UnloadTexture(tex);
        m_Textures.Clear();
    }
}
