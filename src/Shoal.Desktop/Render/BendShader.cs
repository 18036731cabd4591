namespace Shoal.Desktop;

/// <summary>
/// The one lit shader: world bend in the vertex stage (y lowered by k times the squared distance
/// along the pivot's forward), then a directional light with ambient, emission, vertex colour,
/// texture and fog in the fragment stage. Batched meshes carry their emission per vertex in the
/// tangent attribute (unused otherwise). No discard: it would turn off early depth testing,
/// which software rendering leans on. Matrices are our own (left-handed world), not Raylib's.
/// </summary>
internal static class BendShader
{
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
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragDist;
        out vec4 fragEmission;
        void main()
        {
            vec4 world = uModel * vec4(vertexPosition, 1.0);
            float d = dot(world.xyz - uBendPivot, uBendForward);
            world.y -= uBendK * d * d;
            fragUV = vertexTexCoord * uUvST.xy + uUvST.zw;
            fragColor = vertexColor;
            fragEmission = vertexTangent;
            fragNormal = mat3(uModel) * vertexNormal;
            fragDist = length(world.xyz - uCameraPos);
            gl_Position = uViewProj * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragDist;
        in vec4 fragEmission;
        uniform sampler2D texture0;
        uniform sampler2D uEmissionMap;
        uniform vec4 uBaseColor;
        uniform vec4 uEmission;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform float uUnlit;
        uniform float uUseEmissionMap;
        uniform vec4 uFogColor;
        uniform vec2 uFogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUV) * uBaseColor * fragColor;
            vec3 rgb = base.rgb;
            if (uUnlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                float ndl = max(dot(n, -uLightDir), 0.0);
                rgb = base.rgb * (uAmbient + uLightColor * ndl);
            }
            vec3 emission = uEmission.rgb + fragEmission.rgb;
            if (uUseEmissionMap > 0.5) emission *= texture(uEmissionMap, fragUV).rgb;
            rgb += emission;
            if (uFogRange.y > uFogRange.x)
            {
                float f = clamp((fragDist - uFogRange.x) / (uFogRange.y - uFogRange.x), 0.0, 1.0);
                rgb = mix(rgb, uFogColor.rgb, f * uFogColor.a);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;
}
