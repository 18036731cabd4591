using System.Numerics;
using Raylib_cs;
using Shoal.Platform;
using Material = Shoal.Platform.Material;
using PMesh = Shoal.Platform.Mesh;
using PTexture = Shoal.Platform.Texture2D;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Shoal.Desktop;

/// <summary>Where and how the world is seen this frame.</summary>
internal struct CameraView
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView, Near, Far;
    public Vector3 BendPivot, BendForward;
    public float BendK;
}

/// <summary>
/// Draws a world from its scene data: the sky, opaque meshes (small ones batched per texture),
/// transparent meshes far to near, 3D text and particles, lit by the main light with ambient,
/// emission and fog, bent by the world bend. GPU copies of meshes and textures are cached and
/// re-uploaded only when their version changes.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private readonly FontSet fonts;
    private readonly Gpu gpu;
    private readonly TextureCache textures = new();
    private readonly Dictionary<PMesh, (RlMesh mesh, int version)> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextMesh3D, (RlMesh mesh, int version, float height)> texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<(PTexture? tex, PTexture? emission, bool unlit, MeshBatch batch)> batches = new();
    private readonly List<(float dist, MeshRenderer r)> transparent = new();
    private readonly QuadBatch quads = new();
    private readonly RlTexture dot;
    private static readonly Comparison<(float dist, MeshRenderer r)> farFirst = (a, b) =>
    {
        int q = a.r.DrawMaterial!.RenderQueue.CompareTo(b.r.DrawMaterial!.RenderQueue);
        if (q != 0) return q;
        int s = a.r.SortingOrder.CompareTo(b.r.SortingOrder);
        return s != 0 ? s : b.dist.CompareTo(a.dist);
    };
    private static readonly Func<PTexture, byte[]> pixels = t => t.Pixels;

    /// <summary>Finds the view to draw; the world's cameras when they exist.</summary>
    public Func<World, float, CameraView?> FindCamera { get; set; } = DefaultCamera;

    public int DrawCalls { get; private set; }

    public Renderer(FontSet fonts)
    {
        this.fonts = fonts;
        gpu = new Gpu();
        var img = Raylib.GenImageGradientRadial(32, 32, 0f, RlColor.White, new RlColor(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    public void Draw(World world, ViewRect view, int windowWidth, int windowHeight)
    {
        DrawCalls = 0;
        var rw = world.FindSystem<RenderWorld>();
        var settings = rw?.Settings;
        float aspect = view.Width / (float)view.Height;
        var cam = FindCamera(world, aspect);
        if (cam is not CameraView c)
        {
            var bg = settings != null ? settings.FogColor : Shoal.Platform.Color.Black;
            Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, ToRl(bg));
            return;
        }
        DrawSky(settings, c, view);
        if (rw == null) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(view.X, windowHeight - view.Y - view.Height, view.Width, view.Height);
        var light = rw.MainLight;
        var lc = light != null ? light.Color * light.Intensity : Shoal.Platform.Color.Black;
        var amb = settings!.AmbientLight;
        var fog = settings.FogColor;
        var vp = new ViewParams
        {
            CameraPosition = c.Position,
            View = Gpu.ViewFrom(c.Position, c.Rotation),
            Projection = Gpu.PerspectiveLH(c.FieldOfView, aspect, c.Near, c.Far),
            BendPivot = c.BendPivot, BendForward = c.BendForward, BendK = c.BendK,
            LightDirection = light != null ? light.Direction : -Vector3.UnitY,
            LightColor = new Vector3(lc.r, lc.g, lc.b),
            Ambient = new Vector3(amb.r, amb.g, amb.b),
            FogColor = new Vector4(fog.r, fog.g, fog.b, 1f),
            FogStart = settings.Fog ? settings.FogStart : 0f,
            FogEnd = settings.Fog ? MathF.Max(settings.FogEnd, settings.FogStart + 1e-3f) : 0f,
        };
        gpu.Begin(vp);
        DrawOpaque(rw, c);
        DrawTransparent(rw, c);
        DrawTexts(rw);
        DrawParticles(rw, c);
        gpu.End();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
    }

    // ---- sky -------------------------------------------------------------------------------

    private void DrawSky(RenderSettings? settings, in CameraView c, ViewRect view)
    {
        var sky = settings?.Skybox;
        if (sky == null)
        {
            Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, ToRl(settings?.FogColor ?? Shoal.Platform.Color.Black));
            return;
        }
        // The gradient for the view direction through each band of screen rows.
        const int bands = 12;
        var fwd = Vector3.Transform(Vector3.UnitZ, c.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, c.Rotation);
        float t = MathF.Tan(c.FieldOfView * MathF.PI / 360f);
        RlColor prev = default;
        for (int i = 0; i <= bands; i++)
        {
            float s = 1f - 2f * i / bands; // +1 top row, -1 bottom row
            var col = ToRl(sky.Sample(fwd + up * (t * s)) * sky.Tint);
            if (i > 0)
            {
                int y0 = view.Y + view.Height * (i - 1) / bands, y1 = view.Y + view.Height * i / bands;
                Raylib.DrawRectangleGradientV(view.X, y0, view.Width, y1 - y0, prev, col);
            }
            prev = col;
        }
    }

    // ---- meshes ----------------------------------------------------------------------------

    private void DrawOpaque(RenderWorld rw, in CameraView c)
    {
        transparent.Clear();
        var list = rw.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsVisible || !r.IsActiveAndEnabled) continue;
            var mat = r.DrawMaterial!;
            var mesh = r.Mesh!;
            if (mesh.VertexCount == 0) continue;
            var model = r.Transform.LocalToWorld;
            if (mat.IsTransparent)
            {
                transparent.Add((Vector3.DistanceSquared(model.Translation, c.Position), r));
                continue;
            }
            if (mesh.VertexCount <= MeshBatch.MaxBatchedVertices)
            {
                var batch = BatchFor(mat);
                var st = UvST(mat);
                if (!batch.Add(mesh, model, ToVec(mat.GetColor(Material.BaseColor)), ToVec(mat.GetColor(Material.EmissionColor)), st))
                {
                    FlushBatch(batch, mat);
                    batch.Add(mesh, model, ToVec(mat.GetColor(Material.BaseColor)), ToVec(mat.GetColor(Material.EmissionColor)), st);
                }
                continue;
            }
            DrawOne(r, mesh, mat, model);
        }
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.batch.IsEmpty) continue;
            b.batch.Flush(gpu, Tex(b.tex), Tex(b.emission), b.unlit);
            DrawCalls++;
        }
    }

    private MeshBatch BatchFor(Material mat)
    {
        var tex = mat.GetTexture(Material.BaseMap);
        var em = mat.GetTexture(Material.EmissionMap);
        bool unlit = !mat.IsLit;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (ReferenceEquals(b.tex, tex) && ReferenceEquals(b.emission, em) && b.unlit == unlit) return b.batch;
        }
        var nb = new MeshBatch(); // once per new texture combination
        batches.Add((tex, em, unlit, nb));
        return nb;
    }

    private void FlushBatch(MeshBatch batch, Material mat)
    {
        batch.Flush(gpu, Tex(mat.GetTexture(Material.BaseMap)), Tex(mat.GetTexture(Material.EmissionMap)), !mat.IsLit);
        DrawCalls++;
    }

    private void DrawOne(MeshRenderer r, PMesh mesh, Material mat, in Matrix4x4 model)
    {
        var gm = GpuMesh(mesh);
        var em = mat.GetTexture(Material.EmissionMap);
        gpu.Draw(gm, model, ToVec(mat.GetColor(Material.BaseColor)), Tex(mat.GetTexture(Material.BaseMap)),
            ToVec(mat.GetColor(Material.EmissionColor)), em != null ? Tex(em) : null, !mat.IsLit, UvST(mat));
        DrawCalls++;
    }

    private void DrawTransparent(RenderWorld rw, in CameraView c)
    {
        if (transparent.Count == 0) return;
        transparent.Sort(farFirst);
        gpu.SetTransparent(true);
        for (int i = 0; i < transparent.Count; i++)
        {
            var r = transparent[i].r;
            DrawOne(r, r.Mesh!, r.DrawMaterial!, r.Transform.LocalToWorld);
        }
        gpu.SetTransparent(false);
        transparent.Clear();
    }

    private RlMesh GpuMesh(PMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var e) && e.version == mesh.Version) return e.mesh;
        if (e.mesh.VertexCount > 0) Raylib.UnloadMesh(e.mesh);
        var gm = MeshUpload.Create(mesh);
        meshes[mesh] = (gm, mesh.Version);
        return gm;
    }

    private RlTexture? Tex(PTexture? t)
    {
        if (t == null) return null;
        var tex = textures.Get(t, t.Version, t.Width, t.Height, pixels, topRowFirst: true, smooth: t.FilterMode != FilterMode.Point);
        return tex.Id == 0 ? null : tex;
    }

    private static Vector4 UvST(Material m) => new(m.TextureScale.X, m.TextureScale.Y, m.TextureOffset.X, m.TextureOffset.Y);

    // ---- 3D text ---------------------------------------------------------------------------

    private void DrawTexts(RenderWorld rw)
    {
        var list = rw.Texts;
        if (list.Count == 0) return;
        gpu.SetTransparent(true);
        var atlas = fonts.Font.Texture;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsActiveAndEnabled || string.IsNullOrEmpty(t.Text)) continue;
            float h = t.LineHeight;
            if (!texts.TryGetValue(t, out var e) || e.version != t.Version || e.height != h)
            {
                if (e.mesh.VertexCount > 0) Raylib.UnloadMesh(e.mesh);
                var built = Text3DBuilder.Build(fonts, t.Text, h, t.LineSpacing, t.Anchor, t.Alignment);
                e = (built ?? default, t.Version, h);
                texts[t] = e;
            }
            if (e.mesh.VertexCount == 0) continue;
            gpu.Draw(e.mesh, t.Transform.LocalToWorld, ToVec(t.Color), atlas, Vector4.Zero, null, true, Gpu.NoUvTransform);
            DrawCalls++;
        }
        gpu.SetTransparent(false);
    }

    // ---- particles -------------------------------------------------------------------------

    private void DrawParticles(RenderWorld rw, in CameraView c)
    {
        var list = rw.ParticleSystems;
        for (int i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            quads.Begin(c.Rotation);
            var parts = ps.Particles;
            for (int p = 0; p < parts.Length; p++)
            {
                ref readonly var q = ref parts[p];
                quads.Add(q.WorldPosition, q.WorldSize, q.Rotation, ToVec(q.Color));
            }
            quads.Flush(gpu, Tex(ps.Texture) ?? dot, ps.Blend == ParticleBlend.Additive);
            DrawCalls++;
        }
    }

    // ---- helpers ---------------------------------------------------------------------------

    private static Vector4 ToVec(Shoal.Platform.Color c) => new(c.r, c.g, c.b, c.a);

    internal static RlColor ToRl(Shoal.Platform.Color c)
        => new(MeshUpload.Byte(c.r), MeshUpload.Byte(c.g), MeshUpload.Byte(c.b), MeshUpload.Byte(c.a));

    /// <summary>Until the world has cameras: an object named "Main Camera", else nothing.</summary>
    private static CameraView? DefaultCamera(World world, float aspect)
    {
        var o = world.Find("Main Camera");
        if (o == null) return null;
        var t = o.Transform;
        return new CameraView
        {
            Position = t.Position, Rotation = t.Rotation, FieldOfView = 60f, Near = 0.3f, Far = 1000f,
            BendPivot = t.Position, BendForward = Vector3.Normalize(new Vector3(t.Forward.X, 0, t.Forward.Z) + new Vector3(0, 0, 1e-6f)), BendK = 0f,
        };
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) Raylib.UnloadMesh(e.mesh);
        foreach (var e in texts.Values) if (e.mesh.VertexCount > 0) Raylib.UnloadMesh(e.mesh);
        foreach (var b in batches) b.batch.Dispose();
        quads.Dispose();
        textures.Dispose();
        Raylib.UnloadTexture(dot);
        gpu.Dispose();
    }
}
