using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>Kinds of prop beside the track.</summary>
public enum PropKind { Island, Rocks, Buoy, Pier, Lighthouse, Barrel }

/// <summary>
/// A scenery theme: how often each prop kind turns up, how dense the props are and their colours.
/// Index = <see cref="SkyBoxType"/>, so each sky gets scenery that suits it.
/// </summary>
public sealed record SceneryTheme(
    string Name, float Spacing, float[] Weights,
    Color Sand, Color Grass, Color Rock, Color Wood, Color Trunk, Color Leaf,
    bool Lamps);

/// <summary>One placed prop: its kind and where it stands.</summary>
public readonly record struct PropPlacement(PropKind Kind, Vector3 Position, float Yaw, float Scale, int Variant);

public static class WorldThemes
{
    static Color C(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    //                                 Island Rocks Buoy Pier Lighthouse Barrel
    public static readonly SceneryTheme[] All =
    {
        new("Tropical", 11, new[] { 5f, 2, 2, 1, 0.3f, 1.5f },
            C(245, 222, 160), C(95, 190, 80), C(150, 150, 160), C(170, 120, 75), C(150, 105, 65), C(70, 175, 70), false),
        new("Harbour", 12, new[] { 3f, 2, 1.5f, 2, 0.6f, 2 },
            C(240, 200, 150), C(130, 170, 80), C(160, 130, 125), C(160, 105, 70), C(130, 85, 55), C(90, 150, 60), false),
        new("Cliffs", 12, new[] { 2f, 5, 2, 0.6f, 0.6f, 1 },
            C(215, 190, 170), C(110, 140, 100), C(120, 115, 140), C(140, 100, 80), C(120, 85, 65), C(80, 130, 85), true),
        new("Night reef", 13, new[] { 2f, 4, 3, 0.6f, 0.6f, 1 },
            C(190, 180, 160), C(70, 120, 90), C(95, 100, 125), C(120, 90, 70), C(100, 75, 60), C(60, 120, 80), true),
        new("Storm coast", 11, new[] { 1f, 5, 2, 1, 0.5f, 2.5f },
            C(190, 180, 150), C(100, 130, 90), C(105, 110, 115), C(115, 90, 70), C(105, 80, 60), C(80, 115, 75), true),
    };

    public static SceneryTheme For(int index) => All[index >= 0 && index < All.Length ? index : 0];

    /// <summary>The theme table: each template dresses the current level's track with its theme.</summary>
    public static ThemeData ThemeTable()
    {
        var data = new ThemeData { themes = new Template[All.Length] };
        for (int i = 0; i < All.Length; i++)
        {
            int index = i;
            data.themes[i] = new Template("Themes/" + All[i].Name, () =>
            {
                var root = new SceneObject("Theme_" + All[index].Name);
                root.AddComponent<ThemeScenery>().themeIndex = index;
                return root;
            });
        }
        return data;
    }

    /// <summary>A stable seed from a level name (string hashes change between runs).</summary>
    public static int SeedOf(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return (int)(h & 0x7fffffff);
    }
}

/// <summary>
/// Places and builds the props beside a track. Placement is a pure function of the track, the
/// theme and the seed, so a level always looks the same. Static props are merged into one mesh
/// per stretch of track (one material, vertex colours); lamps share one unlit mesh; a few
/// barrels bob on their own.
/// </summary>
public static class SceneryBuilder
{
    public const float ChunkLength = 70f;
    /// <summary>Nearest a prop's middle comes to the lane.</summary>
    public const float Clearance = 5f;
    public const float Start = -30f, Beyond = 150f;

    private static readonly Material lit = new(Color.White, ShaderKind.Lit, "SceneryVertexColour");
    private static readonly Material glow = new(Color.White, ShaderKind.Unlit, "SceneryGlow");
    private static readonly TrackMeshCache<List<SceneryPart>> cache = new();

