using Counterweight.Engine;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Rendering;

/// <summary>
/// Work the first frame would otherwise do, done while the program is still starting: the shaders' first compile
/// on the software GL and the upload of every mesh and texture the scene shows now. A level started straight away
/// then spends its first frames on the level alone.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>
    /// Compiles the passes' shaders (once) and uploads what the enabled renderers of the world draw, in every detail
    /// the distance may pick. Outside a frame: the warm-up's picture is cleared before it is ever shown.
    /// </summary>
    public void Prepare(World world)
    {
        if (!m_WarmedUp)
        {
            WarmUpDepthPass();
            RL.Raylib.BeginDrawing();
            WarmUpScreenPasses();
            RL.Raylib.ClearBackground(RL.Color.Black);
            RL.Raylib.EndDrawing();
        }
        UploadShown(RenderRegistry.Of(world));
        // One picture of the scene as it stands compiles every state the scene draws with, the sky's and the panels' too.
        Render(world);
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
