using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Shoal.Desktop;

/// <summary>What the lit shader needs for one view.</summary>
public struct ViewParams
{
    public Vector3 CameraPosition;
    public Matrix4x4 View;        // row-vector convention (System.Numerics)
    public Matrix4x4 Projection;  // to OpenGL clip space
    public Vector3 BendPivot;
    public Vector3 BendForward;
    public float BendK;           // 0 is flat
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Vector4 FogColor;
    public float FogStart, FogEnd; // FogEnd <= FogStart turns fog off
}

/// <summary>
/// The lit bend shader and its per-draw state. Meshes are drawn with Raylib's DrawMesh (which
/// binds the buffers and textures) while the matrices and lighting come from our own uniforms.
/// </summary>
internal sealed unsafe class Gpu : IDisposable
{
    private Shader shader;
    private Material material;
    private readonly int locModel, locViewProj, locPivot, locForward, locK, locCam, locBase, locEmission,
        locLightDir, locLightColor, locAmbient, locUnlit, locFogColor, locFogRange, locEmissionMap, locUvST, locUseEmissionMap;
    public static readonly Vector4 NoUvTransform = new(1, 1, 0, 0);
    public Texture2D White { get; }
    public Texture2D Black { get; }

    public Gpu()
    {
        shader = Raylib.LoadShaderFromMemory(BendShader.Vertex, BendShader.Fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("the world shader did not compile");
        locModel = Loc("uModel"); locViewProj = Loc("uViewProj"); locPivot = Loc("uBendPivot");
        locForward = Loc("uBendForward"); locK = Loc("uBendK"); locCam = Loc("uCameraPos");
        locBase = Loc("uBaseColor"); locEmission = Loc("uEmission"); locLightDir = Loc("uLightDir");
        locLightColor = Loc("uLightColor"); locAmbient = Loc("uAmbient"); locUnlit = Loc("uUnlit");
        locFogColor = Loc("uFogColor"); locFogRange = Loc("uFogRange"); locEmissionMap = Loc("uEmissionMap"); locUvST = Loc("uUvST"); locUseEmissionMap = Loc("uUseEmissionMap");
        // DrawMesh binds material map i to unit i and names it through locs[MapDiffuse + i].
        shader.Locs[(int)ShaderLocationIndex.MapEmission] = locEmissionMap;

        var img = Raylib.GenImageColor(1, 1, RlColor.White);
        White = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        img = Raylib.GenImageColor(1, 1, RlColor.Black);
        Black = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);

        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    private int Loc(string name) => Raylib.GetShaderLocation(shader, name);

    public void Begin(in ViewParams v)
    {
        Rlgl.DrawRenderBatchActive();
        culling = false;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        SetCulling(true);
        var vp = Matrix4x4.Transpose(v.View * v.Projection);
        Raylib.SetShaderValueMatrix(shader, locViewProj, vp);
        Set(locPivot, v.BendPivot);
        var fwd = v.BendForward.LengthSquared() > 1e-8f ? Vector3.Normalize(v.BendForward) : Vector3.UnitZ;
        Set(locForward, fwd);
        Raylib.SetShaderValue(shader, locK, v.BendK, ShaderUniformDataType.Float);
        Set(locCam, v.CameraPosition);
        var ld = v.LightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(v.LightDirection) : -Vector3.UnitY;
        Set(locLightDir, ld);
        Set(locLightColor, v.LightColor);
        Set(locAmbient, v.Ambient);
        Raylib.SetShaderValue(shader, locFogColor, v.FogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locFogRange, new Vector2(v.FogStart, v.FogEnd), ShaderUniformDataType.Vec2);
    }

    private void Set(int loc, Vector3 value) => Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Culls back faces. The world's front faces wind clockwise seen from the front, and our
    /// projection keeps x right and y up, so on screen they are what OpenGL calls back faces:
    /// cull OpenGL's front faces instead.
    /// </summary>
    public void SetCulling(bool on)
    {
        if (on == culling) return;
        culling = on;
        if (on) { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(0 /* RL_CULL_FACE_FRONT */); }
        else Rlgl.DisableBackfaceCulling();
    }
    private bool culling;

    public void SetTransparent(bool on)
    {
        if (on) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
    }

    /// <summary>Draws one uploaded mesh; <paramref name="model"/> is a System.Numerics world matrix.</summary>
    public void Draw(Mesh mesh, in Matrix4x4 model, Vector4 baseColor, Texture2D? texture, Vector4 emission, Texture2D? emissionMap, bool unlit, Vector4 uvScaleOffset)
    {
        Raylib.SetShaderValueMatrix(shader, locModel, Matrix4x4.Transpose(model));
        Raylib.SetShaderValue(shader, locBase, baseColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locEmission, emission, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locUnlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locUvST, uvScaleOffset, ShaderUniformDataType.Vec4);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? White;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        material.Maps[(int)MaterialMapIndex.Emission].Texture = emissionMap ?? White;
        Raylib.SetShaderValue(shader, locUseEmissionMap, emissionMap != null ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1 /* RL_CULL_FACE_BACK, Raylib's 2D default */);
        Rlgl.EnableBackfaceCulling();
        culling = false;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Black);
        Raylib.UnloadShader(shader);
    }

    /// <summary>Left-handed view (camera looks along its +z) from a camera's world placement.</summary>
    public static Matrix4x4 ViewFrom(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>Perspective for a left-handed camera space into OpenGL clip space (depth -1..1).</summary>
    public static Matrix4x4 PerspectiveLH(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (far - near),
            M34 = 1f,
            M43 = -2f * far * near / (far - near),
        };
        return m;
    }
}