    public static List<PropPlacement> Place(Spline spline, SceneryTheme theme, int seed)
    {
        var rand = new Random(seed);
        var list = new List<PropPlacement>();
        float total = 0; foreach (var w in theme.Weights) total += w;
        float len = spline.Length;
        bool lighthouse = false;
        for (int side = -1; side <= 1; side += 2)
        {
            for (float s = Start + (float)rand.NextDouble() * theme.Spacing; s < len + Beyond; s += theme.Spacing * (0.6f + 0.8f * (float)rand.NextDouble()))
            {
                var kind = Pick(theme.Weights, total, (float)rand.NextDouble());
                if (kind == PropKind.Lighthouse && (lighthouse || rand.NextDouble() < 0.5)) kind = PropKind.Rocks;
                float near = WaterSurface.LaneHalfWidth + Clearance;
                float x = kind switch
                {
                    PropKind.Island => near + 10 + 30 * (float)rand.NextDouble(),
                    PropKind.Lighthouse => near + 16 + 8 * (float)rand.NextDouble(),
                    PropKind.Pier => near + 1.5f,
                    PropKind.Buoy or PropKind.Barrel => near - 2 + 10 * (float)rand.NextDouble(),
                    _ => near + 30 * (float)rand.NextDouble(),
                };
                var (pos, right) = WaterSurface.Frame(spline, s);
                var at = pos + right * (x * side);
                at.Y = pos.Y + WaterSurface.Level;
                float yaw = MathF.Atan2(right.X, right.Z) * 180f / MathF.PI - 90f;
                float spin = kind == PropKind.Pier ? (side < 0 ? 180 : 0) : 360 * (float)rand.NextDouble();
                float scale = 0.8f + 0.5f * (float)rand.NextDouble();
                if (kind == PropKind.Lighthouse) lighthouse = true;
                list.Add(new PropPlacement(kind, at, yaw + spin, scale, rand.Next(3)));
                if (kind == PropKind.Island) s += theme.Spacing * 0.8f; // islands take room
            }
        }
        return list;
    }

    private static PropKind Pick(float[] weights, float total, float r)
    {
        float acc = 0, pick = r * total;
        for (int i = 0; i < weights.Length; i++) { acc += weights[i]; if (pick < acc) return (PropKind)i; }
        return PropKind.Rocks;
    }

    /// <summary>Builds the props as children of <paramref name="parent"/> (placements are in world space).</summary>
    /// <remarks>
    /// The meshes depend only on the track, the theme and the seed, so a Retry or a Next to a
    /// level already dressed reuses them and only makes the objects again.
    /// </remarks>
    public static SceneObject Build(Spline spline, Transform parent, SceneryTheme theme, WaterPalette palette, int seed)
    {
        var root = new SceneObject("Scenery", parent);
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toLocal);
        var parts = cache.Get(new TrackKey(theme, palette, seed, toLocal, TrackKey.PrintOf(spline)), () =>
        {
            var made = new List<SceneryPart>();
            MakeParts(spline, theme, palette, seed, toLocal, made);
            return made;
        });
        foreach (var part in parts)
        {
            var obj = new SceneObject(part.Name, root.Transform);
            obj.Transform.LocalPosition = part.Position;
            if (part.Euler != Vector3.Zero) obj.Transform.LocalEulerAngles = part.Euler;
            var renderer = obj.AddComponent<MeshRenderer>().Set(part.Mesh, part.Material);
            if (part.Far != null) { renderer.FarMesh = part.Far; renderer.FarFrom = part.FarFrom; }
            if (part.Bob is { } bob) obj.AddComponent<Bobber>().Set(bob.X, bob.Y, bob.Z);
        }
        return root;
    }

