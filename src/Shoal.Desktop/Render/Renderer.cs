using System.Diagnostics;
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
    public Matrix4x4 View, Projection;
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
    /// <summary>GPU textures, shared with the UI painter.</summary>
    public TextureCache Textures => textures;
    private readonly Dictionary<PMesh, (RlMesh mesh, int version)> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextMesh3D, (RlMesh mesh, int version, float height)> texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<(PTexture? tex, PTexture? emission, bool unlit, bool twoSided, MeshBatch batch)> batches = new();
    private readonly List<(float dist, MeshRenderer r, PMesh mesh)> transparent = new();
    private readonly List<(float dist, MeshRenderer r, PMesh mesh)> opaque = new();
    private static readonly Comparison<(float dist, MeshRenderer r, PMesh mesh)> nearFirst = (a, b) => a.dist.CompareTo(b.dist);
    private readonly QuadBatch quads = new();
    private Vector3 bendPivot, bendAxis = Vector3.UnitZ;
    private float bendK, fogCull;
    private readonly RlTexture dot;
    private static readonly Comparison<(float dist, MeshRenderer r, PMesh mesh)> farFirst = (a, b) =>
    {
        int q = a.r.DrawMaterial!.RenderQueue.CompareTo(b.r.DrawMaterial!.RenderQueue);
        if (q != 0) return q;
        int s = a.r.SortingOrder.CompareTo(b.r.SortingOrder);
        return s != 0 ? s : b.dist.CompareTo(a.dist);
    };
    private static readonly Func<PTexture, byte[]> pixels = t => t.Pixels;

    public int DrawCalls { get; private set; }
    /// <summary>What the bench splits the 3D time into, and the stopwatch ticks each took (summed until reset).</summary>
    public static readonly string[] KindNames = { "sky", "batched", "big meshes", "transparent", "text", "particles" };
    public readonly long[] KindTicks = new long[6];
    private long mark;
    private void Lap(int kind) { long now = Stopwatch.GetTimestamp(); KindTicks[kind] += now - mark; mark = now; }
    /// <summary>Mesh renderers drawn in the last frame, and vertices sent through batches.</summary>
    public int DrawnRenderers { get; private set; }
    public int BatchedVertices { get; private set; }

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
        DrawCalls = 0; DrawnRenderers = 0; BatchedVertices = 0;
        var rw = world.FindSystem<RenderWorld>();
        var settings = rw?.Settings;
        var cameras = world.GetSystem<CameraSystem>().CamerasByDepth;
        if (cameras.Count == 0)
        {
            Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, ToRl(settings?.FogColor ?? Shoal.Platform.Color.Black));
            return;
        }
        // Every camera fills the screen and clears colour (to the sky) and depth, so the one of
        // highest depth covers all the others: only it is drawn (the tutorial intro camera over
        // the in-game camera would otherwise show every object twice).
        var cam = cameras[^1];
        var c = new CameraView
        {
            Position = cam.Transform.Position, Rotation = cam.Transform.Rotation,
            FieldOfView = cam.FieldOfView, Near = cam.NearClipPlane, Far = cam.FarClipPlane,
            View = cam.ViewMatrix, Projection = cam.ProjectionMatrix,
        };
        mark = Stopwatch.GetTimestamp();
        DrawSky(settings, c, view);
        if (rw == null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(view.X, windowHeight - view.Y - view.Height, view.Width, view.Height);
        DrawWorld(rw, settings!, c, world.FindSystem<WorldBend>());
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
    }

    private void DrawWorld(RenderWorld rw, RenderSettings settings, in CameraView c, WorldBend? bend)
    {
        var light = rw.MainLight;
        var lc = light != null ? light.Color * light.Intensity : Shoal.Platform.Color.Black;
        var amb = settings.AmbientLight;
        var fog = settings.FogColor;
        var vp = new ViewParams
        {
            CameraPosition = c.Position,
            View = c.View,
            Projection = c.Projection,
            BendPivot = bend?.PivotPosition ?? Vector3.Zero,
            BendForward = bend?.Axis ?? Vector3.UnitZ,
            BendK = bend?.Strength ?? 0f,
            LightDirection = light != null ? light.Direction : -Vector3.UnitY,
            LightColor = new Vector3(lc.r, lc.g, lc.b),
            Ambient = new Vector3(amb.r, amb.g, amb.b),
            FogColor = new Vector4(fog.r, fog.g, fog.b, 1f),
            FogStart = settings.Fog ? settings.FogStart : 0f,
            FogEnd = settings.Fog ? MathF.Max(settings.FogEnd, settings.FogStart + 1e-3f) : 0f,
        };
        bendPivot = vp.BendPivot; bendAxis = vp.BendForward; bendK = vp.BendK;
        fogCull = settings.Fog && settings.FogEnd > settings.FogStart ? settings.FogEnd : 0f;
        gpu.Begin(vp);
        Lap(0);
        DrawOpaque(rw, c);
        DrawTransparent(rw, c);
        Lap(3);
        DrawTexts(rw);
        Lap(4);
        DrawParticles(rw, c);
        gpu.End();
        Lap(5);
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
        Span<RlColor> cols = stackalloc RlColor[bands + 1];
        bool opaqueSky = true;
        for (int i = 0; i <= bands; i++)
        {
            float s = 1f - 2f * i / bands; // +1 top row, -1 bottom row
            cols[i] = ToRl(sky.Sample(fwd + up * (t * s)) * sky.Tint);
            opaqueSky &= cols[i].A == 255;
        }
        // An opaque sky covers the whole view: blending would only read back the clear colour.
        if (opaqueSky) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend(); }
        for (int i = 1; i <= bands; i++)
        {
            int y0 = view.Y + view.Height * (i - 1) / bands, y1 = view.Y + view.Height * i / bands;
            Raylib.DrawRectangleGradientV(view.X, y0, view.Width, y1 - y0, cols[i - 1], cols[i]);
        }
        if (opaqueSky) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); }
    }

    // ---- meshes ----------------------------------------------------------------------------

    private void DrawOpaque(RenderWorld rw, in CameraView c)
    {
        transparent.Clear();
        opaque.Clear();
        var frustum = new Frustum(c.View * c.Projection);
        var list = rw.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsVisible || !r.IsActiveAndEnabled || r.Mesh!.VertexCount == 0) continue;
            var model = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(r.Mesh.Bounds.Center, model);
            float radius = r.Mesh.Bounds.Extents.Length() * MaxScale(model);
            // The bend carries far objects below the horizon: test where they are drawn.
            var drawnAt = WorldBend.Bend(centre, bendPivot, bendAxis, bendK);
            if (!frustum.Sees(drawnAt, radius)) continue;
            // Past the end of the fog an object is all fog colour, which is the sky's: skip it.
            if (fogCull > 0 && Vector3.Distance(drawnAt, c.Position) - radius > fogCull) continue;
            float d = Vector3.DistanceSquared(centre, c.Position);
            var mesh = r.FarMesh is { VertexCount: > 0 } far && d > r.FarFrom * r.FarFrom ? far : r.Mesh;
            (r.DrawMaterial!.IsTransparent ? transparent : opaque).Add((d, r, mesh));
        }
        DrawnRenderers += opaque.Count + transparent.Count;
        // Near to far, so that depth testing skips what is hidden (fill is the cost of software rendering).
        opaque.Sort(nearFirst);
        for (int i = 0; i < opaque.Count; i++)
        {
            var (_, r, mesh) = opaque[i];
            if (mesh.VertexCount > MeshBatch.MaxBatchedVertices) continue;
            var mat = r.DrawMaterial!;
            var model = r.Transform.LocalToWorld;
            var batch = BatchFor(mat);
            var st = UvST(mat);
            var baseColor = ToVec(mat.GetColor(Material.BaseColor));
            var emission = ToVec(mat.GetColor(Material.EmissionColor));
            if (!batch.Add(mesh, model, baseColor, emission, st))
            {
                FlushBatch(batch, mat);
                batch.Add(mesh, model, baseColor, emission, st);
            }
        }
        // The small props first: they stand on the big meshes (water, ground), whose hidden
        // pixels depth testing then skips.
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.batch.IsEmpty) continue;
            BatchedVertices += b.batch.Vertices;
            gpu.SetCulling(!b.twoSided);
            b.batch.Flush(gpu, Tex(b.tex), Tex(b.emission), b.unlit);
            DrawCalls++;
        }
        Lap(1);
        for (int i = 0; i < opaque.Count; i++)
        {
            var (_, r, mesh) = opaque[i];
            if (mesh.VertexCount <= MeshBatch.MaxBatchedVertices) continue;
            DrawOne(r, mesh, r.DrawMaterial!, r.Transform.LocalToWorld);
        }
        Lap(2);
    }

    private MeshBatch BatchFor(Material mat)
    {
        var tex = mat.GetTexture(Material.BaseMap);
        var em = mat.GetTexture(Material.EmissionMap);
        bool unlit = !mat.IsLit, two = mat.DoubleSided;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (ReferenceEquals(b.tex, tex) && ReferenceEquals(b.emission, em) && b.unlit == unlit && b.twoSided == two) return b.batch;
        }
        var nb = new MeshBatch(); // once per new texture combination
        batches.Add((tex, em, unlit, two, nb));
        return nb;
    }

    private void FlushBatch(MeshBatch batch, Material mat)
    {
        gpu.SetCulling(!mat.DoubleSided);
        batch.Flush(gpu, Tex(mat.GetTexture(Material.BaseMap)), Tex(mat.GetTexture(Material.EmissionMap)), !mat.IsLit);
        DrawCalls++;
    }

    private void DrawOne(MeshRenderer r, PMesh mesh, Material mat, in Matrix4x4 model)
    {
        var gm = GpuMesh(mesh);
        gpu.SetCulling(!mat.DoubleSided);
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
            var (_, r, mesh) = transparent[i];
            DrawOne(r, mesh, r.DrawMaterial!, r.Transform.LocalToWorld);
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
        var tex = textures.Get(t, t.Version, t.Width, t.Height, pixels, topRowFirst: true, smooth: t.FilterMode != FilterMode.Point,
            repeat: t.WrapMode == TextureWrapMode.Repeat);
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

    private static float MaxScale(in Matrix4x4 m)
        => MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private static Vector4 ToVec(Shoal.Platform.Color c) => new(c.r, c.g, c.b, c.a);

    internal static RlColor ToRl(Shoal.Platform.Color c)
        => new(MeshUpload.Byte(c.r), MeshUpload.Byte(c.g), MeshUpload.Byte(c.b), MeshUpload.Byte(c.a));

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
