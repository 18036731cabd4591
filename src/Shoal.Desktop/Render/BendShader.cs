namespace Shoal.Desktop;

/// <summary>
/// The world shader: world bend, directional light with ambient, emission and vertex colour in
/// the vertex stage; texture and fog in the fragment stage. Software rendering pays per covered
/// pixel, so the fragment stage is kept to one texture read and a fog mix, and comes in
/// variants (no texture, an emission map) chosen per draw instead of branching per pixel.
/// Lighting per vertex matches per-pixel lighting on the flat-shaded low-poly meshes and is
/// close on smooth ones (there is no specular). Batched meshes carry their emission per vertex
/// in the tangent attribute (unused otherwise). No discard: it would turn off early depth
/// testing. Matrices are our own (left-handed world), not Raylib's.
/// </summary>
internal static class BendShader
{
    public enum Variant { Plain, Textured, EmissionMap }

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 uModel;
        uniform mat4 uViewProj;
        uniform vec3 uBendPivot;
        uniform vec3 uBendForward;
        uniform float uBendK;
        uniform vec3 uCameraPos;
        uniform vec4 uUvST;
        uniform vec4 uBaseColor;
        uniform vec4 uEmission;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform float uUnlit;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragEmission;
        out float fragDist;
        void main()
        {
            vec4 world = uModel * vec4(vertexPosition, 1.0);
            float d = dot(world.xyz - uBendPivot, uBendForward);
            world.y -= uBendK * d * d;
            fragUV = vertexTexCoord * uUvST.xy + uUvST.zw;
            fragColor = vertexColor * uBaseColor;
            vec3 n = mat3(uModel) * vertexNormal;
            float len = length(n);
            float ndl = len > 1e-6 ? max(dot(n / len, -uLightDir), 0.0) : 0.0;
            fragLight = uUnlit > 0.5 ? vec3(1.0) : uAmbient + uLightColor * ndl;
            fragEmission = uEmission.rgb + vertexTangent.rgb;
            fragDist = length(world.xyz - uCameraPos);
            gl_Position = uViewProj * world;
        }
        """;

    /// <summary>The fragment stage for a variant.</summary>
    public static string Fragment(Variant v) => "#version 330\n" + v switch
    {
        Variant.Plain => "",
        Variant.Textured => "#define TEXTURED\n",
        _ => "#define TEXTURED\n#define EMISSION_MAP\n",
    } + FragmentBody;

    private const string FragmentBody = """
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragEmission;
        in float fragDist;
        uniform sampler2D texture0;
        uniform sampler2D uEmissionMap;
        uniform vec4 uFogColor;
        uniform vec2 uFog; // factor = clamp(dist * x + y, 0, 1)
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUV) * fragColor;
        #else
            vec4 base = fragColor;
        #endif
        #ifdef EMISSION_MAP
            vec3 rgb = base.rgb * fragLight + fragEmission * texture(uEmissionMap, fragUV).rgb;
        #else
            vec3 rgb = base.rgb * fragLight + fragEmission;
        #endif
            float f = clamp(fragDist * uFog.x + uFog.y, 0.0, 1.0);
            finalColor = vec4(mix(rgb, uFogColor.rgb, f * uFogColor.a), base.a);
        }
        """;
}