    private static void MakeParts(Spline spline, SceneryTheme theme, WaterPalette palette, int seed, Matrix4x4 toLocal, List<SceneryPart> parts)
    {
        var chunks = new Dictionary<int, (MeshBuilder near, MeshBuilder far)>();
        var lamps = new MeshBuilder();
        int barrels = 0;
        foreach (var p in Place(spline, theme, seed))
        {
            var m = MeshBuilder.TRS(Vector3.Transform(p.Position, toLocal), new Vector3(0, p.Yaw, 0), new Vector3(p.Scale));
            if (p.Kind == PropKind.Barrel && barrels < 6)
            {
                // The nearest few barrels float on their own and bob.
                barrels++;
                var b = new MeshBuilder();
                Barrel(b, Matrix4x4.Identity, theme);
                parts.Add(new SceneryPart("Barrel", m.Translation, new Vector3(0, p.Yaw, 0), b.ToMesh("Barrel"), lit, new Vector3(p.Position.Z * 0.37f, 0.12f, 4f)));
                continue;
            }
            float s = spline.ProjectDistance(p.Position);
            // Both sides of a stretch in one mesh: one draw, and both turn far together.
            int key = (int)MathF.Floor((s - Start) / ChunkLength);
            if (!chunks.TryGetValue(key, out var mb)) chunks[key] = mb = (new MeshBuilder(), new MeshBuilder());
            // Props stand beyond the see-through band, where the sea is opaque: what is under
            // the surface is never seen.
            float surface = m.Translation.Y - Underwater;
            int near0 = mb.near.VertexCount, far0 = mb.far.VertexCount;
            AddProp(mb.near, lamps, p, m, theme, palette, false);
            AddProp(mb.far, null, p, m, theme, palette, true);
            mb.near.DropBelow(near0, surface);
            mb.far.DropBelow(far0, surface);
        }
        foreach (var key in chunks.Keys.Order())
            parts.Add(new SceneryPart("Props" + key, Vector3.Zero, Vector3.Zero, chunks[key].near.ToMesh("Props" + key), lit, null,
                chunks[key].far.ToMesh("Props" + key + "Far"), FarPropsFrom));
        if (lamps.VertexCount > 0)
            parts.Add(new SceneryPart("Lamps", Vector3.Zero, Vector3.Zero, lamps.ToMesh("Lamps"), glow, null));
        AddLaneRopes(spline, toLocal, palette, parts);
    }
    /// <summary>Floats on a rope along both lane edges, in short stretches that bob out of step.</summary>
    private static void AddLaneRopes(Spline spline, Matrix4x4 toLocal, WaterPalette palette, List<SceneryPart> parts)
    {
        const float step = 2.5f, stretch = 30f;
        float len = spline.Length, edge = WaterSurface.LaneHalfWidth + WaterSurface.FoamWidth * 0.5f;
        int part = 0;
        // Both edges of a stretch in one mesh: one draw for the pair, which bobs as one.
        for (float s0 = -WaterSurface.LaneOverrun; s0 < len + WaterSurface.LaneOverrun; s0 += stretch, part++)
        {
            var mb = new MeshBuilder();
            var far = new FarFloats();
            var (p0, _) = WaterSurface.Frame(spline, s0);
            var local0 = Vector3.Transform(p0, toLocal);
            for (int side = -1; side <= 1; side += 2)
                for (float s = s0; s < MathF.Min(s0 + stretch, len + WaterSurface.LaneOverrun); s += step)
                {
                    var (pos, right) = WaterSurface.Frame(spline, s);
                    var at = Vector3.Transform(pos + right * (edge * side), toLocal) - local0;
                    at.Y += WaterSurface.Level + 0.08f;
                    var colour = ((int)MathF.Round(s / step) & 1) == 0 ? palette.RopeA : palette.RopeB;
                    int first = mb.VertexCount;
                    mb.AddIcosphere(0.3f, 0, true, MeshBuilder.TRS(at, Vector3.Zero, new Vector3(1, 0.75f, 1)), colour);
                    // The float's underside faces down, away from every camera, and is under water.
                    mb.DropBelow(first, at.Y - 0.08f - Underwater);
                    far.Add(at, new Vector3(0.3f, 0.225f, 0.3f), colour);
                }
            parts.Add(new SceneryPart("LaneRope", local0, Vector3.Zero, mb.ToMesh("LaneRope"), lit, new Vector3(part * 0.9f, 0.05f, 0f), far.ToMesh("LaneRopeFar"), FarRopeFrom));
        }
    }

    /// <summary>
    /// Farther than this from the camera a float is a few pixels across: the stretch is drawn
    /// with eight-sided floats, a third of the vertices (and small enough to share one draw).
    /// </summary>
    public const float FarRopeFrom = 35f;

