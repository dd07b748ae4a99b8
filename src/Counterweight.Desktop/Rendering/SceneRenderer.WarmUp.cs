using System.Numerics;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Rendering;

/// <summary>
/// A software GL (Mesa's llvmpipe) compiles each shader for the state it is drawn with on first use, which costs
/// tens of milliseconds. The first frame therefore draws a cube once through every pass (the light's depth map,
/// single and instanced; the lit surface, single and instanced; the outline hull), out of sight and cleared again,
/// so that the first hover outline or the first rope drawn in one call does not stall a frame of play.
/// </summary>
public sealed partial class SceneRenderer
{
    private bool m_WarmedUp;
    private Engine.Mesh? m_WarmUpCube;
    private readonly Matrix4x4[] m_WarmUpCopies = new Matrix4x4[InstanceBatches.MinInstances];

    private static readonly RL.Camera3D WarmUpCamera = new(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 45, RL.CameraProjection.Perspective);

    private bool WarmUpMesh(out RL.Mesh gpu)
    {
        m_WarmUpCube ??= Engine.BuiltinMeshes.Cube();
        for (int i = 0; i < m_WarmUpCopies.Length; i++) m_WarmUpCopies[i] = RL.Raymath.MatrixTranslate(i * 0.1f, 0, -4);
        return m_Meshes.TryGet(m_WarmUpCube, out gpu);
    }

    private void WarmUpDepthPass()
    {
        if (m_Shadow is not { Valid: true } || !WarmUpMesh(out var cube)) return;
        RL.Raylib.BeginTextureMode(m_Shadow.Target);
        RL.Raylib.BeginMode3D(WarmUpCamera);
        RL.Raylib.DrawMesh(cube, m_Depth, m_WarmUpCopies[0]);
        RL.Raylib.DrawMeshInstanced(cube, m_DepthInstanced, m_WarmUpCopies, m_WarmUpCopies.Length);
        RL.Raylib.EndMode3D();
        RL.Raylib.EndTextureMode();
    }

    /// <summary>Every variant of the lit surface made so far, once, the clipped ones with their clip planes on as in play.</summary>
    private void WarmUpLitVariants(RL.Mesh cube)
    {
        foreach (var (material, instanced, clipped) in m_LitSet!.Made())
        {
            if (clipped) GlState.ClipPlanes(true);
            if (instanced) RL.Raylib.DrawMeshInstanced(cube, material, m_WarmUpCopies, m_WarmUpCopies.Length);
            else RL.Raylib.DrawMesh(cube, material, m_WarmUpCopies[0]);
            if (clipped) GlState.ClipPlanes(false);
        }
    }

    /// <summary>Inside the first frame's drawing, before its clear: whatever is drawn here is painted over.</summary>
    private void WarmUpScreenPasses()
    {
        m_WarmedUp = true;
        if (!WarmUpMesh(out var cube)) return;
        RL.Raylib.BeginMode3D(WarmUpCamera);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(0);
        WarmUpLitVariants(cube);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(1);
        RL.Raylib.DrawMesh(cube, m_Hull, m_WarmUpCopies[0]);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.EndMode3D();
        // The sight of the cube goes with the clear that follows; the driver has compiled its shaders by now.
        GlDirect.Finish();
    }
}
