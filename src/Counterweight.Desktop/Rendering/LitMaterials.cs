using System.Numerics;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Rendering;

/// <summary>
/// The lit surface's variants (see <see cref="LitShaders"/>) for one shadow quality: with and without the texture
/// read, with the quality's lookups and with none, single and instanced, and the single one clipped to the
/// light's map for the ground. Made again when the shadow quality changes.
/// </summary>
internal sealed unsafe class LitMaterials : IDisposable
{
    private readonly record struct Locations(int LightDir, int LightColor, int Ambient, int LightViewProj, int ShadowTexel, int ShadowReach);

    private readonly List<(RL.Material Material, Locations Locs)> m_All = new();
    private readonly Dictionary<(bool Instanced, bool Textured, bool Shadowed, bool Clipped), RL.Material> m_ByKind = new();

    /// <summary>Comparing lookups per shadowed fragment.</summary>
    public int Taps { get; }

    public LitMaterials(int taps, RL.Texture2D shadowDepth)
    {
        Taps = taps;
        foreach (bool instanced in new[] { false, true })
        foreach (bool textured in new[] { true, false })
        foreach (bool shadowed in new[] { true, false })
        foreach (bool clipped in new[] { false, true })
        {
            // Only the ground is split at the map's edge, and it is never drawn many in one call.
            if (clipped && (instanced || !shadowed)) continue;
            var m = RL.Raylib.LoadMaterialDefault();
            // Kept apart: each draw sets its own texture on the materials' first slot.
            if (White.Id == 0) White = m.Maps[0].Texture;
            m.Shader = RL.Raylib.LoadShaderFromMemory(LitShaders.Vertex(instanced, clipped), LitShaders.Fragment(textured, shadowed ? taps : 0));
            // raylib feeds per-instance matrices through the attribute at the model-matrix location.
            if (instanced) m.Shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(m.Shader, "instanceTransform");
            // The shadow map rides in the second material slot, which raylib binds for us at draw time.
            m.Shader.Locs[(int)RL.ShaderLocationIndex.MapMetalness] = RL.Raylib.GetShaderLocation(m.Shader, "shadowMap");
            if (shadowed && shadowDepth.Id != 0) m.Maps[1].Texture = shadowDepth;
            var s = m.Shader;
            var locs = new Locations(RL.Raylib.GetShaderLocation(s, "lightDir"), RL.Raylib.GetShaderLocation(s, "lightColor"),
                RL.Raylib.GetShaderLocation(s, "ambient"), RL.Raylib.GetShaderLocation(s, "lightViewProj"),
                RL.Raylib.GetShaderLocation(s, "shadowTexel"), RL.Raylib.GetShaderLocation(s, "shadowReach"));
            m_All.Add((m, locs));
            m_ByKind[(instanced, textured, shadowed, clipped)] = m;
        }
    }

    public RL.Material Get(bool instanced, bool textured, bool shadowed, bool clipped = false) => m_ByKind[(instanced, textured, shadowed, clipped)];

    /// <summary>raylib's white texel, which every material starts with: an untextured surface is drawn with it.</summary>
    public RL.Texture2D White { get; private set; }

    public int Count => m_All.Count;
    public RL.Material this[int i] => m_All[i].Material;

    public void SetLight(Vector3 dir, Vector3 color, Vector3 ambient, Matrix4x4 lightViewProj, Vector2 shadowTexel, Vector4 shadowReach)
    {
        var vp = lightViewProj.ToRaylib();
        foreach (var (m, l) in m_All)
        {
            RL.Raylib.SetShaderValue(m.Shader, l.LightDir, dir, RL.ShaderUniformDataType.Vec3);
            RL.Raylib.SetShaderValue(m.Shader, l.LightColor, color, RL.ShaderUniformDataType.Vec3);
            RL.Raylib.SetShaderValue(m.Shader, l.Ambient, ambient, RL.ShaderUniformDataType.Vec3);
            if (l.LightViewProj >= 0) RL.Raylib.SetShaderValueMatrix(m.Shader, l.LightViewProj, vp);
            if (l.ShadowTexel >= 0) RL.Raylib.SetShaderValue(m.Shader, l.ShadowTexel, shadowTexel, RL.ShaderUniformDataType.Vec2);
            if (l.ShadowReach >= 0) RL.Raylib.SetShaderValue(m.Shader, l.ShadowReach, shadowReach, RL.ShaderUniformDataType.Vec4);
        }
    }

    public void Dispose()
    {
        foreach (var (m, _) in m_All) RL.Raylib.UnloadShader(m.Shader);
        m_All.Clear();
        m_ByKind.Clear();
    }
}
