using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>
/// The water of a level: one ribbon along the track, from well behind the start to past the
/// horizon beyond the end, cut into rows every couple of units so the world bend has vertices
/// to bend. The middle of the ribbon is the lane (brighter, foam at its edges); the rest is open
/// sea. Wave highlights are an emission texture that scrolls, so nothing is rebuilt per frame.
/// </summary>
public static class WaterSurface
{
    /// <summary>Half width of the lane the pack swims in (the pack reaches about 8.3 from the middle).</summary>
    public const float LaneHalfWidth = 8.6f;
    public const float FoamWidth = 0.7f;
    /// <summary>
    /// Rows along the track, in world units: close enough that the bend between two rows is
    /// straight to a few thousandths of a unit and a lane edge on a bend of the track stays
    /// within a pixel or two of the ropes beside it.
    /// </summary>
    public const float RowStep = 4f;
    public const float SeaHalfWidth = 220f;
    /// <summary>Sea before the start and past the end of the track.</summary>
    public const float Behind = 40f, Beyond = 280f;
    /// <summary>How far the lane runs on past either end of the track.</summary>
    public const float LaneOverrun = 24f;
    /// <summary>Length of one renderer's chunk, so far chunks fall to culling.</summary>
    public const float ChunkLength = 64f;
    /// <summary>Height of the water; a touch below the sharks' middle so backs and fins show.</summary>
    public const float Level = -0.12f;
    public const float TileSize = 12f;

    /// <summary>
    /// How much of the lane's own colour covers what is under it: the lane is see-through so a
    /// shark below the surface (the merged one dives for the finish dash) reads as a dark shape.
    /// The open sea turns opaque by <see cref="ClearHalfWidth"/>.
    /// </summary>
    public const float LaneAlpha = 0.7f, FoamAlpha = 0.9f;
    public const float ClearHalfWidth = 12f;
    /// <summary>How deep the floor seen through the see-through band lies (drawn as a flat colour, not a mesh).</summary>
    public const float FloorDepth = 5f;
    /// <summary>Drawn before the other see-through things, which sit on or above the surface.</summary>
    public const int WaterQueue = Material.QueueTransparent - 100;

    /// <summary>The wave texture's calm grey, which the material's colour lifts back to 1.</summary>
    public const float Calm = 0.78f;
    private const float Brighten = 1f / Calm;

    private static readonly Lazy<Texture2D> waves = new(MakeWaveTexture);
    public static Texture2D WaveTexture => waves.Value;

    /// <summary>Lateral columns: offset from the middle, and which band it belongs to.</summary>
    private enum Band { Lane, LaneEdge, Foam, Near, Far }

    private static readonly (float x, Band band)[] columns = BuildColumns();

    private static (float, Band)[] BuildColumns()
    {
        var half = new List<(float, Band)>
        {
            (0, Band.Lane), (LaneHalfWidth - 2.4f, Band.Lane), (LaneHalfWidth - 0.05f, Band.LaneEdge),
            (LaneHalfWidth, Band.Foam), (LaneHalfWidth + FoamWidth, Band.Foam),
            (LaneHalfWidth + FoamWidth + 0.05f, Band.Near), (ClearHalfWidth, Band.Near), (34, Band.Near),
            (60, Band.Far), (110, Band.Far), (SeaHalfWidth, Band.Far),
        };
        var all = new List<(float, Band)>();
        for (int i = half.Count - 1; i > 0; i--) all.Add((-half[i].Item1, half[i].Item2));
        all.AddRange(half);
        return all.ToArray();
    }

    /// <summary>A point of the track extended straight on past its ends.</summary>
    public static (Vector3 pos, Vector3 right) Frame(Spline spline, float s)
    {
        float len = spline.Length;
        var sample = spline.EvaluateDistance(Math.Clamp(s, 0, len));
        var fwd = sample.Forward; fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var pos = sample.Position;
        if (s < 0) pos += fwd * s;
        else if (s > len) pos += fwd * (s - len);
        return (pos, right);
    }

    /// <summary>Builds the water as children of <paramref name="parent"/> and returns its root.</summary>
    private static readonly TrackMeshCache<List<(Mesh, Mesh, bool)>> cache = new();