    /// <summary>
    /// Farther than this from the camera to its middle, a stretch of props is drawn in its far
    /// version: fewer sides and facets, the smallest parts left out (at that range a palm leaf or
    /// a buoy's post is a pixel or two, and a software rasteriser pays per triangle).
    /// </summary>
    public const float FarPropsFrom = 80f;

    /// <summary>How far under the surface a triangle must lie wholly to be left out.</summary>
    private const float Underwater = 0.02f;

    /// <summary>
    /// Far floats: the top half of an octahedron each, corners shared, the half under the
    /// surface left out. Five corners a float keep a stretch small enough to join a batch
    /// instead of costing a draw call of its own.
    /// </summary>
    private sealed class FarFloats
    {
        private readonly List<Vector3> v = new(), n = new();
        private readonly List<Color> c = new();
        private readonly List<ushort> idx = new();

        public void Add(Vector3 at, Vector3 radii, Color colour)
        {
            int apex = v.Count;
            v.Add(at + new Vector3(0, radii.Y, 0)); n.Add(Vector3.UnitY); c.Add(colour);
            Span<Vector3> ring = [new(radii.X, 0, 0), new(0, 0, radii.Z), new(-radii.X, 0, 0), new(0, 0, -radii.Z)];
            foreach (var r in ring) { v.Add(at + r); n.Add(Vector3.Normalize(Vector3.Normalize(r) + Vector3.UnitY)); c.Add(colour); }
            for (int i = 0; i < 4; i++)
            {
                // Wound as the builder's own shapes: Cross(b - a, c - a) points outward.
                idx.Add((ushort)apex); idx.Add((ushort)(apex + 1 + (i + 1) % 4)); idx.Add((ushort)(apex + 1 + i));
            }
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetData(v.ToArray(), idx.ToArray(), n.ToArray(), new Vector2[v.Count], c.ToArray());
            return mesh;
        }
    }

    // ---- props ---------------------------------------------------------------------------------

    /// <summary>Adds one prop; <paramref name="far"/> builds its far version (lamps are drawn near and far alike, so only the near pass adds them).</summary>
    private static void AddProp(MeshBuilder mb, MeshBuilder? lamps, in PropPlacement p, Matrix4x4 m, SceneryTheme t, WaterPalette w, bool far)
    {
        switch (p.Kind)
        {
            case PropKind.Island: Island(mb, m, t, p.Variant, far); break;
            case PropKind.Rocks: Rocks(mb, m, t, p.Variant); break;
            case PropKind.Buoy: Buoy(mb, lamps, m, w, t.Lamps, far); break;
            case PropKind.Pier: Pier(mb, m, t, far); break;
            case PropKind.Lighthouse: Lighthouse(mb, lamps, m, t, far); break;
            case PropKind.Barrel: Barrel(mb, m, t, far); break;
        }
    }

    private static Matrix4x4 P(Vector3 pos, Vector3 euler, Vector3 scale, Matrix4x4 m) => MeshBuilder.TRS(pos, euler, scale) * m;

    private static void Island(MeshBuilder mb, Matrix4x4 m, SceneryTheme t, int variant, bool far)
    {
        float r = 4.5f + variant;
        int facets = far ? 0 : 1;
        mb.AddIcosphere(r, facets, true, P(new Vector3(0, -r * 0.15f, 0), Vector3.Zero, new Vector3(1, 0.28f, 0.85f), m), t.Sand);
        mb.AddIcosphere(r * 0.7f, facets, true, P(new Vector3(r * 0.1f, r * 0.05f, 0), new Vector3(0, 20, 0), new Vector3(1, 0.3f, 0.8f), m), t.Grass);
        int palms = 1 + variant;
        for (int i = 0; i < palms; i++)
        {
            float a = i * 2.3f + variant;
            Palm(mb, P(new Vector3(MathF.Cos(a) * r * 0.35f, r * 0.18f, MathF.Sin(a) * r * 0.3f), new Vector3(0, a * 57f, 0), new Vector3(0.9f + 0.15f * i), m), t, far);
        }
    }

