using System.Numerics;

namespace Shoal.Platform;

/// <summary>An axis-aligned box, used for mesh bounds.</summary>
public readonly record struct MeshBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;
    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    public static MeshBounds Of(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        Vector3 min = points[0], max = points[0];
        for (int i = 1; i < points.Length; i++) { min = Vector3.Min(min, points[i]); max = Vector3.Max(max, points[i]); }
        return new MeshBounds(min, max);
    }

    /// <summary>The box around this box's eight corners after <paramref name="m"/>.</summary>
    public MeshBounds Transformed(Matrix4x4 m)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z), m);
        return Of(c);
    }
}

/// <summary>
/// Triangle mesh as plain arrays, the shape the GPU wants. Front faces wind clockwise seen from
/// the front in our left-handed world (x right, y up, z forward): the outward normal of a
/// triangle (a, b, c) is Cross(b - a, c - a). Indices are 16-bit, so a mesh holds at most
/// 65,535 vertices. Every edit bumps <see cref="Version"/> so a GPU cache knows to re-upload.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }
    public Vector3[] Vertices { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] UV { get; private set; } = [];
    public Color[] Colors { get; private set; } = [];
    /// <summary>Three indices per triangle.</summary>
    public ushort[] Indices { get; private set; } = [];
    public MeshBounds Bounds { get; private set; }
    /// <summary>Bumped on every edit; 0 only for a mesh never filled.</summary>
    public int Version { get; private set; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// Replaces the whole mesh. Missing normals are computed (smooth), missing uv are zero,
    /// missing colours are white. Throws on more than 65,535 vertices or an index out of range.
    /// </summary>
    public void SetData(Vector3[] vertices, ushort[] indices, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (vertices.Length > MaxVertices) throw new ArgumentException($"Mesh '{Name}' has {vertices.Length} vertices; 16-bit indices allow {MaxVertices}.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': index count {indices.Length} is not a multiple of 3.");
        foreach (var i in indices)
            if (i >= vertices.Length) throw new ArgumentException($"Mesh '{Name}': index {i} is past the {vertices.Length} vertices.");
        Check(normals, vertices.Length, "normals"); Check(uv, vertices.Length, "uv"); Check(colors, vertices.Length, "colors");
        Vertices = vertices;
        Indices = indices;
        UV = uv ?? new Vector2[vertices.Length];
        if (colors == null) { colors = new Color[vertices.Length]; Array.Fill(colors, Color.White); }
        Colors = colors;
        Normals = normals ?? new Vector3[vertices.Length];
        if (normals == null) RecalculateNormals(bump: false);
        Bounds = MeshBounds.Of(vertices);
        Version++;
    }

    private void Check<T>(T[]? a, int n, string what)
    {
        if (a != null && a.Length != n) throw new ArgumentException($"Mesh '{Name}': {a.Length} {what} for {n} vertices.");
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals() => RecalculateNormals(bump: true);

    private void RecalculateNormals(bool bump)
    {
        var n = Normals.Length == Vertices.Length ? Normals : new Vector3[Vertices.Length];
        Array.Clear(n);
        for (int t = 0; t < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var f = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        if (bump) Version++;
    }

    /// <summary>Call after editing the arrays in place (vertex colours, a wave on the water).</summary>
    public void MarkChanged()
    {
        Bounds = MeshBounds.Of(Vertices);
        Version++;
    }

    /// <summary>Paints every vertex one colour.</summary>
    public void SetColor(Color c)
    {
        Array.Fill(Colors, c);
        Version++;
    }

    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name);
        m.SetData((Vector3[])Vertices.Clone(), (ushort[])Indices.Clone(), (Vector3[])Normals.Clone(), (Vector2[])UV.Clone(), (Color[])Colors.Clone());
        return m;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
