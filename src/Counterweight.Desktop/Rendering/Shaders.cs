namespace Counterweight.Desktop.Rendering;

/// <summary>GLSL 330 sources: the flat hull for outlines and the light's depth map (the lit surface is in <see cref="LitShaders"/>).</summary>
internal static class Shaders
{
    /// <summary>
    /// Depth for many copies of one mesh. Since mvp is applied after instanceTransform, it must
    /// hold view and projection only; a model matrix in it would move each copy twice. The
    /// placement has to match LitInstancedVertex, or shadows would drift away from the copies that
    /// cast them.
    /// </summary>
    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        // A fixed slot clear of raylib's own attributes: the mesh's vertex array keeps instance slots enabled
        // after an instanced call, and they must not shadow the normals or UVs of a later single draw.
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>Pushes each vertex out along its world normal; drawn with front faces culled, the rim shows around the object.</summary>
    public const string HullVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 viewProj;
        uniform float hullWidth;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            wp.xyz += n * hullWidth;
            gl_Position = viewProj * wp;
        }
        """;

    /// <summary>
    /// One colour for the whole shape, with no texture or light, so an outline looks the same from
    /// all sides.
    /// </summary>
    public const string FlatFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    /// <summary>Depth only, from the light's point of view.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour is a constant because ShadowMap's framebuffer has only a depth attachment: the
    /// depth stored by rasterization is the result.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