    private static void Palm(MeshBuilder mb, Matrix4x4 m, SceneryTheme t, bool far)
    {
        // A trunk of three leaning pieces, then a crown of drooping leaves; far away one
        // three-sided trunk and the crown's leaves as three-sided cones, with no coconuts.
        var top = Vector3.Zero;
        if (far)
        {
            top = new Vector3(1.05f, 3.9f, 0);
            mb.AddCylinder(0.17f, 4.2f, 3, false, P(top * 0.5f, new Vector3(0, 0, -15), Vector3.One, m), t.Trunk);
        }
        else
            for (int i = 0; i < 3; i++)
            {
                var next = top + new Vector3(0.35f, 1.3f, 0);
                var mid = (top + next) * 0.5f;
                mb.AddCylinder(0.2f - i * 0.03f, 1.45f, 5, false, P(mid, new Vector3(0, 0, -15), Vector3.One, m), i % 2 == 0 ? t.Trunk : t.Trunk * 0.85f);
                top = next;
            }
        for (int i = 0; i < 6; i++)
        {
            float yaw = i * 60f + 15f;
            // A flattened cone laid outward from the crown, tipped down.
            var leaf = MeshBuilder.TRS(new Vector3(0, -0.25f, 1.2f), new Vector3(105, 0, 0), new Vector3(1, 1, 0.25f))
                * MeshBuilder.TRS(top, new Vector3(0, yaw, 0), Vector3.One) * m;
            mb.AddCone(0.5f, 2.6f, far ? 3 : 4, leaf, i % 2 == 0 ? t.Leaf : t.Leaf * 0.8f);
        }
        if (!far) mb.AddIcosphere(0.28f, 0, true, P(top + new Vector3(0, -0.15f, 0), Vector3.Zero, Vector3.One, m), new Color(0.45f, 0.3f, 0.15f));
    }

    private static void Rocks(MeshBuilder mb, Matrix4x4 m, SceneryTheme t, int variant)
    {
        int n = 2 + variant;
        for (int i = 0; i < n; i++)
        {
            float a = i * 2.1f, d = i == 0 ? 0 : 1.6f + 0.5f * i;
            float s = (i == 0 ? 2.2f : 1.3f) * (1 + 0.2f * variant);
            var shade = i % 2 == 0 ? t.Rock : t.Rock * 0.85f;
            mb.AddIcosphere(s, 0, true, P(new Vector3(MathF.Cos(a) * d, s * 0.25f, MathF.Sin(a) * d), new Vector3(10 * i, 37 * i, 5), new Vector3(1, 0.75f + 0.1f * i, 0.9f), m), shade);
        }
    }

    private static void Buoy(MeshBuilder mb, MeshBuilder? lamps, Matrix4x4 m, WaterPalette w, bool lamp, bool far)
    {
        int sides = far ? 5 : 8;
        mb.AddCylinder(0.55f, 0.7f, sides, true, P(new Vector3(0, 0.25f, 0), Vector3.Zero, Vector3.One, m), w.RopeA);
        mb.AddCone(0.45f, 1.1f, sides, P(new Vector3(0, 1.15f, 0), Vector3.Zero, Vector3.One, m), w.RopeB);
        if (!far) mb.AddBox(new Vector3(0.1f, 0.5f, 0.1f), P(new Vector3(0, 1.9f, 0), Vector3.Zero, Vector3.One, m), new Color(0.2f, 0.2f, 0.22f));
        if (lamp && lamps != null) lamps.AddIcosphere(0.2f, 0, true, P(new Vector3(0, 2.2f, 0), Vector3.Zero, Vector3.One, m), new Color(1f, 0.9f, 0.5f));
    }

