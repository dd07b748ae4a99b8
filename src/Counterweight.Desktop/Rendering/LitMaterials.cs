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

    private readonly RL.Texture2D m_ShadowDepth;

    /// <summary>
    /// Makes the variants a frame at this quality uses (each program costs a few milliseconds to build and more to
    /// compile on its first draw, which the warm-up pays, in a level's first frame when it is started directly):
    /// with a shadow map the shadowed single and instanced ones, the ground's clipped one and the plain ones for the
    /// ground outside the light's reach; without one only the plain ones. Any other is made the first time it is
    /// asked for (a light that casts no shadow while the map is on).
    /// </summary>
    public LitMaterials(int taps, RL.Texture2D shadowDepth)
    {
        Taps = taps;
        m_ShadowDepth = shadowDepth;
        bool shadows = shadowDepth.Id != 0;
        Get(false, true, false);
        Get(false, false, false);
        Get(true, true, shadows);
        if (!shadows) return;
        Get(false, true, true);
        if (GlState.Available) Get(false, true, true, clipped: true);
    }

    private RL.Material Make(bool instanced, bool textured, bool shadowed, bool clipped)
    {
        var m = RL.Raylib.LoadMaterialDefault();
        // Kept apart: each draw sets its own texture on the materials' first slot.
        if (White.Id == 0) White = m.Maps[0].Texture;
        m.Shader = RL.Raylib.LoadShaderFromMemory(LitShaders.Vertex(instanced, clipped), LitShaders.Fragment(textured, shadowed ? Taps : 0));
        // raylib feeds per-instance matrices through the attribute at the model-matrix location.
        if (instanced) m.Shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(m.Shader, "instanceTransform");
        // The shadow map rides in the second material slot, which raylib binds for us at draw time.
        m.Shader.Locs[(int)RL.ShaderLocationIndex.MapMetalness] = RL.Raylib.GetShaderLocation(m.Shader, "shadowMap");
        if (shadowed && m_ShadowDepth.Id != 0) m.Maps[1].Texture = m_ShadowDepth;
        var s = m.Shader;
        var locs = new Locations(RL.Raylib.GetShaderLocation(s, "lightDir"), RL.Raylib.GetShaderLocation(s, "lightColor"),
            RL.Raylib.GetShaderLocation(s, "ambient"), RL.Raylib.GetShaderLocation(s, "lightViewProj"),
            RL.Raylib.GetShaderLocation(s, "shadowTexel"), RL.Raylib.GetShaderLocation(s, "shadowReach"));
        m_All.Add((m, locs));
        // A variant made during a frame needs this frame's light at once.
        if (m_HasLight) SetLight(m, locs);
        return m;
    }

    public RL.Material Get(bool instanced, bool textured, bool shadowed, bool clipped = false)
    {
        // Only the plain single variant leaves the texture read out: it draws the widest surface (the fields
        // around the ground, a plain colour) where the read is a tenth of the cost. Elsewhere the white texel gives
        // the same pixels, and one program fewer to compile in the first frame.
        if (!textured && (shadowed || instanced)) textured = true;
        var key = (instanced, textured, shadowed, clipped);
        if (!m_ByKind.TryGetValue(key, out var m)) m_ByKind[key] = m = Make(instanced, textured, shadowed, clipped);
        return m;
    }

    /// <summary>raylib's white texel, which every material starts with: an untextured surface is drawn with it.</summary>
    public RL.Texture2D White { get; private set; }


    private bool m_HasLight;
    private Vector3 m_Dir, m_Color, m_Ambient;
    private Matrix4x4 m_LightViewProj;
    private Vector2 m_ShadowTexel;
    private Vector4 m_ShadowReach;

    public void SetLight(Vector3 dir, Vector3 color, Vector3 ambient, Matrix4x4 lightViewProj, Vector2 shadowTexel, Vector4 shadowReach)
    {
        (m_Dir, m_Color, m_Ambient, m_LightViewProj, m_ShadowTexel, m_ShadowReach, m_HasLight) = (dir, color, ambient, lightViewProj, shadowTexel, shadowReach, true);
        foreach (var (m, l) in m_All) SetLight(m, l);
    }

    private void SetLight(RL.Material m, Locations l)
    {
        RL.Raylib.SetShaderValue(m.Shader, l.LightDir, m_Dir, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(m.Shader, l.LightColor, m_Color, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(m.Shader, l.Ambient, m_Ambient, RL.ShaderUniformDataType.Vec3);
        if (l.LightViewProj >= 0) RL.Raylib.SetShaderValueMatrix(m.Shader, l.LightViewProj, m_LightViewProj.ToRaylib());
        if (l.ShadowTexel >= 0) RL.Raylib.SetShaderValue(m.Shader, l.ShadowTexel, m_ShadowTexel, RL.ShaderUniformDataType.Vec2);
        if (l.ShadowReach >= 0) RL.Raylib.SetShaderValue(m.Shader, l.ShadowReach, m_ShadowReach, RL.ShaderUniformDataType.Vec4);
    }

    /// <summary>The variants made so far, with whether each is clipped (drawn with the clip planes on).</summary>
    public IEnumerable<(RL.Material Material, bool Instanced, bool Clipped)> Made()
    {
        foreach (var ((instanced, _, _, clipped), m) in m_ByKind) yield return (m, instanced, clipped);
    }

    public void Dispose()
    {
        foreach (var (m, _) in m_All) RL.Raylib.UnloadShader(m.Shader);
        m_All.Clear();
        m_ByKind.Clear();
    }
}
