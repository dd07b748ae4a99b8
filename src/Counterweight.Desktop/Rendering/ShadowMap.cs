using System.Numerics;
using Counterweight.Engine;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Rendering;

/// <summary>A depth texture rendered from the directional light, fitted around the renderers that cast shadows.</summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>
    /// Texels per side at high quality. The map is fitted around the casters, so 1024 still gives more texels than
    /// the structure has pixels at 1080p; 2048 cost a quarter more shadow pass on software GL (clearing and filling
    /// four times the depth).
    /// </summary>
    public const int HighSize = 1024;
    /// <summary>Low quality: a quarter of the texels to clear and fill, for the single softened lookup.</summary>
    public const int LowSize = 512;
    public int Size { get; }
    public RL.RenderTexture2D Target;
    public Matrix4x4 ViewProj = Matrix4x4.Identity;
    public bool Valid => Target.Id != 0;

    public ShadowMap(int size)
    {
        Size = size;
        uint fbo = RL.Rlgl.LoadFramebuffer();
        if (fbo == 0) return;
        uint depth = RL.Rlgl.LoadTextureDepth(Size, Size, false);
        RL.Rlgl.FramebufferAttach(fbo, depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (!RL.Rlgl.FramebufferComplete(fbo)) { Log.Warning("shadow map framebuffer incomplete; drawing without shadows"); RL.Rlgl.UnloadFramebuffer(fbo); return; }
        if (!GlDirect.MakeShadowComparing(depth))
        {
            RL.Rlgl.UnloadTexture(depth);
            RL.Rlgl.UnloadFramebuffer(fbo);
            return;
        }
        Target = new RL.RenderTexture2D
        {
            Id = fbo,
            Texture = new RL.Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1 },
            Depth = new RL.Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (RL.PixelFormat)19 },
        };
    }

    /// <summary>Fits an orthographic light view around the bounds the shadow casters occupy.</summary>
    public void Fit(Vector3 lightDir, Vector3 min, Vector3 max, out Matrix4x4 view, out Matrix4x4 proj)
    {
        var centre = (min + max) * 0.5f;
        float radius = Math.Max(0.5f, (max - min).Length() * 0.5f);
        var up = MathF.Abs(lightDir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        view = Matrix4x4.CreateLookAt(centre - lightDir * radius * 2f, centre, up);
        proj = Matrix4x4.CreateOrthographicOffCenter(-radius, radius, -radius, radius, 0.01f, radius * 4f);
        // System.Numerics maps depth to 0..1; OpenGL clips −1..1.
        proj.M33 *= 2f; proj.M43 = proj.M43 * 2f - 1f;
        ViewProj = view * proj;
    }

    public void Dispose()
    {
        if (Target.Id == 0) return;
        RL.Rlgl.UnloadTexture(Target.Depth.Id);
        RL.Rlgl.UnloadFramebuffer(Target.Id);
        Target = default;
    }
}