    private static void Pier(MeshBuilder mb, Matrix4x4 m, SceneryTheme t, bool far)
    {
        // The deck runs away from the lane along local +x. Far away, posts at its ends only.
        const float length = 12f;
        mb.AddBox(new Vector3(length, 0.25f, 2.4f), P(new Vector3(length / 2, 0.9f, 0), Vector3.Zero, Vector3.One, m), t.Wood);
        for (int i = 0; i < 4; i += far ? 3 : 1)
            for (int side = -1; side <= 1; side += 2)
                mb.AddBox(new Vector3(0.3f, 2f, 0.3f), P(new Vector3(0.4f + i * (length - 0.8f) / 3, 0.4f, side * 1.05f), Vector3.Zero, Vector3.One, m), t.Trunk);
        mb.AddBox(new Vector3(0.8f, 0.8f, 0.8f), P(new Vector3(1.5f, 1.45f, 0.4f), new Vector3(0, 20, 0), Vector3.One, m), t.Wood * 1.1f);
    }

    private static void Lighthouse(MeshBuilder mb, MeshBuilder? lamps, Matrix4x4 m, SceneryTheme t, bool far)
    {
        int sides = far ? 6 : 8;
        mb.AddIcosphere(4f, far ? 0 : 1, true, P(new Vector3(0, -0.3f, 0), Vector3.Zero, new Vector3(1, 0.3f, 1), m), t.Rock);
        var red = new Color(0.9f, 0.22f, 0.2f); var white = new Color(0.97f, 0.97f, 0.95f);
        for (int i = 0; i < 4; i++)
            mb.AddCylinder(1.3f - i * 0.15f, 2.2f, sides, false, P(new Vector3(0, 1.9f + i * 2.2f, 0), Vector3.Zero, Vector3.One, m), i % 2 == 0 ? white : red);
        mb.AddCylinder(1.2f, 0.3f, sides, true, P(new Vector3(0, 9.8f, 0), Vector3.Zero, Vector3.One, m), new Color(0.25f, 0.25f, 0.28f));
        mb.AddCone(0.95f, 1.2f, sides, P(new Vector3(0, 11.6f, 0), Vector3.Zero, Vector3.One, m), red);
        var lampPart = P(new Vector3(0, 10.5f, 0), Vector3.Zero, Vector3.One, m);
        if (t.Lamps) lamps?.AddCylinder(0.75f, 1f, 8, true, lampPart, new Color(1f, 0.92f, 0.55f));
        else mb.AddCylinder(0.75f, 1f, sides, true, lampPart, new Color(1f, 0.95f, 0.7f));
    }

    private static void Barrel(MeshBuilder mb, Matrix4x4 m, SceneryTheme t, bool far = false)
    {
        mb.AddCylinder(0.45f, 1.1f, far ? 5 : 8, true, P(new Vector3(0, 0.2f, 0), new Vector3(0, 0, 90), Vector3.One, m), t.Wood);
        if (far) return;
        mb.AddCylinder(0.47f, 0.1f, 8, false, P(new Vector3(0.3f, 0.2f, 0), new Vector3(0, 0, 90), Vector3.One, m), new Color(0.3f, 0.3f, 0.32f));
        mb.AddCylinder(0.47f, 0.1f, 8, false, P(new Vector3(-0.3f, 0.2f, 0), new Vector3(0, 0, 90), Vector3.One, m), new Color(0.3f, 0.3f, 0.32f));
    }
}

/// <summary>One object of a dressed track: its mesh and placement, and how it bobs (phase, height, roll) if it does.</summary>
internal sealed record SceneryPart(string Name, Vector3 Position, Vector3 Euler, Mesh Mesh, Material Material, Vector3? Bob, Mesh? Far = null, float FarFrom = 0);

/// <summary>
/// What a track's dressing is made from: its look (theme or palette), a seed, where its root
/// stands, and points along the track (world space); equal keys make equal meshes.
/// </summary>
internal sealed record TrackKey(object Look, object? Palette, int Seed, Matrix4x4 ToLocal, Vector3[] Print)
{
    public static Vector3[] PrintOf(Spline spline)
    {
        float len = spline.Length;
        int n = 2 + (int)(len / 25f);
        var print = new Vector3[n + 1];
        for (int i = 0; i < n; i++) print[i] = spline.EvaluateDistance(len * i / (n - 1)).Position;
        print[n] = new Vector3(len, spline.PointCount, 0);
        return print;
    }

