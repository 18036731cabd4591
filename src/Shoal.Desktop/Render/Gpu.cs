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
/// The lit bend shader (in its variants) and its per-draw state. Meshes are drawn with Raylib's
/// DrawMesh (which binds the buffers and textures) while the matrices and lighting come from
/// our own uniforms.
/// </summary>
internal sealed unsafe class Gpu : IDisposable
{
    /// <summary>One compiled variant and where its uniforms live.</summary>
    private sealed class Program
    {
        public Shader Shader;
        public int Model, ViewProj, Pivot, Forward, K, Cam, Base, Emission, LightDir, LightColor, Ambient, Unlit, FogColor, Fog, EmissionMap, UvST, FloorDepth, Hill, Backdrop;
        // Per-draw values last sent, so that unchanged uniforms are not sent again.
        public Vector4 LastBase = new(float.NaN), LastEmission = new(float.NaN), LastUvST = new(float.NaN);
        public float LastFloorDepth = float.NaN;
        public float LastUnlit = float.NaN;
    }

    private readonly Program[] programs = new Program[5];
    private Material material;
    public static readonly Vector4 NoUvTransform = new(1, 1, 0, 0);
    public Texture2D White { get; }
    public Texture2D Black { get; }

    public Gpu()
    {
        for (int i = 0; i < programs.Length; i++) programs[i] = Compile((BendShader.Variant)i);
        var img = Raylib.GenImageColor(1, 1, RlColor.White);
        White = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        img = Raylib.GenImageColor(1, 1, RlColor.Black);
        Black = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);

