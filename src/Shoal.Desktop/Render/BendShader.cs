namespace Shoal.Desktop;

/// <summary>
/// The world shader: world bend, directional light with ambient, emission and vertex colour in
/// the vertex stage; texture and fog in the fragment stage (fog too in the vertex stage where there is no texture). Software rendering pays per covered
/// pixel, so the fragment stage is kept to one texture read and a fog mix, and comes in
/// variants (no texture, an emission map) chosen per draw instead of branching per pixel.
/// Lighting per vertex matches per-pixel lighting on the flat-shaded low-poly meshes and is
/// close on smooth ones (there is no specular). Batched meshes carry their emission per vertex
/// in the tangent attribute (unused otherwise). No discard: it would turn off early depth
/// testing. Matrices are our own (left-handed world), not Raylib's.
/// </summary>
internal static class BendShader
{
    /// <summary>
    /// Plain: vertex colour only; Textured: a texture and emission; EmissionMap: both maps; Bare:
    /// a texture without emission (most of the screen: water, sea, labels); OverFloor: a
    /// see-through surface textured as Textured over a flat floor that is not drawn (the floor's
    /// colour is cleared to): premultiplied output, with the floor's fog added.
    /// </summary>
    public enum Variant { Plain, Textured, EmissionMap, Bare, OverFloor }

    /// <summary>The vertex stage for a variant.</summary>
    public static string Vertex(Variant v) => "#version 330\n" + v switch
    {
        Variant.Plain => "#define PLAIN\n",
        Variant.Bare => "#define BARE\n",
        Variant.OverFloor => "#define FLOOR\n",
        _ => "",
    } + VertexBody;

    private const string VertexBody = """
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
        // Past the crest of the bent floor under a see-through surface, and below the line from
        // the eye over that crest (x: crest along the bend, y: line's slope, z: its height there).
        uniform vec3 uHill;
        out vec4 fragColor;
        #if defined(PLAIN) || defined(FLOOR)
        uniform vec4 uFogColor;
        uniform vec2 uFog;
        #endif
        #ifndef PLAIN
        out float fragDist;
        #endif
        #ifdef FLOOR
        uniform float uFloorDepth;
        out float fragFloorFog;
        out float fragSeen;
        #endif
        #ifndef PLAIN
        out vec2 fragUV;
        #endif
        #if !defined(PLAIN) && !defined(BARE)
        out vec3 fragEmission;
        #endif
        void main()
        {
            vec4 world = uModel * vec4(vertexPosition, 1.0);
            float d = dot(world.xyz - uBendPivot, uBendForward);
            world.y -= uBendK * d * d;
            vec4 colour = vertexColor * uBaseColor;
            vec3 n = mat3(uModel) * vertexNormal;
            float len = length(n);
            float ndl = len > 1e-6 ? max(dot(n / len, -uLightDir), 0.0) : 0.0;
            vec3 light = uUnlit > 0.5 ? vec3(1.0) : uAmbient + uLightColor * ndl;
            vec3 emission = uEmission.rgb + vertexTangent.rgb;
        #ifdef PLAIN
            // Without a texture the colour is finished here, fog included: the pixel stage only
            // passes it on (the fog is a straight line in the distance, and the meshes drawn
            // this way are small or cut in rows, so it changes little across a triangle).
            float f = clamp(length(world.xyz - uCameraPos) * uFog.x + uFog.y, 0.0, 1.0);
            fragColor = vec4(mix(colour.rgb * light + emission, uFogColor.rgb, f * uFogColor.a), colour.a);
        #else
            fragUV = vertexTexCoord * uUvST.xy + uUvST.zw;
            // The light is folded into the colour: the texture only multiplies it.
            fragColor = vec4(colour.rgb * light, colour.a);
        #ifndef BARE
            fragEmission = emission;
        #endif
        #endif
        #ifndef PLAIN
            fragDist = length(world.xyz - uCameraPos);
        #endif
        #ifdef FLOOR
            // The fog of the floor point the view meets through here, uFloorDepth under the
            // surface. The surface tilts with the bend, and a glancing look meets the floor far on.
            vec3 up = normalize(vec3(0.0, 1.0, 0.0) + 2.0 * uBendK * d * uBendForward);
            float glance = max(dot(uCameraPos - world.xyz, up) / max(fragDist, 1e-4), 0.02);
            fragFloorFog = clamp((fragDist + uFloorDepth / glance) * uFog.x + uFog.y, 0.0, 1.0) * uFogColor.a;
            // Water seen at a glancing angle shows nothing of what is under it, only deep water.
            fragSeen = smoothstep(0.08, 0.25, glance);
        #endif
            // What the floor's crest hides is clipped: the floor is a flat colour, not a mesh.
            float pastCrest = d - uHill.x;
            gl_ClipDistance[0] = max(world.y - (uHill.z + uHill.y * pastCrest), -pastCrest);
            gl_Position = uViewProj * world;
        }
        """;

    /// <summary>The fragment stage for a variant.</summary>
    public static string Fragment(Variant v) => "#version 330\n" + v switch
    {
        Variant.Plain => "#define PLAIN\n",
        Variant.Textured => "#define TEXTURED\n",
        Variant.Bare => "#define TEXTURED\n#define BARE\n",
        Variant.OverFloor => "#define TEXTURED\n#define FLOOR\n",
        _ => "#define TEXTURED\n#define EMISSION_MAP\n",
    } + FragmentBody;

    private const string FragmentBody = """
        in vec4 fragColor;
        #ifndef PLAIN
        in float fragDist;
        #endif
        #ifndef PLAIN
        in vec2 fragUV;
        #endif
        #if !defined(PLAIN) && !defined(BARE)
        in vec3 fragEmission;
        #endif
        #ifdef FLOOR
        in float fragFloorFog;
        in float fragSeen;
        uniform vec3 uBackdrop;
        #endif
        uniform sampler2D texture0;
        uniform sampler2D uEmissionMap;
        uniform vec4 uFogColor;
        uniform vec2 uFog; // factor = clamp(dist * x + y, 0, 1)
        out vec4 finalColor;
        void main()
        {
        #ifdef PLAIN
            finalColor = fragColor;
        #else
            vec4 base = texture(texture0, fragUV) * fragColor;
        #if defined(EMISSION_MAP)
            vec3 rgb = base.rgb + fragEmission * texture(uEmissionMap, fragUV).rgb;
        #elif defined(BARE)
            vec3 rgb = base.rgb;
        #else
            vec3 rgb = base.rgb + fragEmission;
        #endif
            float f = clamp(fragDist * uFog.x + uFog.y, 0.0, 1.0);
        #ifdef FLOOR
            // Premultiplied. Of what the surface lets through, the part seen at this angle (the
            // cleared floor colour or something under the surface) gets the floor's fog, which
            // the flat colour lacks; the rest is the fogged floor colour itself.
            float open = (1.0 - base.a) * fragSeen;
            vec3 floorColour = mix(uBackdrop, uFogColor.rgb, fragFloorFog);
            rgb = mix(rgb, uFogColor.rgb, f * uFogColor.a) * base.a + (1.0 - base.a - open) * floorColour + open * fragFloorFog * uFogColor.rgb;
            finalColor = vec4(rgb, 1.0 - open * (1.0 - fragFloorFog));
        #else
            finalColor = vec4(mix(rgb, uFogColor.rgb, f * uFogColor.a), base.a);
        #endif
        #endif
        }
        """;
}