    public bool Equals(TrackKey? o) => o is not null && ReferenceEquals(Look, o.Look) && Equals(Palette, o.Palette) && Seed == o.Seed
        && ToLocal == o.ToLocal && Print.AsSpan().SequenceEqual(o.Print);
    public override int GetHashCode() => HashCode.Combine(Seed, Print.Length, Print.Length > 1 ? Print[^2] : default);
}

/// <summary>The meshes of the last two dressed tracks (meshes are plain data; the objects are made anew each build).</summary>
internal sealed class TrackMeshCache<T>
{
    // A Retry rebuilds the level just played; a couple of tracks is all that pays, and a long
    // track's meshes are tens of MB.
    public const int Size = 2;
    private readonly List<(TrackKey Key, T Value)> kept = new();

    public T Get(TrackKey key, Func<T> make)
    {
        lock (kept)
        {
            int i = kept.FindIndex(e => e.Key.Equals(key));
            if (i >= 0)
            {
                var hit = kept[i];
                kept.RemoveAt(i);
                kept.Add(hit);
                return hit.Value;
            }
        }
        var value = make();
        lock (kept)
        {
            if (kept.Count >= Size) kept.RemoveAt(0);
            kept.Add((key, value));
        }
        return value;
    }
}

/// <summary>Bobs its object gently on the swell: a small rise and fall and a slight roll.</summary>
public sealed class Bobber : Component
{
    public float phase;
    public float height = 0.12f;
    public float roll = 4f;
    private Vector3 home;
    private Vector3 homeEuler;
    private float time;

    public Bobber Set(float phase, float height, float roll) { this.phase = phase; this.height = height; this.roll = roll; return this; }

    /// <summary>Beyond this distance from the camera nothing is drawn, so nothing there needs to bob.</summary>
    public const float BobRange = 400f;
    private Vector3 worldHome;
    // The camera's place, found once a frame for all bobbers of a world.
    [ThreadStatic] private static World? eyeWorld;
    [ThreadStatic] private static int eyeFrame;
    [ThreadStatic] private static Vector3 eye;

    protected override void Start()
    {
        home = Transform.LocalPosition;
        homeEuler = Transform.LocalEulerAngles;
        worldHome = Transform.Position;
    }

    protected override void Update()
    {
        time += Time.deltaTime;
        // The pose follows from the time alone, so a bobber far away simply waits until it is seen.
        if (Vector3.DistanceSquared(worldHome, Eye(World)) > BobRange * BobRange) return;
        float a = time * 1.7f + phase;
        Transform.LocalPosition = home + new Vector3(0, MathF.Sin(a) * height, 0);
        if (roll != 0) Transform.LocalEulerAngles = homeEuler + new Vector3(MathF.Sin(a * 0.8f) * roll, 0, MathF.Cos(a * 0.6f) * roll);
    }

    private static Vector3 Eye(World world)
    {
        int frame = world.Clock.FrameCount;
        if (eyeWorld != world || eyeFrame != frame + 1)
        {
            eyeWorld = world;
            eyeFrame = frame + 1; // 0 stays "never looked"
            eye = world.GetSystem<CameraSystem>().Main is { } cam ? cam.Transform.Position : worldHomeUnknown;
        }
        return eye;
    }

    // No camera: everything counts as near.
    private static readonly Vector3 worldHomeUnknown = new(float.NaN);
}

/// <summary>
/// A theme from the theme table: dresses the track of the level it is placed in (or, when placed
/// elsewhere, the current level's) at its first frame.
/// </summary>
public sealed class ThemeScenery : Component
{
    public int themeIndex;

    protected override void Start()
    {
        if (World.NeverDrawn) return;
        var level = GetComponentInParent<LevelContainer>() ?? LevelManager.Instance?.currenterLevelContainer;
        var spline = level?.splinecomputer;
        if (level == null || spline == null) return;
        var name = level.GetComponent<LevelWorld>()?.levelName ?? level.gameObject.name;
        SceneryBuilder.Build(spline, Transform, WorldThemes.For(themeIndex), WorldLooks.For(themeIndex).Water, WorldThemes.SeedOf(name));
    }
}
