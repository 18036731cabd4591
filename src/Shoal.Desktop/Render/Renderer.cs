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
/// re-uploaded only when their version changes; copies that no live renderer references and
/// that went undrawn for <see cref="KeepFrames"/> frames are released, so that a window playing
/// level after level holds only what the current level shows.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private readonly FontSet fonts;
    private readonly Gpu gpu;
    private readonly TextureCache textures = new();
    /// <summary>GPU textures, shared with the UI painter.</summary>
    public TextureCache Textures => textures;
    /// <summary>Frames an unreferenced GPU copy is kept after its last draw (a few seconds, so a level change re-uploads nothing shared).</summary>
    public const int KeepFrames = 600;
    /// <summary>Frames between two sweeps of the caches.</summary>
    public const int SweepEvery = 60;

    private sealed class MeshEntry { public RlMesh Mesh; public int Version; public float Height; public long LastUsed; }
    private sealed class Batch(PTexture? tex, PTexture? emission, bool unlit, bool twoSided)
    {
        public readonly PTexture? Tex = tex, Emission = emission;
        public readonly bool Unlit = unlit, TwoSided = twoSided;
        public readonly MeshBatch Mesh = new(); // once per new texture combination
        public long LastUsed;
    }

    private readonly Dictionary<PMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextMesh3D, MeshEntry> texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> batches = new();
    // The sweep's sets, sized ahead: a crowd or a new texture first seen mid-run grows nothing.
    private readonly HashSet<object> liveMeshes = new(1024, ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> liveTextures = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<object> stale = new(64);
    private long frame;
    // Sized for a busy view up front: growing mid-run, when more comes into sight, is garbage.
    private readonly List<(float dist, MeshRenderer r, PMesh mesh)> transparent = new(256);
    private readonly List<(float dist, MeshRenderer r, PMesh mesh)> opaque = new(256);
    private readonly List<(float dist, MeshRenderer r, PMesh mesh)> overBackdrop = new(256);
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

    /// <summary>GPU copies held: meshes, 3D texts, textures and batches (the soak watches it).</summary>
    public int CacheEntries => meshes.Count + texts.Count + textures.Count + batches.Count;

    public int DrawCalls { get; private set; }
    /// <summary>Draw calls and triangles sent to the GPU since the start.</summary>
    public (long draws, long triangles) Sent => (gpu.Draws, gpu.Triangles);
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
        textures.Frame = ++frame;
        var rw = world.FindSystem<RenderWorld>();
        if (rw != null && frame % SweepEvery == 0) Sweep(rw);
        if (rw != null && rw.Renderers.Count != knownRenderers) MakeBatches(rw);
        if (rw != null && aheadAt < rw.Renderers.Count) UploadAhead(rw);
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
        // A world with nothing to draw: black, as with no camera.
        if (rw == null) { Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, ToRl(Shoal.Platform.Color.Black)); return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(view.X, windowHeight - view.Y - view.Height, view.Width, view.Height);
        DrawWorld(rw, settings!, c, world.FindSystem<WorldBend>(), view, windowWidth, windowHeight);
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
    }

    private void DrawWorld(RenderWorld rw, RenderSettings settings, in CameraView c, WorldBend? bend, ViewRect view, int windowWidth, int windowHeight)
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
        Gather(rw, c);
        bool overFloor = FindBackdrop();
        if (overFloor) ClearTo(ToVec(backdrop.Colour), view, windowWidth, windowHeight);
        gpu.SetHill(overFloor ? FloorCrest(c.Position, bendPivot, bendAxis, bendK, floorHeight) : Gpu.NoHill);
        DrawOpaque();
        DrawOverBackdrop();
        DrawSkyBehind(settings, c);
        Lap(0);
        DrawTransparent(rw, c);
        Lap(3);
        DrawTexts(rw);
        Lap(4);
        DrawParticles(rw, c);
        gpu.End();
        Lap(5);
    }

    // ---- sky -------------------------------------------------------------------------------

    /// <summary>Bands of screen rows the sky's gradient is drawn in.</summary>
    private const int SkyBands = 12;

    /// <summary>The sky's colour for the view direction through each band edge, top row first (the fog colour without a sky); true when all are opaque.</summary>
    private static bool SkyColours(RenderSettings settings, in CameraView c, Span<RlColor> cols)
    {
        var sky = settings.Skybox;
        var fwd = Vector3.Transform(Vector3.UnitZ, c.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, c.Rotation);
        float t = MathF.Tan(c.FieldOfView * MathF.PI / 360f);
        bool opaque = true;
        for (int i = 0; i < cols.Length; i++)
        {
            float s = 1f - 2f * i / (cols.Length - 1); // +1 top row, -1 bottom row
            cols[i] = sky != null ? ToRl(sky.Sample(fwd + up * (t * s)) * sky.Tint) : ToRl(settings.FogColor);
            opaque &= cols[i].A == 255;
        }
        return opaque;
    }

    /// <summary>
    /// The sky after the opaque world, at the far end of the depth range: it fills only the
    /// pixels nothing covers (the open sky above the horizon), not the whole view first. The
    /// see-through things are drawn over it afterwards, as before.
    /// </summary>
    private void DrawSkyBehind(RenderSettings settings, in CameraView c)
    {
        const int bands = SkyBands;
        const float z = 0.99999f; // in clip space: behind everything the camera can see
        Span<RlColor> cols = stackalloc RlColor[bands + 1];
        bool opaqueSky = SkyColours(settings, c, cols);
        Rlgl.DrawRenderBatchActive();
        gpu.SetCulling(false);
        Rlgl.DisableDepthMask();
        // An opaque sky only covers: blending would read back the clear colour for nothing.
        if (opaqueSky) Rlgl.DisableColorBlend();
        // Clip-space corners: no matrices (rlgl's matrix stack is one for both modes, so the
        // two are set and put back directly).
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 1; i <= bands; i++)
        {
            float y0 = 1f - 2f * (i - 1) / bands, y1 = 1f - 2f * i / bands;
            var a = cols[i - 1]; var b = cols[i];
            Rlgl.Color4ub(a.R, a.G, a.B, a.A); Rlgl.Vertex3f(-1, y0, z);
            Rlgl.Color4ub(b.R, b.G, b.B, b.A); Rlgl.Vertex3f(-1, y1, z);
            Rlgl.Color4ub(b.R, b.G, b.B, b.A); Rlgl.Vertex3f(1, y1, z);
            Rlgl.Color4ub(a.R, a.G, a.B, a.A); Rlgl.Vertex3f(1, y0, z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
        if (opaqueSky) Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
    }

    // ---- meshes ----------------------------------------------------------------------------

    /// <summary>The renderers in view this frame, sorted into opaque, see-through and see-through over a backdrop.</summary>
    private void Gather(RenderWorld rw, in CameraView c)
    {
        transparent.Clear();
        opaque.Clear();
        overBackdrop.Clear();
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
            // A long stretch (water, props, ropes) has a loose sphere: one wholly behind the
            // camera or off to a side still touches the view. Its box, bent, is tighter.
            if (radius > BoxTestFrom && !SeesBent(frustum, r.Mesh.Bounds.Transformed(model))) continue;
            // Past the end of the fog an object is all fog colour, which is the sky's: skip it.
            if (fogCull > 0 && Vector3.Distance(drawnAt, c.Position) - radius > fogCull) continue;
            float d = Vector3.DistanceSquared(centre, c.Position);
            var mesh = r.FarMesh is { VertexCount: > 0 } far && d > r.FarFrom * r.FarFrom ? far : r.Mesh;
            var mat = r.DrawMaterial!;
            (!mat.IsTransparent ? opaque : mat.Backdrop != null ? overBackdrop : transparent).Add((d, r, mesh));
        }
        DrawnRenderers += opaque.Count + transparent.Count + overBackdrop.Count;
    }

    private void DrawOpaque()
    {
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
            if (b.Mesh.IsEmpty) continue;
            BatchedVertices += b.Mesh.Vertices;
            gpu.SetCulling(!b.TwoSided);
            b.Mesh.Flush(gpu, Tex(b.Tex), Tex(b.Emission), b.Unlit);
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

    // A batch's buffers are large: made for every small opaque mesh's texture as soon as its
    // renderer exists (the level's build), not when it first comes into view during a run.
    private int knownRenderers = -1;

    private void MakeBatches(RenderWorld rw)
    {
        var list = rw.Renderers;
        knownRenderers = list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.DrawMaterial is not { IsTransparent: false } mat || r.Mesh == null) continue;
            if (r.Mesh.VertexCount <= MeshBatch.MaxBatchedVertices || r.FarMesh is { VertexCount: > 0 and <= MeshBatch.MaxBatchedVertices })
                BatchFor(mat);
            var colour = ToVec(mat.GetColor(Material.BaseColor));
            MeshBatch.Prepare(r.Mesh, colour);
            if (r.FarMesh != null) MeshBatch.Prepare(r.FarMesh, colour);
        }
        aheadAt = 0;
    }

    // The meshes drawn on their own are sent to the GPU a few a frame once the renderers change
    // (a level's build), ahead of their first sight, instead of all at once or mid-run.
    private int aheadAt;
    /// <summary>GPU copies made ahead in one frame at most.</summary>
    private const int AheadPerFrame = 8;

    private void UploadAhead(RenderWorld rw)
    {
        var list = rw.Renderers;
        for (int sent = 0; aheadAt < list.Count && sent < AheadPerFrame; aheadAt++)
        {
            var r = list[aheadAt];
            if (r.Mesh == null || r.DrawMaterial == null) continue;
            bool alone = r.DrawMaterial.IsTransparent;
            if (NeedsCopy(r.Mesh, alone)) { GpuMesh(r.Mesh); sent++; }
            if (r.FarMesh is { } far && NeedsCopy(far, alone)) { GpuMesh(far); sent++; }
        }
    }

    private bool NeedsCopy(PMesh mesh, bool alone)
        => mesh.VertexCount > 0 && (alone || mesh.VertexCount > MeshBatch.MaxBatchedVertices) && !meshes.ContainsKey(mesh);

    private MeshBatch BatchFor(Material mat)
    {
        var tex = mat.GetTexture(Material.BaseMap);
        var em = mat.GetTexture(Material.EmissionMap);
        bool unlit = !mat.IsLit, two = mat.DoubleSided;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (ReferenceEquals(b.Tex, tex) && ReferenceEquals(b.Emission, em) && b.Unlit == unlit && b.TwoSided == two) { b.LastUsed = frame; return b.Mesh; }
        }
        var nb = new Batch(tex, em, unlit, two) { LastUsed = frame };
        batches.Add(nb);
        return nb.Mesh;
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

    /// <summary>Takes the backdrop of the nearest see-through surface in view that has one; false when none does.</summary>
    private bool FindBackdrop()
    {
        if (overBackdrop.Count == 0) return false;
        int nearest = 0;
        for (int i = 1; i < overBackdrop.Count; i++) if (overBackdrop[i].dist < overBackdrop[nearest].dist) nearest = i;
        var (_, r, mesh) = overBackdrop[nearest];
        backdrop = r.DrawMaterial!.Backdrop!.Value;
        // The surface is level: its height is that of its middle.
        floorHeight = Vector3.Transform(mesh.Bounds.Center, r.Transform.LocalToWorld).Y - backdrop.Depth;
        return true;
    }
    private Backdrop backdrop;
    private float floorHeight;

    /// <summary>
    /// The crest of a level floor at <paramref name="floorHeight"/> that the bend curves down
    /// (to floor - k u^2, u along the bend from its pivot), as an eye sees it: where along the
    /// bend the line from the eye touches the floor, and that line's slope and height there.
    /// <see cref="Gpu.NoHill"/> when nothing is hidden (no bend, or the eye below the floor).
    /// </summary>
    internal static Vector3 FloorCrest(Vector3 eyeAt, Vector3 pivot, Vector3 axis, float k, float floorHeight)
    {
        if (k <= 0 || eyeAt.Y <= floorHeight) return Gpu.NoHill;
        var fwd = axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : Vector3.UnitZ;
        float eye = Vector3.Dot(eyeAt - pivot, fwd);
        float crest = eye + MathF.Sqrt(eye * eye + (eyeAt.Y - floorHeight) / k);
        return new Vector3(crest, -2f * k * crest, floorHeight - k * crest * crest);
    }

    /// <summary>What the vertex stage clips: a bent point at <paramref name="u"/> along the bend, <paramref name="y"/> high, past the crest and under its line.</summary>
    internal static bool BehindCrest(Vector3 crest, float u, float y)
        => MathF.Max(y - (crest.Z + crest.Y * (u - crest.X)), crest.X - u) < 0;

    /// <summary>Clears the view (not the letterbox bars) to the backdrop, before anything is drawn.</summary>
    private static void ClearTo(Vector4 colour, ViewRect view, int windowWidth, int windowHeight)
    {
        bool whole = view.X == 0 && view.Y == 0 && view.Width == windowWidth && view.Height == windowHeight;
        if (!whole)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(view.X, windowHeight - view.Y - view.Height, view.Width, view.Height);
        }
        Rlgl.ClearColor(MeshUpload.Byte(colour.X), MeshUpload.Byte(colour.Y), MeshUpload.Byte(colour.Z), 255);
        Rlgl.ClearScreenBuffers();
        if (!whole) Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// See-through surfaces over a backdrop, far to near, right after the opaque world: they
    /// write depth, so the sky drawn next leaves them alone, and what is under them is either
    /// something opaque or the cleared backdrop.
    /// </summary>
    private void DrawOverBackdrop()
    {
        if (overBackdrop.Count == 0) return;
        overBackdrop.Sort(farFirst);
        gpu.SetFloor(backdrop.Depth, new Vector3(backdrop.Colour.r, backdrop.Colour.g, backdrop.Colour.b));
        for (int i = 0; i < overBackdrop.Count; i++)
        {
            var (_, r, mesh) = overBackdrop[i];
            DrawOne(r, mesh, r.DrawMaterial!, r.Transform.LocalToWorld);
        }
        gpu.SetFloor(0f);
        overBackdrop.Clear();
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
        if (meshes.TryGetValue(mesh, out var e) && e.Version == mesh.Version) { e.LastUsed = frame; return e.Mesh; }
        if (e == null) meshes[mesh] = e = new MeshEntry();
        else if (e.Mesh.VertexCount > 0) Raylib.UnloadMesh(e.Mesh);
        e.Mesh = MeshUpload.Create(mesh);
        e.Version = mesh.Version;
        e.LastUsed = frame;
        return e.Mesh;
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
            if (!texts.TryGetValue(t, out var e)) texts[t] = e = new MeshEntry { Version = -1 };
            e.LastUsed = frame;
            if (e.Version != t.Version || e.Height != h)
            {
                if (e.Mesh.VertexCount > 0) Raylib.UnloadMesh(e.Mesh);
                e.Mesh = Text3DBuilder.Build(fonts, t.Text, h, t.LineSpacing, t.Anchor, t.Alignment) ?? default;
                e.Version = t.Version; e.Height = h;
            }
            if (e.Mesh.VertexCount == 0) continue;
            gpu.Draw(e.Mesh, t.Transform.LocalToWorld, ToVec(t.Color), atlas, Vector4.Zero, null, true, Gpu.NoUvTransform);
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

    // ---- releasing what is gone ------------------------------------------------------------

    /// <summary>
    /// Releases the GPU copies of meshes, 3D texts, textures and batches that went undrawn for
    /// <see cref="KeepFrames"/> frames and that no live renderer or particle system references:
    /// what a destroyed level owned. A culled or briefly hidden object keeps its copies.
    /// </summary>
    private void Sweep(RenderWorld rw)
    {
        long before = frame - KeepFrames;
        liveMeshes.Clear();
        liveTextures.Clear();
        var list = rw.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Mesh != null) liveMeshes.Add(r.Mesh);
            if (r.FarMesh != null) liveMeshes.Add(r.FarMesh);
            if (r.DrawMaterial is { } m)
            {
                if (m.GetTexture(Material.BaseMap) is { } t) liveTextures.Add(t);
                if (m.GetTexture(Material.EmissionMap) is { } em) liveTextures.Add(em);
            }
        }
        var ps = rw.ParticleSystems;
        for (int i = 0; i < ps.Count; i++) if (ps[i].Texture is { } t) liveTextures.Add(t);
        var liveTexts = rw.Texts;
        for (int i = 0; i < liveTexts.Count; i++) liveMeshes.Add(liveTexts[i]);

        Release(meshes, before);
        Release(texts, before);
        textures.Sweep(before, liveTextures);
        for (int i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            if (b.LastUsed >= before) continue;
            if ((b.Tex == null || liveTextures.Contains(b.Tex)) && (b.Emission == null || liveTextures.Contains(b.Emission))) continue;
            b.Mesh.Dispose();
            batches.RemoveAt(i);
        }
        liveMeshes.Clear();
        liveTextures.Clear();
    }

    private void Release<TKey>(Dictionary<TKey, MeshEntry> cache, long before) where TKey : class
    {
        stale.Clear();
        foreach (var (key, e) in cache)
            if (e.LastUsed < before && !liveMeshes.Contains(key)) stale.Add(key);
        foreach (var key in stale)
            if (cache.Remove((TKey)key, out var e) && e.Mesh.VertexCount > 0) Raylib.UnloadMesh(e.Mesh);
        stale.Clear();
    }

    // ---- helpers ---------------------------------------------------------------------------

    /// <summary>Objects with a bounding sphere larger than this are tested by their box as well.</summary>
    private const float BoxTestFrom = 8f;

    /// <summary>
    /// Whether a world box, lowered by the bend, can be in view. The bend lowers a point by k d^2
    /// (d along the bend from its pivot), and d is extreme at the box's corners: the bent shape
    /// lies within the box's footprint, between its bottom less the largest drop and its top less
    /// the smallest.
    /// </summary>
    private bool SeesBent(in Frustum frustum, MeshBounds box)
    {
        float d0 = float.MaxValue, d1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            float d = Vector3.Dot(corner - bendPivot, bendAxis);
            d0 = MathF.Min(d0, d); d1 = MathF.Max(d1, d);
        }
        float most = bendK * MathF.Max(d0 * d0, d1 * d1), least = d0 <= 0 && d1 >= 0 ? 0 : bendK * MathF.Min(d0 * d0, d1 * d1);
        if (bendK < 0) (most, least) = (least, most);
        return frustum.Sees(new Vector3(box.Min.X, box.Min.Y - most, box.Min.Z), new Vector3(box.Max.X, box.Max.Y - least, box.Max.Z));
    }

    private static float MaxScale(in Matrix4x4 m)
        => MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private static Vector4 ToVec(Shoal.Platform.Color c) => new(c.r, c.g, c.b, c.a);

    internal static RlColor ToRl(Shoal.Platform.Color c)
        => new(MeshUpload.Byte(c.r), MeshUpload.Byte(c.g), MeshUpload.Byte(c.b), MeshUpload.Byte(c.a));

    public void Dispose()
    {
        foreach (var e in meshes.Values) if (e.Mesh.VertexCount > 0) Raylib.UnloadMesh(e.Mesh);
        foreach (var e in texts.Values) if (e.Mesh.VertexCount > 0) Raylib.UnloadMesh(e.Mesh);
        foreach (var b in batches) b.Mesh.Dispose();
        quads.Dispose();
        textures.Dispose();
        Raylib.UnloadTexture(dot);
        gpu.Dispose();
    }
}