    public static SceneObject Build(Spline spline, Transform parent, WaterPalette palette)
    {
        var root = new SceneObject("Water", parent);
        // One texture fetch per pixel: the waves are the main texture (mid grey with bright crests),
        // and the base colour lifts mid grey back to the vertex colour. Water covers most of the
        // screen, so its pixel cost is the frame's.
        // What shows through is deep blue, not sky: the renderer clears to it rather than drawing
        // a floor under the band (a whole layer of pixels under most of the screen).
        var material = new Material(new Color(Brighten, Brighten, Brighten, 1f), ShaderKind.TransparentUnlit, "Water")
        {
            RenderQueue = WaterQueue,
            Backdrop = new Backdrop(DeepColour(palette), FloorDepth),
        };
        material.SetTexture(Material.BaseMap, WaveTexture);
        // Only the band around the lane is see-through (blending costs a read per pixel); the open
        // sea beyond stays opaque.
        var sea = new Material(new Color(Brighten, Brighten, Brighten, 1f), ShaderKind.Unlit, "Sea");
        sea.SetTexture(Material.BaseMap, WaveTexture);
        // The meshes follow from the track and the palette alone: a rebuild of a level reuses them.
        var toWorld = root.Transform.LocalToWorld;
        Matrix4x4.Invert(toWorld, out var toLocal);
        var surface = cache.Get(new TrackKey(palette, null, 0, toLocal, TrackKey.PrintOf(spline)), () => BuildMeshes(spline, palette, toWorld));
        foreach (var (mesh, far, seeThrough) in surface)
            Place(root, mesh, far, seeThrough ? material : sea);
        var scroll = root.AddComponent<WaterScroll>();
        scroll.material = material;
        scroll.also = sea;
        return root;
    }

    private static void Place(SceneObject root, Mesh mesh, Mesh far, Material material)
    {
        var chunk = new SceneObject(mesh.Name, root.Transform);
        var renderer = chunk.AddComponent<MeshRenderer>().Set(mesh, material);
        renderer.FarMesh = far;
        renderer.FarFrom = FarFrom;
    }

    /// <summary>
    /// Beyond this distance from the camera to a chunk's middle, the chunk is drawn with a row
    /// every <see cref="FarRows"/> rows: there a row is well under a pixel tall, the bend between
    /// rows is straight to a few hundredths of a unit, and a software rasteriser pays per triangle.
    /// </summary>
    public const float FarFrom = 80f;
    public const int FarRows = 2;

    /// <summary>
    /// The water meshes in the space of a parent placed at <paramref name="parentToWorld"/>: per
    /// chunk the see-through band around the lane, and the open sea either side of it, each with
    /// its coarser far version.
    /// </summary>
    public static List<(Mesh mesh, Mesh far, bool seeThrough)> BuildMeshes(Spline spline, WaterPalette palette, Matrix4x4 parentToWorld)
    {
        Matrix4x4.Invert(parentToWorld, out var toLocal);
        float len = spline.Length;
        float start = -Behind, end = len + Beyond;
        int rows = (int)MathF.Ceiling((end - start) / RowStep);
        int perChunk = (int)(ChunkLength / RowStep);
        int clearFrom = Array.FindIndex(columns, c => c.x >= -ClearHalfWidth), clearTo = Array.FindLastIndex(columns, c => c.x <= ClearHalfWidth);
        var meshes = new List<(Mesh, Mesh, bool)>();
        for (int r0 = 0, i = 0; r0 < rows; r0 += perChunk, i++)
        {
            int r1 = Math.Min(rows, r0 + perChunk);
            meshes.Add((Chunk(spline, palette, toLocal, start, r0, r1, 1, len, clearFrom, clearTo, true, true, "Water" + i),
                Chunk(spline, palette, toLocal, start, r0, r1, FarRows, len, clearFrom, clearTo, true, true, "Water" + i + "Far"), true));
        }
        // The open sea in pieces twice as long, both sides in one mesh: big enough to stay on the
        // GPU as they are rather than be re-batched every frame.
        for (int r0 = 0, i = 0; r0 < rows; r0 += 2 * perChunk, i++)
        {
            int r1 = Math.Min(rows, r0 + 2 * perChunk);
            Mesh Sea(int stride, string name) => Join(Chunk(spline, palette, toLocal, start, r0, r1, stride, len, 0, clearFrom, false, true, ""),
                Chunk(spline, palette, toLocal, start, r0, r1, stride, len, clearTo, columns.Length - 1, true, false, ""), name);
            meshes.Add((Sea(1, "Sea" + i), Sea(FarRows, "Sea" + i + "Far"), false));
        }
        return meshes;
    }

