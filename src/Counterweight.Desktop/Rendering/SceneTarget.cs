using System.Numerics;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Rendering;

/// <summary>
/// The 3D scene below full resolution: drawn into a smaller colour-and-depth target, then stretched over the
/// window with bilinear filtering before the UI is drawn at full size on top (text stays sharp).
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RL.RenderTexture2D m_Target;

    public int Width => m_Target.Texture.Width;
    public int Height => m_Target.Texture.Height;

    /// <summary>A target of <paramref name="percent"/> of the window's size each way; kept while that size holds.</summary>
    public void Begin(int screenWidth, int screenHeight, int percent)
    {
        int w = Math.Max(1, screenWidth * percent / 100), h = Math.Max(1, screenHeight * percent / 100);
        if (m_Target.Id == 0 || Width != w || Height != h)
        {
            Dispose();
            m_Target = RL.Raylib.LoadRenderTexture(w, h);
            RL.Raylib.SetTextureFilter(m_Target.Texture, RL.TextureFilter.Bilinear);
        }
        RL.Raylib.BeginTextureMode(m_Target);
    }

    /// <summary>Back to the window, with the scene stretched over it (render textures are stored upside down).</summary>
    public void EndAndDraw(int screenWidth, int screenHeight)
    {
        RL.Raylib.EndTextureMode();
        RL.Raylib.DrawTexturePro(m_Target.Texture, new RL.Rectangle(0, 0, Width, -Height), new RL.Rectangle(0, 0, screenWidth, screenHeight),
            Vector2.Zero, 0, RL.Color.White);
    }

    public void Dispose()
    {
        if (m_Target.Id != 0) RL.Raylib.UnloadRenderTexture(m_Target);
        m_Target = default;
    }
}
