/*
 * Holds the GLSL text for three kinds of pass: lit surfaces, outline hulls and the shadow map's
 * depth. Stages are joined by name. Both lit vertex stages write fragNormal, fragTexCoord and
 * fragLightPos, which LitFragment reads, so renaming one of these means changing all three
 * strings. The hull and depth vertex stages write only gl_Position, which suits FlatFragment and
 * DepthFragment, as these take no input from the vertex stage.
 */
namespace Counterweight.Desktop.Rendering;

/// <summary>GLSL 330 sources: lit surfaces with a shadow map, and the flat hull for outlines.</summary>
internal static class Shaders
{
    /// <summary>
    /// The lit surface for a single draw. Here mvp already includes the model matrix, so it is
    /// applied to the raw position, whereas the light-space position needs matModel first. The
    /// normal goes in with w = 0 so that no translation reaches it, and it is normalized because a
    /// scaled model would change its length.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProj;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragLightPos;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLightPos = lightViewProj * matModel * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit surface for many copies of one mesh in one call: each copy's model matrix comes per instance.</summary>
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        // A fixed slot clear of raylib's own attributes: the mesh's vertex array keeps instance slots enabled
        // after an instanced call, and they must not shadow the normals or UVs of a later single draw.
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightViewProj;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragLightPos;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragLightPos = lightViewProj * world;
            gl_Position = mvp * world;
        }
        """;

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

    /// <summary>
    /// Shades with ambient plus one directional light; lit() scales only the direct part, so a
    /// fully shadowed face keeps its ambient colour. lightDir runs from the light towards the
    /// scene, hence the negation, and must have unit length because it is not normalized here. Clip
    /// coordinates -1..1 become 0..1 for the lookup, and points outside the map count as lit. The
    /// bias grows as the face tilts: 0.0008 when facing the light, 0.00125 at a dot product of 0.5.
    /// If three lookups return 1 and one returns 0, the direct light is scaled by 0.75.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int shadowsOn;
        out vec4 finalColor;
        float lit(vec3 n, float facing)
        {
            // A face turned from the light gets no direct light to shade: skip the lookups.
            if (shadowsOn == 0 || facing <= 0.0) return 1.0;
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, -lightDir)), 0.0008);
            vec2 texel = 1.0 / vec2(textureSize(shadowMap, 0));
            float z = p.z - bias;
            // Four comparing lookups half a texel off centre, each blending 2×2 texels: the 3×3 texels around the point.
            float sum = texture(shadowMap, vec3(p.xy + vec2(-0.5, -0.5) * texel, z))
                      + texture(shadowMap, vec3(p.xy + vec2(0.5, -0.5) * texel, z))
                      + texture(shadowMap, vec3(p.xy + vec2(-0.5, 0.5) * texel, z))
                      + texture(shadowMap, vec3(p.xy + vec2(0.5, 0.5) * texel, z));
            return sum * 0.25;
        }
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 c = base.rgb * (ambient + lightColor * diffuse * lit(n, diffuse));
            finalColor = vec4(c, base.a);
        }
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
