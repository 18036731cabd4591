/*
 * Collects vertices and triangle indices in growing lists and turns them into a Mesh. The Add
 * methods and Append note the current vertex count as the part's start, write the part around the
 * origin through V, Tri, Face, Rings, Cap or Grid, then hand that start to Finish, which places
 * and colours only the vertices from there on. The static shape methods run this path on a fresh
 * builder and finish with ToMesh. Parts lie one after another in the lists, and no triangle joins
 * two of them; DropBelow and the mirroring step in Finish rely on that.
 */
using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// Builds low-poly meshes in code. Each Add call appends one part, placed by an optional
/// transform and painted with an optional vertex colour, so a model is assembled from parts
/// into one mesh (one draw call). Texture coordinates: (0, 0) is the top-left of the texture.
/// Shapes are centred on the origin unless said otherwise; round shapes stand along y.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The four vertex lists run in parallel: index i in each describes the same vertex. V, Append,
    /// DropBelow and Clear change their lengths together; a change to one alone would pair
    /// positions with the wrong normals or colours.
    /// </summary>
    private readonly List<Vector3> verts = new();
    private readonly List<Vector3> norms = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> cols = new();
    /// <summary>
    /// Three entries per triangle, as positions in the vertex lists. They are int, so a builder may
    /// grow past the 16-bit limit until ToMesh checks it.
    /// </summary>
    private readonly List<int> tris = new();

    /// <summary>
    /// Read before adding parts, this is the firstVertex that limits DropBelow to those parts.
    /// </summary>
    public int VertexCount => verts.Count;
    public int TriangleCount => tris.Count / 3;

    /// <summary>A placement matrix from position, Euler angles in degrees and scale.</summary>
    public static Matrix4x4 TRS(Vector3 position, Vector3 eulerDegrees, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 TRS(Vector3 position, Vector3 eulerDegrees) => TRS(position, eulerDegrees, Vector3.One);
    public static Matrix4x4 At(Vector3 position) => Matrix4x4.CreateTranslation(position);

    // ---- shapes as finished meshes -------------------------------------------------------

    public static Mesh Box(Vector3 size, Color? color = null) => new MeshBuilder().AddBox(size, null, color).ToMesh("Box");
    public static Mesh Plane(float width, float length, int segmentsX = 1, int segmentsZ = 1, Vector2? uvScale = null)
        => new MeshBuilder().AddPlane(width, length, segmentsX, segmentsZ, uvScale).ToMesh("Plane");
    public static Mesh Strip(float width, float length, int segmentsZ, Vector2? uvScale = null)
        => new MeshBuilder().AddStrip(width, length, segmentsZ, uvScale).ToMesh("Strip");
    public static Mesh Quad(float width, float height, Color? color = null) => new MeshBuilder().AddQuad(width, height, null, color).ToMesh("Quad");
    public static Mesh Cylinder(float radius, float height, int segments = 12, Color? color = null)
        => new MeshBuilder().AddCylinder(radius, height, segments, true, null, color).ToMesh("Cylinder");
    public static Mesh Cone(float radius, float height, int segments = 12, Color? color = null)
        => new MeshBuilder().AddCone(radius, height, segments, null, color).ToMesh("Cone");
    public static Mesh Sphere(float radius, int segments = 16, int rings = 8, Color? color = null)
        => new MeshBuilder().AddSphere(radius, segments, rings, null, color).ToMesh("Sphere");
    public static Mesh Icosphere(float radius, int subdivisions = 1, bool flat = true, Color? color = null)
        => new MeshBuilder().AddIcosphere(radius, subdivisions, flat, null, color).ToMesh("Icosphere");
    public static Mesh Capsule(float radius, float height, int segments = 12, int rings = 4, Color? color = null)
        => new MeshBuilder().AddCapsule(radius, height, segments, rings, null, color).ToMesh("Capsule");

    // ---- parts ---------------------------------------------------------------------------

    /// <summary>A box with flat faces (24 vertices, 12 triangles); each face maps the whole texture.</summary>
    public MeshBuilder AddBox(Vector3 size, Matrix4x4? at = null, Color? color = null)
    {
        // Vertices from here on belong to this part; Finish leaves earlier ones alone.
        int start = verts.Count;
        var h = size * 0.5f;
        Vector3 x = Vector3.UnitX * h.X, y = Vector3.UnitY * h.Y, z = Vector3.UnitZ * h.Z;
        // Each call gives a face centre, then half-edges up and right whose cross product must
        // point the same way as the centre. Here Cross(y, z) is +x, so the face at +x looks
        // outward; swapping the last two arguments would turn it inside out.
        Face(x, y, z); Face(-x, y, -z);
        Face(y, z, x); Face(-y, -z, x);
        Face(z, y, -x); Face(-z, y, x);
        return Finish(start, at, color);
    }

    /// <summary>A flat grid in the xz plane facing +y, centred; segments give a world bend vertices to bend.</summary>
    public MeshBuilder AddPlane(float width, float length, int segmentsX = 1, int segmentsZ = 1, Vector2? uvScale = null, Matrix4x4? at = null, Color? color = null)
        => Grid(width, length, segmentsX, segmentsZ, -length / 2f, uvScale ?? Vector2.One, at, color);

    /// <summary>A track-like strip: width across x (centred), from z = 0 to z = length, cut into segments along z.</summary>
    public MeshBuilder AddStrip(float width, float length, int segmentsZ, Vector2? uvScale = null, Matrix4x4? at = null, Color? color = null)
        => Grid(width, length, 1, segmentsZ, 0f, uvScale ?? Vector2.One, at, color);

    /// <summary>A quad in the xy plane facing -z (towards a camera that looks along +z), texture upright.</summary>
    public MeshBuilder AddQuad(float width, float height, Matrix4x4? at = null, Color? color = null)
    {
        int start = verts.Count;
        // The half-edges are y and x, and Cross(y, x) is -z, which gives the facing. A 2 by 1 quad
        // gets up (0, 0.5, 0) and right (1, 0, 0), so it spans x -1 to 1 and y -0.5 to 0.5.
        Face(Vector3.Zero, Vector3.UnitY * height / 2f, Vector3.UnitX * width / 2f);
        return Finish(start, at, color);
    }

    public MeshBuilder AddCylinder(float radius, float height, int segments = 12, bool caps = true, Matrix4x4? at = null, Color? color = null)
    {
        int start = verts.Count;
        segments = Math.Max(3, segments);
        float h = height / 2f;
        // The top ring comes first, as Rings expects. The normal (1, 0) is purely radial, so the
        // side shades as a smooth round wall.
        Rings([(radius, h, new Vector2(1, 0)), (radius, -h, new Vector2(1, 0))], segments);
        // Caps bring their own rim vertices with vertical normals. Sharing the wall's vertices
        // would smear the shading over the edge.
        if (caps) { Cap(radius, h, segments, true); Cap(radius, -h, segments, false); }
        return Finish(start, at, color);
    }

    /// <summary>A cone with its base at -height/2 and its tip at +height/2; faceted sides.</summary>
    public MeshBuilder AddCone(float radius, float height, int segments = 12, Matrix4x4? at = null, Color? color = null)
    {
        int start = verts.Count;
        segments = Math.Max(3, segments);
        float h = height / 2f;
        var apex = new Vector3(0, h, 0);
        for (int i = 0; i < segments; i++)
        {
            var p0 = Ring(radius, -h, i, segments);
            var p1 = Ring(radius, -h, i + 1, segments);
            // Going base, tip, next base point winds the side outward. Tri makes three new
            // vertices per side, which keeps the facets hard: 12 segments give 36 side vertices,
            // plus 13 for the base cap.
            Tri(p0, apex, p1, new Vector2((float)i / segments, 1), new Vector2((i + 0.5f) / segments, 0), new Vector2((float)(i + 1) / segments, 1));
        }
        Cap(radius, -h, segments, false);
        return Finish(start, at, color);
    }

    /// <summary>A latitude-longitude sphere with smooth normals.</summary>
    public MeshBuilder AddSphere(float radius, int segments = 16, int rings = 8, Matrix4x4? at = null, Color? color = null)
    {
        int start = verts.Count;
        // Fewer than two rings would leave just the poles and no surface between them.
        rings = Math.Max(2, rings);
        var list = new (float r, float y, Vector2 n)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            // phi runs from 0 at the top pole to pi at the bottom, so rings + 1 circles are listed
            // from top to bottom. The defaults, 16 segments and 8 rings, give 9 * 17 = 153
            // vertices and 224 triangles, as Rings leaves out the empty ones at the poles.
            float phi = MathF.PI * i / rings;
            list[i] = (radius * MathF.Sin(phi), radius * MathF.Cos(phi), new Vector2(MathF.Sin(phi), MathF.Cos(phi)));
        }
        Rings(list, Math.Max(3, segments));
        return Finish(start, at, color);
    }

    /// <summary>A capsule standing along y, total height <paramref name="height"/> (at least the diameter).</summary>
    public MeshBuilder AddCapsule(float radius, float height, int segments = 12, int rings = 4, Matrix4x4? at = null, Color? color = null)
    {
        int start = verts.Count;
        rings = Math.Max(1, rings);
        // Half the length of the straight wall. Radius 0.5 and height 2 give 0.5, so the top is at
        // 0.5 + 0.5 = 1. A height below the diameter is held at 0, which leaves a sphere.
        float c = MathF.Max(0, height / 2f - radius);
        var list = new List<(float, float, Vector2)>();
        for (int i = 0; i <= rings; i++) list.Add(Lat(MathF.PI / 2 * i / rings, c));
        // Starts again at i = rings, so the equator is listed twice, once at +c and once at -c.
        // The band Rings draws between those two circles is the straight wall.
        for (int i = rings; i <= 2 * rings; i++) list.Add(Lat(MathF.PI / 2 * i / rings, -c));
        Rings(list.ToArray(), Math.Max(3, segments));
        return Finish(start, at, color);

        (float, float, Vector2) Lat(float phi, float off)
            => (radius * MathF.Sin(phi), radius * MathF.Cos(phi) + off, new Vector2(MathF.Sin(phi), MathF.Cos(phi)));
    }

    /// <summary>A subdivided icosahedron (0 to 4 subdivisions); flat gives the faceted low-poly look.</summary>
    public MeshBuilder AddIcosphere(float radius, int subdivisions = 1, bool flat = true, Matrix4x4? at = null, Color? color = null)
    {
        int start = verts.Count;
        // Each step multiplies the faces by four: 20, 80, 320, 1,280, then 5,120 at the limit of
        // 4. Every face gets three vertices of its own, so the last makes 15,360 vertices.
        subdivisions = Math.Clamp(subdivisions, 0, 4);
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var p = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        // Puts the twelve corners on the unit sphere. The radius is applied only when vertices are
        // written, so until then a point is also its own outward normal.
        for (int i = 0; i < p.Count; i++) p[i] = Vector3.Normalize(p[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            // Midpoints already made in this pass, by edge. Two faces share an edge and must get
            // the same point: the first pass turns 12 points and 30 edges into 42 points.
            var mid = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                // The smaller index goes in the high half, so edge (5, 11) and edge (11, 5) give
                // one key.
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (mid.TryGetValue(key, out var m)) return m;
                // The middle of a straight edge lies inside the sphere; normalizing pushes it out
                // to the surface.
                p.Add(Vector3.Normalize((p[a] + p[b]) * 0.5f));
                return mid[key] = p.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three corner triangles and the middle one, all wound like their parent.
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        foreach (var (ia, ib, ic) in faces)
        {
            Vector3 a = p[ia], b = p[ib], c = p[ic];
            // Whatever the table's order, wind each face to look outward.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) < 0) (b, c) = (c, b);
            if (flat) Tri(a * radius, b * radius, c * radius, Sph(a), Sph(b), Sph(c));
            else
            {
                // Vertices are not shared here either, but each takes its own direction as normal,
                // so neighbouring faces agree along their edges and the ball shades smoothly.
                int i0 = V(a * radius, a, Sph(a)), i1 = V(b * radius, b, Sph(b)), i2 = V(c * radius, c, Sph(c));
                tris.Add(i0); tris.Add(i1); tris.Add(i2);
            }
        }
        return Finish(start, at, color);

        // u is the angle around y and v the latitude, 0 at the top: the direction (1, 0, 0) gives
        // (0.5, 0.5). The clamp matters because rounding can leave n.Y a hair past 1, where Asin
        // returns NaN.
        static Vector2 Sph(Vector3 n) => new(0.5f + MathF.Atan2(n.Z, n.X) / (2 * MathF.PI), 0.5f - MathF.Asin(Math.Clamp(n.Y, -1f, 1f)) / MathF.PI);
    }

    /// <summary>Copies a mesh in, placed by <paramref name="at"/>; its vertex colours are multiplied by <paramref name="color"/>.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4? at = null, Color? color = null)
    {
        int start = verts.Count;
        // Mesh.SetData holds the four arrays to one length, so the lists stay in step.
        verts.AddRange(mesh.Vertices); norms.AddRange(mesh.Normals); uvs.AddRange(mesh.UV); cols.AddRange(mesh.Colors);
        // The mesh counts its vertices from 0, so its indices move up by the vertices already
        // here.
        foreach (var i in mesh.Indices) tris.Add(start + i);
        return Finish(start, at, color, multiply: true);
    }

    /// <summary>One triangle with a flat normal, in the builder's own space.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color? color = null)
    {
        int start = verts.Count;
        // The winding is kept as given, so the caller's order a, b, c decides which side is the
        // front.
        Tri(a, b, c, Vector2.Zero, new Vector2(0.5f, 0), Vector2.One);
        return Finish(start, null, color);
    }

    /// <summary>
    /// Meshes already made keep their data, since ToMesh hands them copies.
    /// </summary>
    public void Clear() { verts.Clear(); norms.Clear(); uvs.Clear(); cols.Clear(); tris.Clear(); }

    /// <summary>
    /// Removes the triangles, among those from vertex <paramref name="firstVertex"/> on, that lie
    /// wholly below the height <paramref name="y"/>, and the vertices only they used: what an
    /// opaque surface at that height hides.
    /// </summary>
    public MeshBuilder DropBelow(int firstVertex, float y)
    {
        // Walks back from the end to the first triangle of the range, looking only at each
        // triangle's first index. That is enough because parts are appended in order and a
        // triangle stays within one part.
        int firstTri = tris.Count;
        while (firstTri >= 3 && tris[firstTri - 3] >= firstVertex) firstTri -= 3;
        // Holds 0 or 1 at first, for unused or used, and later each vertex's new index, or -1 if
        // it was dropped. firstVertex must not be past the vertex count, or the size would be
        // negative.
        var used = new int[verts.Count - firstVertex];
        int kept = firstTri;
        for (int t = firstTri; t < tris.Count; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            // All three corners must be strictly below y. A triangle that crosses the height or
            // touches it stays whole. Heights are compared after placement, as Finish has already
            // moved the vertices.
            if (verts[a].Y < y && verts[b].Y < y && verts[c].Y < y) continue;
            // Packs the kept triangles in place. kept never passes t, and the three indices were
            // read first, so nothing unread is overwritten.
            tris[kept++] = a; tris[kept++] = b; tris[kept++] = c;
        }
        tris.RemoveRange(kept, tris.Count - kept);
        for (int t = firstTri; t < tris.Count; t++) if (tris[t] >= firstVertex) used[tris[t] - firstVertex] = 1;
        // Close the gaps the dropped vertices leave, keeping the order of the rest.
        int next = firstVertex;
        for (int i = 0; i < used.Length; i++)
        {
            if (used[i] == 0) { used[i] = -1; continue; }
            int from = firstVertex + i;
            // next is never ahead of from, so moving down in place is harmless. With firstVertex
            // 10, five vertices and number 11 unused, used becomes 10, -1, 11, 12, 13.
            verts[next] = verts[from]; norms[next] = norms[from]; uvs[next] = uvs[from]; cols[next] = cols[from];
            used[i] = next++;
        }
        int drop = verts.Count - next;
        verts.RemoveRange(next, drop); norms.RemoveRange(next, drop); uvs.RemoveRange(next, drop); cols.RemoveRange(next, drop);
        // Must wait until all new indices are known. In the example above, index 14 becomes
        // used[4] = 13.
        for (int t = firstTri; t < tris.Count; t++) if (tris[t] >= firstVertex) tris[t] = used[tris[t] - firstVertex];
        return this;
    }

    /// <summary>The finished mesh. Throws if the parts hold more than 65,535 vertices: split the model.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        // Must come before the narrowing below: a cast to ushort does not throw by default, and
        // index 65,536 would wrap to 0.
        if (verts.Count > Mesh.MaxVertices)
            throw new InvalidOperationException($"Mesh '{name}' would have {verts.Count} vertices; 16-bit indices allow {Mesh.MaxVertices}. Split it into several meshes.");
        var idx = new ushort[tris.Count];
        for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)tris[i];
        var m = new Mesh(name);
        // SetData keeps the arrays it is given, so the copies let the builder go on changing
        // without touching this mesh. Passing the normals stops SetData from working out its own.
        m.SetData(verts.ToArray(), idx, norms.ToArray(), uvs.ToArray(), cols.ToArray());
        return m;
    }

    // ---- internals -----------------------------------------------------------------------

    private int V(Vector3 p, Vector3 n, Vector2 uv)
    {
        // White is what a part keeps when no colour is given; Finish paints over it otherwise.
        verts.Add(p); norms.Add(n); uvs.Add(uv); cols.Add(Color.White);
        return verts.Count - 1;
    }

    private void Tri(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var n = Vector3.Cross(b - a, c - a);
        // A triangle with next to no area has no usable normal, and normalizing a zero vector
        // gives NaN, so it gets straight up instead.
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        tris.Add(V(a, n, ua)); tris.Add(V(b, n, ub)); tris.Add(V(c, n, uc));
    }

    /// <summary>A rectangle around <paramref name="c"/> seen upright from the front; its normal is Cross(up, right).</summary>
    private void Face(Vector3 c, Vector3 up, Vector3 right)
    {
        var n = Vector3.Normalize(Vector3.Cross(up, right));
        // The corners go bottom left, top left, top right, bottom right. v is 1 at the bottom
        // because the texture's origin is its top-left. The four vertices are shared by the face's
        // two triangles but not with other faces.
        int a = V(c - up - right, n, new Vector2(0, 1));
        int b = V(c + up - right, n, new Vector2(0, 0));
        int d = V(c + up + right, n, new Vector2(1, 0));
        int e = V(c - up + right, n, new Vector2(1, 1));
        tris.Add(a); tris.Add(b); tris.Add(d);
        tris.Add(a); tris.Add(d); tris.Add(e);
    }

    private MeshBuilder Grid(float width, float length, int sx, int sz, float z0, Vector2 uvScale, Matrix4x4? at, Color? color)
    {
        int start = verts.Count;
        sx = Math.Max(1, sx); sz = Math.Max(1, sz);
        for (int j = 0; j <= sz; j++)
            for (int i = 0; i <= sx; i++)
            {
                float u = (float)i / sx, v = (float)j / sz;
                // z0 is where the grid begins along z: -length / 2 centres a plane, 0 starts a
                // strip at the origin. 1 - v puts the top of the texture at the far end.
                V(new Vector3((u - 0.5f) * width, 0, z0 + v * length), Vector3.UnitY, new Vector2(u * uvScale.X, (1 - v) * uvScale.Y));
            }
        for (int j = 0; j < sz; j++)
            for (int i = 0; i < sx; i++)
            {
                // A row holds sx + 1 vertices. With sx = 2 and start 0 the first cell has a = 0, d
                // = 1, b = 3, c = 4; a, b, c then goes forward and right, which faces +y.
                int a = start + j * (sx + 1) + i, d = a + 1, b = a + sx + 1, c = b + 1;
                tris.Add(a); tris.Add(b); tris.Add(c);
                tris.Add(a); tris.Add(c); tris.Add(d);
            }
        return Finish(start, at, color);
    }

    private static Vector3 Ring(float r, float y, int i, int segments)
    {
        // The remainder makes i = segments land exactly on point 0. The cosine and sine of a
        // rounded full turn would miss it slightly and leave a crack.
        float th = 2 * MathF.PI * (i % segments) / segments;
        return new Vector3(r * MathF.Cos(th), y, r * MathF.Sin(th));
    }

    /// <summary>A surface of revolution through rings from top to bottom; n is (radial, up) of the normal.</summary>
    private void Rings((float r, float y, Vector2 n)[] rings, int segments)
    {
        int first = verts.Count;
        for (int k = 0; k < rings.Length; k++)
            for (int i = 0; i <= segments; i++)
            {
                // i runs up to segments inclusive, so the first column is repeated at the end with
                // u = 1. Without it the last strip would run the texture backwards from near 1 to
                // 0. At least two rings are needed, since v divides by their count less one.
                float th = 2 * MathF.PI * i / segments, cos = MathF.Cos(th), sin = MathF.Sin(th);
                var (r, y, n) = rings[k];
                V(new Vector3(r * cos, y, r * sin), Vector3.Normalize(new Vector3(n.X * cos, n.Y, n.X * sin)), new Vector2((float)i / segments, (float)k / (rings.Length - 1)));
            }
        int row = segments + 1;
        for (int k = 0; k + 1 < rings.Length; k++)
            for (int i = 0; i < segments; i++)
            {
                // b and c lie on the upper ring, a and d below them. This order faces outward only
                // if the rings are listed from top to bottom.
                int b = first + k * row + i, c = b + 1, a = b + row, d = a + 1;
                // Where a ring shrinks to a point, as at a pole, the triangle with two corners on
                // it has no area and is left out. The other triangle of the cell closes the
                // surface.
                if (rings[k].r > 1e-6f) { tris.Add(a); tris.Add(b); tris.Add(c); }
                if (rings[k + 1].r > 1e-6f) { tris.Add(a); tris.Add(c); tris.Add(d); }
            }
    }

    private void Cap(float r, float y, int segments, bool top)
    {
        var n = top ? Vector3.UnitY : -Vector3.UnitY;
        int centre = V(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = verts.Count;
        for (int i = 0; i < segments; i++)
        {
            var p = Ring(r, y, i, segments);
            // Lays the texture flat over the disc: the rim point at x = r gets u = 1 and the
            // centre gets 0.5.
            V(p, n, new Vector2(0.5f + p.X / (2 * r), 0.5f - p.Z / (2 * r)));
        }
        for (int i = 0; i < segments; i++)
        {
            // The last rim point joins back to the first, so no doubled point is needed here.
            int p0 = first + i, p1 = first + (i + 1) % segments;
            tris.Add(centre);
            // The two caps look opposite ways, so the rim order is reversed for the top.
            if (top) { tris.Add(p1); tris.Add(p0); } else { tris.Add(p0); tris.Add(p1); }
        }
    }

    private MeshBuilder Finish(int start, Matrix4x4? at, Color? color, bool multiply = false)
    {
        if (at is { } m && !m.IsIdentity)
        {
            // Normals need the inverse transpose to stay at right angles to a surface scaled
            // unevenly: under scale (2, 1, 1) the direction (1, 1, 0) becomes (0.5, 1, 0). A
            // matrix with no inverse, such as one with a zero scale, fills inv with NaN; the
            // length test below then fails and the old normal stays.
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            // Negative when an odd number of axes is flipped: scale (-1, 1, 1) gives -1, while
            // flipping two axes is a plain turn and gives 1.
            bool mirrored = m.GetDeterminant() < 0;
            for (int i = start; i < verts.Count; i++)
            {
                verts[i] = Vector3.Transform(verts[i], m);
                var n = Vector3.TransformNormal(norms[i], nm);
                norms[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : norms[i];
            }
            // A mirroring placement turns faces inside out; swap the winding back.
            if (mirrored)
                for (int t = 0; t < tris.Count; t += 3)
                    if (tris[t] >= start) (tris[t + 1], tris[t + 2]) = (tris[t + 2], tris[t + 1]);
        }
        // Append multiplies, so shades within the copied mesh survive the tint; other parts are
        // painted over. With no colour given, the vertices keep what they have.
        if (color is { } c)
            for (int i = start; i < verts.Count; i++) cols[i] = multiply ? cols[i] * c : c;
        return this;
    }
}