        material = Raylib.LoadMaterialDefault();
        material.Shader = programs[0].Shader;
    }

    private static Program Compile(BendShader.Variant v)
    {
        var shader = Raylib.LoadShaderFromMemory(BendShader.Vertex(v), BendShader.Fragment(v));
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException($"the world shader ({v}) did not compile");
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        var p = new Program
        {
            Shader = shader,
            Model = Loc("uModel"), ViewProj = Loc("uViewProj"), Pivot = Loc("uBendPivot"), Forward = Loc("uBendForward"),
            K = Loc("uBendK"), Cam = Loc("uCameraPos"), Base = Loc("uBaseColor"), Emission = Loc("uEmission"),
            LightDir = Loc("uLightDir"), LightColor = Loc("uLightColor"), Ambient = Loc("uAmbient"), Unlit = Loc("uUnlit"),
            FogColor = Loc("uFogColor"), Fog = Loc("uFog"), EmissionMap = Loc("uEmissionMap"), UvST = Loc("uUvST"),
            FloorDepth = Loc("uFloorDepth"), Hill = Loc("uHill"), Backdrop = Loc("uBackdrop"),
        };
        // DrawMesh binds material map i to unit i and names it through locs[MapDiffuse + i].
        shader.Locs[(int)ShaderLocationIndex.MapEmission] = p.EmissionMap;
        return p;
    }

    public void Begin(in ViewParams v)
    {
        Rlgl.DrawRenderBatchActive();
        GlCall(enableSlot, ClipDistance0);
        culling = false;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        SetCulling(true);
        var vp = Matrix4x4.Transpose(v.View * v.Projection);
        var fwd = v.BendForward.LengthSquared() > 1e-8f ? Vector3.Normalize(v.BendForward) : Vector3.UnitZ;
        var ld = v.LightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(v.LightDirection) : -Vector3.UnitY;
        // Fog as a line in the distance: factor = dist * x + y, clamped; off is a zero line.
        var fog = v.FogEnd > v.FogStart ? new Vector2(1f / (v.FogEnd - v.FogStart), -v.FogStart / (v.FogEnd - v.FogStart)) : Vector2.Zero;
        foreach (var p in programs)
        {
            var s = p.Shader;
            Raylib.SetShaderValueMatrix(s, p.ViewProj, vp);
            Set(s, p.Pivot, v.BendPivot);
            Set(s, p.Forward, fwd);
            Raylib.SetShaderValue(s, p.K, v.BendK, ShaderUniformDataType.Float);
            Set(s, p.Cam, v.CameraPosition);
            Set(s, p.LightDir, ld);
            Set(s, p.LightColor, v.LightColor);
            Set(s, p.Ambient, v.Ambient);
            Raylib.SetShaderValue(s, p.FogColor, v.FogColor, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, p.Fog, fog, ShaderUniformDataType.Vec2);
        }
    }

    private static void Set(Shader s, int loc, Vector3 value) => Raylib.SetShaderValue(s, loc, value, ShaderUniformDataType.Vec3);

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

    private float floorDepth;

    /// <summary>
    /// See-through draws over a flat backdrop colour (cleared to, in place of a floor that far
    /// below): written premultiplied, with the fog of the floor seen through each pixel, so that
    /// the flat colour comes out as the fogged floor would have. Zero: plain alpha blending again.
    /// </summary>
    public void SetFloor(float depth, Vector3 colour = default)
    {
        floorDepth = Math.Max(0f, depth);
        var p = programs[(int)BendShader.Variant.OverFloor];
        if (floorDepth > 0) Set(p.Shader, p.Backdrop, colour);
        Rlgl.SetBlendMode(floorDepth > 0 ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
    }

    public void SetTransparent(bool on)
    {
        if (on) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Draws one uploaded mesh; <paramref name="model"/> is a System.Numerics world matrix.
    /// <paramref name="vertexEmission"/>: the mesh carries emission per vertex (a batch).
    /// </summary>
    public void Draw(Mesh mesh, in Matrix4x4 model, Vector4 baseColor, Texture2D? texture, Vector4 emission, Texture2D? emissionMap, bool unlit, Vector4 uvScaleOffset,
        bool vertexEmission = false)
    {
        var variant = floorDepth > 0 ? BendShader.Variant.OverFloor
            : emissionMap != null ? BendShader.Variant.EmissionMap
            : texture == null ? BendShader.Variant.Plain
            : vertexEmission || emission.X != 0 || emission.Y != 0 || emission.Z != 0 ? BendShader.Variant.Textured
            : BendShader.Variant.Bare;
        var p = programs[(int)variant];
        var s = p.Shader;
        Raylib.SetShaderValueMatrix(s, p.Model, Matrix4x4.Transpose(model));
        if (baseColor != p.LastBase) { p.LastBase = baseColor; Raylib.SetShaderValue(s, p.Base, baseColor, ShaderUniformDataType.Vec4); }
        if (emission != p.LastEmission) { p.LastEmission = emission; Raylib.SetShaderValue(s, p.Emission, emission, ShaderUniformDataType.Vec4); }
        float u = unlit ? 1f : 0f;
        if (u != p.LastUnlit) { p.LastUnlit = u; Raylib.SetShaderValue(s, p.Unlit, u, ShaderUniformDataType.Float); }
        if (uvScaleOffset != p.LastUvST) { p.LastUvST = uvScaleOffset; Raylib.SetShaderValue(s, p.UvST, uvScaleOffset, ShaderUniformDataType.Vec4); }
        if (floorDepth != p.LastFloorDepth && p.FloorDepth >= 0) { p.LastFloorDepth = floorDepth; Raylib.SetShaderValue(s, p.FloorDepth, floorDepth, ShaderUniformDataType.Float); }
        material.Shader = s;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? White;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        material.Maps[(int)MaterialMapIndex.Emission].Texture = emissionMap ?? White;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        Draws++;
        Triangles += mesh.TriangleCount;
    }

    /// <summary>Draw calls and triangles sent since the start (the bench divides them by its frames).</summary>
    public long Draws, Triangles;

    // raylib's own pointers to GL functions it does not wrap, loaded with the rest.
    private static readonly nint enableSlot = Find("glad_glEnable"), disableSlot = Find("glad_glDisable");
    private const uint ClipDistance0 = 0x3000;

    private static nint Find(string name)
    {
        try
        {
            var lib = System.Runtime.InteropServices.NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            return System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, name, out var slot) ? slot : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException) { return 0; }
    }

    private static void GlCall(nint slot, uint cap)
    {
        if (slot == 0) return;
        var gl = *(delegate* unmanaged<uint, void>*)slot;
        if (gl != null) gl(cap);
    }

    /// <summary>No floor crest: nothing is clipped.</summary>
    public static readonly Vector3 NoHill = new(1e30f, 0f, 0f);

    /// <summary>
    /// Where the crest of a bent floor that is drawn as a flat colour hides things: beyond
    /// <paramref name="hill"/>.X along the bend and below the line from the eye over the crest.
    /// </summary>
    public void SetHill(Vector3 hill)
    {
        foreach (var p in programs) Set(p.Shader, p.Hill, hill);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        GlCall(disableSlot, ClipDistance0);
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
        foreach (var p in programs) Raylib.UnloadShader(p.Shader);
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
