using System.Numerics;
using Counterweight.Engine;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Rendering;

/// <summary>
/// Work the first frames would otherwise do, done while the program is still starting: the shaders' first compile
/// on the software GL, the pictures read from disk and sampled once (llvmpipe lays a texture out for sampling at
/// its first draw: a help picture cost 7 ms in the frame that first showed it), and the upload of every mesh the
/// scene shows now. A level started straight away then spends its first frames on the level alone.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>
    /// Compiles the passes' shaders (once), loads and draws each picture once, uploads what the enabled renderers
    /// of the world draw (every detail the distance may pick) and draws the scene as it stands. Outside a frame:
    /// the warm-up's picture is cleared before it is ever shown.
    /// </summary>
    public void Prepare(World world, IEnumerable<string> pictures)
    {
        if (!m_WarmedUp) WarmUpDepthPass();
        UploadShown(RenderRegistry.Of(world));
        RL.Raylib.BeginDrawing();
        if (!m_WarmedUp) WarmUpScreenPasses();
        SampleOnce(pictures);
        RL.Raylib.ClearBackground(RL.Color.Black);
        RL.Raylib.EndDrawing();
        // One picture of the scene as it stands compiles every state the scene draws with, the sky's and the panels' too.
        Render(world);
    }

    /// <summary>Each picture drawn into one pixel; the clear that follows paints over it.</summary>
    private void SampleOnce(IEnumerable<string> pictures)
    {
        foreach (var path in pictures)
            if (m_Textures.TryGet(path, out var tex))
                RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, tex.Height), new RL.Rectangle(0, 0, 1, 1), Vector2.Zero, 0, RL.Color.White);
        RL.Rlgl.DrawRenderBatchActive();
        GlDirect.Finish();
    }

    /// <summary>The meshes (all details) and textures of the enabled renderers; each is uploaded once.</summary>
    public void UploadShown(RenderRegistry reg)
    {
        foreach (var r in reg.Renderers)
        {
            if (r.Filter?.SharedMesh is { } mesh)
            {
                m_Meshes.TryGet(mesh, out _);
                if (mesh.LowDetail != null) m_Meshes.TryGet(mesh.LowDetail, out _);
                if (mesh.ForShadows != mesh) m_Meshes.TryGet(mesh.ForShadows, out _);
            }
            if (r.SharedMaterial is { Texture.Length: > 0 } mat) m_Textures.TryGet(mat.Texture, out _);
        }
    }
}