    /// <summary>Rows r0..r1 taken every <paramref name="stride"/> rows, the last row always kept so that neighbouring chunks meet.</summary>
    private static int RowCount(int r0, int r1, int stride) => (r1 - r0 + stride - 1) / stride + 1;
    private static int RowAt(int r0, int r1, int stride, int j) => Math.Min(r1, r0 + j * stride);

    /// <summary>The colour of deep water under a palette's sea.</summary>
    public static Color DeepColour(WaterPalette p) => new(p.Near.r * 0.42f, p.Near.g * 0.42f, p.Near.b * 0.48f, 1f);

    /// <summary>Two triangles per cell of a grid of <paramref name="rows"/> by (<paramref name="cols"/> - 1) cells.</summary>
    private static ushort[] Grid(int rows, int cols)
    {
        var idx = new ushort[rows * (cols - 1) * 6];
        int t = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols - 1; c++)
            {
                int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                // Clockwise seen from above, as the renderer's front faces are.
                idx[t++] = (ushort)a; idx[t++] = (ushort)d; idx[t++] = (ushort)e;
                idx[t++] = (ushort)a; idx[t++] = (ushort)e; idx[t++] = (ushort)b;
            }
        return idx;
    }

    private static Mesh Join(Mesh a, Mesh b, string name)
    {
        var idx = new ushort[a.Indices.Length + b.Indices.Length];
        a.Indices.CopyTo(idx, 0);
        for (int i = 0; i < b.Indices.Length; i++) idx[a.Indices.Length + i] = (ushort)(b.Indices[i] + a.VertexCount);
        var m = new Mesh(name);
        m.SetData([.. a.Vertices, .. b.Vertices], idx, [.. a.Normals, .. b.Normals], [.. a.UV, .. b.UV], [.. a.Colors, .. b.Colors]);
        return m;
    }

    /// <summary>
    /// Rows r0..r1 (every <paramref name="stride"/>-th) of the columns c0..c1 (inclusive). An edge
    /// column that another mesh's edge meets (<paramref name="fullFirst"/>, <paramref name="fullLast"/>)
    /// keeps every row, fanned into the coarse rows beside it, so that the two edges share their
    /// points whichever version each side is drawn in and no crack opens on a bend of the track.
    /// </summary>
    private static Mesh Chunk(Spline spline, WaterPalette p, Matrix4x4 toLocal, float start, int r0, int r1, int stride, float len,
        int c0, int c1, bool fullFirst, bool fullLast, string name)
    {
        var v = new List<Vector3>(); var uv = new List<Vector2>(); var col = new List<Color>();
        var idx = new List<ushort>();
        // Index of the vertex made at (row, column), 0 for none yet (stored plus one).
        var made = new int[(r1 - r0 + 1) * (c1 - c0 + 1)];
        bool Full(int c) => stride == 1 || (c == c0 && fullFirst) || (c == c1 && fullLast);

        ushort Vert(int r, int c)
        {
            int slot = (r - r0) * (c1 - c0 + 1) + (c - c0);
            if (made[slot] != 0) return (ushort)(made[slot] - 1);
            float s = start + r * RowStep;
            var (pos, right) = Frame(spline, s);
            bool lane = s >= -LaneOverrun && s <= len + LaneOverrun;
            var (x, band) = columns[c];
            var world = pos + right * x;
            world.Y = pos.Y + Level + (band == Band.Foam && lane ? 0.02f : 0);
            v.Add(Vector3.Transform(world, toLocal));
            uv.Add(new Vector2(x / TileSize, -s / TileSize));
            var colour = ColourOf(band, MathF.Abs(x), lane, p);
            colour.a = AlphaAt(band, MathF.Abs(x), lane);
            col.Add(colour);
            made[slot] = v.Count;
            return (ushort)(v.Count - 1);
        }

        // Clockwise seen from above, as the renderer's front faces are (x across, rows along).
        void Tri((int r, int c) a, (int r, int c) b, (int r, int c) d)
        {
            float ax = columns[a.c].x, bx = columns[b.c].x, dx = columns[d.c].x;
            if ((b.r - a.r) * (dx - ax) - (bx - ax) * (d.r - a.r) < 0) (b, d) = (d, b);
            idx.Add(Vert(a.r, a.c)); idx.Add(Vert(b.r, b.c)); idx.Add(Vert(d.r, d.c));
        }

        int count = RowCount(r0, r1, stride);
        for (int j = 0; j + 1 < count; j++)
        {
            int ra = RowAt(r0, r1, stride, j), rb = RowAt(r0, r1, stride, j + 1);
            for (int c = c0; c < c1; c++)
            {
                bool fa = Full(c), fb = Full(c + 1);
                if (fa && fb)
                    for (int r = ra; r < rb; r++) { Tri((r, c), (r + 1, c), (r + 1, c + 1)); Tri((r, c), (r + 1, c + 1), (r, c + 1)); }
                else if (!fa && !fb) { Tri((ra, c), (rb, c), (rb, c + 1)); Tri((ra, c), (rb, c + 1), (ra, c + 1)); }
                else
                {
                    int f = fa ? c : c + 1, g = fa ? c + 1 : c, mid = (ra + rb) / 2;
                    for (int r = ra; r < rb; r++) Tri((r, f), (r + 1, f), (r < mid ? ra : rb, g));
                    Tri((mid, f), (rb, g), (ra, g));
                }
            }
        }
        var normals = new Vector3[v.Count];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh(name);
        mesh.SetData(v.ToArray(), idx.ToArray(), normals, uv.ToArray(), col.ToArray());
        return mesh;
    }

    /// <summary>How opaque the water is at <paramref name="x"/> from the middle.</summary>
    private static float AlphaAt(Band band, float x, bool lane)
    {
        if (band == Band.Foam && lane) return FoamAlpha;
        float edge = LaneHalfWidth + FoamWidth;
        return MathX.Lerp(LaneAlpha, 1f, MathX.Clamp01((x - edge) / (ClearHalfWidth - edge)));
    }

    private static Color ColourOf(Band band, float x, bool lane, WaterPalette p)
    {
        if (!lane && band is Band.Lane or Band.LaneEdge or Band.Foam) return p.Near;
        return band switch
        {
            Band.Lane => p.Lane,
            Band.LaneEdge => p.LaneEdge,
            Band.Foam => p.Foam,
            Band.Near => Color.Lerp(p.Near, p.Far, MathX.Clamp01((x - LaneHalfWidth) / 60f)),
            _ => Color.Lerp(p.Near, p.Far, MathX.Clamp01((x - LaneHalfWidth) / 60f)),
        };
    }

    /// <summary>Soft wave crests and glints on calm grey, tiling seamlessly.</summary>
    private static Texture2D MakeWaveTexture()
    {
        const int N = 128;
        var t = new Texture2D(N, N, new Color(Calm, Calm, Calm, 1f), "WaveHighlights") { WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Bilinear };
        const float tau = MathF.PI * 2;
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float u = (float)x / N, w = (float)y / N;
                // Wavy crest lines across the track: whole periods in both directions, so it tiles.
                float phase = 5 * w + 0.22f * MathF.Sin(tau * 2 * u) + 0.08f * MathF.Sin(tau * (3 * u + w));
                float crest = MathF.Pow(MathX.Clamp01(MathF.Sin(tau * phase)), 10f);
                // Break the crests into dashes.
                float dash = MathX.Clamp01(0.5f + 0.9f * MathF.Sin(tau * (4 * u + 2 * w)) * MathF.Sin(tau * (3 * u - w)));
                // Troughs a little darker than calm, crests up to white.
                float b = Calm - 0.045f * MathF.Sin(tau * (phase + 0.25f)) + (1 - Calm) * 1.0f * crest * dash;
                t.SetPixel(x, y, new Color(b, b, b, 1f));
            }
        // Glints, drawn on every wrap of the tile so they stay seamless.
        var rand = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            var c = new Vector2(rand.NextSingle() * N, rand.NextSingle() * N);
            float radius = 2f + rand.NextSingle() * 3f;
            for (int ox = -1; ox <= 1; ox++)
                for (int oy = -1; oy <= 1; oy++)
                    TextureDrawing.FillRadialGradient(t, c + new Vector2(ox * N, oy * N), radius, new Color(1f, 1f, 1f, 0.7f), 1.5f);
        }
        t.Apply();
        return t;
    }
}

/// <summary>Scrolls the wave highlights toward the camera: the water seems to flow past.</summary>
public sealed class WaterScroll : Component
{
    public Material? material, also;
    public Vector2 speed = new(0.015f, 0.12f);
    private Vector2 offset;

    protected override void Update()
    {
        if (material == null) return;
        offset += speed * Time.deltaTime;
        offset = new Vector2(offset.X - MathF.Floor(offset.X), offset.Y - MathF.Floor(offset.Y));
        material.TextureOffset = offset;
        if (also != null) also.TextureOffset = offset;
    }
}
