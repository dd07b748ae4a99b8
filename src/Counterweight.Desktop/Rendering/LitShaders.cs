namespace Counterweight.Desktop.Rendering;

/// <summary>
/// The lit surface in variants, each with only the work it needs. Mesa's llvmpipe shades a block of pixels at a
/// time and runs both sides of every branch under a mask, so a lookup skipped by an <c>if</c> is paid for all
/// the same: measured on the ground at 1080p with one renderer thread, 31 ms with the shadow lookups behind their
/// branch, 15 ms without them, 12 ms without the texture read too. What a variant leaves out is therefore left out
/// of its source. Each variant computes exactly what the full one does where it applies (an untextured material
/// samples raylib's white texel, a fragment outside the light's map is fully lit), so swapping one for another
/// changes no pixel.
/// </summary>
internal static class LitShaders
{
    /// <summary>The full softness: four comparing lookups, each blending 2×2 texels, cover the 3×3 texels around the point.</summary>
    public const int HighTaps = 4;
    /// <summary>One comparing lookup (2×2 texels blended): harder edges for a quarter of the lookups.</summary>
    public const int LowTaps = 1;

    /// <summary>Vertex stage of the lit surface; <paramref name="clipped"/> keeps only what falls inside the light's map.</summary>
    public static string Vertex(bool instanced, bool clipped) => Header(("INSTANCED", instanced), ("CLIPPED", clipped)) + VertexBody;

    public static string Fragment(bool textured, int taps) =>
        Header(("TEXTURED", textured)) + $"#define TAPS {taps}\n" + FragmentBody;

    private static string Header(params (string Name, bool On)[] flags)
    {
        var s = "#version 330\n";
        foreach (var (name, on) in flags) s += $"#define {name} {(on ? 1 : 0)}\n";
        return s;
    }

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #if INSTANCED
        // A fixed slot clear of raylib's own attributes: the mesh's vertex array keeps instance slots enabled
        // after an instanced call, and they must not shadow the normals or UVs of a later single draw.
        layout(location = 8) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform mat4 lightViewProj;
        #if CLIPPED
        // The rectangle in the light's clip space (x, y of the lower corner, then of the upper) that the shadow
        // casters cover, widened by the filter's reach: no shadow falls outside it.
        uniform vec4 shadowReach;
        out float gl_ClipDistance[4];
        #endif
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragLightPos;
        void main()
        {
            fragTexCoord = vertexTexCoord;
        #if INSTANCED
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragLightPos = lightViewProj * world;
            gl_Position = mvp * world;
        #else
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLightPos = lightViewProj * matModel * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        #if CLIPPED
            gl_ClipDistance[0] = fragLightPos.x - shadowReach.x;
            gl_ClipDistance[1] = shadowReach.z - fragLightPos.x;
            gl_ClipDistance[2] = fragLightPos.y - shadowReach.y;
            gl_ClipDistance[3] = shadowReach.w - fragLightPos.y;
        #endif
        }
        """;

    private const string FragmentBody = """
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec2 shadowTexel;
        out vec4 finalColor;
        float lit(vec3 n, float facing)
        {
        #if TAPS == 0
            return 1.0;
        #else
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (facing <= 0.0 || p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, -lightDir)), 0.0008);
            float z = p.z - bias;
        #if TAPS == 1
            return texture(shadowMap, vec3(p.xy, z));
        #else
            vec2 texel = shadowTexel;
            float sum = texture(shadowMap, vec3(p.xy + vec2(-0.5, -0.5) * texel, z))
                      + texture(shadowMap, vec3(p.xy + vec2(0.5, -0.5) * texel, z))
                      + texture(shadowMap, vec3(p.xy + vec2(-0.5, 0.5) * texel, z))
                      + texture(shadowMap, vec3(p.xy + vec2(0.5, 0.5) * texel, z));
            return sum * 0.25;
        #endif
        #endif
        }
        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 c = base.rgb * (ambient + lightColor * diffuse * lit(n, diffuse));
            finalColor = vec4(c, base.a);
        }
        """;
}
