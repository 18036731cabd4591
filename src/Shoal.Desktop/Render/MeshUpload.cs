/*
 * Turns platform meshes, plain arrays or a quad count into Raylib meshes. Each builder allocates
 * every vertex channel and the 16-bit index array, fills them through typed spans, then uploads;
 * channels the source lacks get neutral values. The caller owns the returned mesh and must release
 * it with UnloadMesh. The colour helpers at the end convert float channels to the bytes used here
 * and by the renderer.
 */
using System.Numerics;
using Raylib_cs;
using PColor = Shoal.Platform.Color;
using PMesh = Shoal.Platform.Mesh;

namespace Shoal.Desktop;

/// <summary>Copies mesh data into Raylib meshes on the GPU. Raylib's indices are 16-bit.</summary>
internal static class MeshUpload
{
    /// <summary>
    /// With 65535 vertices the highest index is 65534, which fits a ushort.
    /// </summary>
    public const int MaxVertices = 65535;

    /// <summary>A static GPU copy of a platform mesh.</summary>
    public static Mesh Create(PMesh source)
    {
        int n = Math.Min(source.VertexCount, MaxVertices);
        var mesh = new Mesh(n, source.TriangleCount);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocColors(); mesh.AllocTangents(); mesh.AllocIndices();
        source.Vertices.AsSpan(0, n).CopyTo(mesh.VerticesAs<Vector3>());
        // An optional channel is copied only if it covers all n vertices; a shorter one is ignored
        // whole and a constant used instead, here straight up.
        if (source.Normals.Length >= n) source.Normals.AsSpan(0, n).CopyTo(mesh.NormalsAs<Vector3>()); else mesh.NormalsAs<Vector3>().Fill(Vector3.UnitY);
        if (source.UV.Length >= n) source.UV.AsSpan(0, n).CopyTo(mesh.TexCoordsAs<Vector2>()); else mesh.TexCoordsAs<Vector2>().Clear();
        mesh.TangentsAs<Vector4>().Clear(); // no per-vertex emission
        var col = mesh.ColorsAs<byte>();
        if (source.Colors.Length >= n) for (int i = 0; i < n; i++) Bytes(source.Colors[i], col.Slice(i * 4, 4));
        else col.Fill(255);
        var idx = mesh.IndicesAs<ushort>();
        // The length comes from the triangle count, so the source needs at least three indices per
        // triangle or the slice throws.
        source.Indices.AsSpan(0, idx.Length).CopyTo(idx);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A static GPU mesh from plain arrays (3D text).</summary>
    public static Mesh Create(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<byte> rgba, ReadOnlySpan<int> indices)
    {
        int n = Math.Min(positions.Length, MaxVertices);
        var mesh = new Mesh(n, indices.Length / 3);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocColors(); mesh.AllocTangents(); mesh.AllocIndices();
        positions[..n].CopyTo(mesh.VerticesAs<Vector3>());
        // Unlike the other overload, nothing is optional: a normal, UV or colour span too short
        // for n vertices throws here.
        normals[..n].CopyTo(mesh.NormalsAs<Vector3>());
        uvs[..n].CopyTo(mesh.TexCoordsAs<Vector2>());
        rgba[..(n * 4)].CopyTo(mesh.ColorsAs<byte>());
        mesh.TangentsAs<Vector4>().Clear();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>An empty dynamic mesh of quads (4 vertices, 2 triangles each) rewritten every frame.</summary>
    public static Mesh CreateQuads(int quads)
    {
        var mesh = new Mesh(quads * 4, quads * 2);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocColors(); mesh.AllocTangents(); mesh.AllocIndices();
        var idx = mesh.IndicesAs<ushort>();
        for (int q = 0; q < quads; q++)
        {
            // Quad 1 has v = 4 and i = 6, giving triangles 4,5,6 and 4,6,7, so corners must be
            // written in order around the quad.
            int v = q * 4, i = q * 6;
            idx[i] = (ushort)v; idx[i + 1] = (ushort)(v + 1); idx[i + 2] = (ushort)(v + 2);
            idx[i + 3] = (ushort)v; idx[i + 4] = (ushort)(v + 2); idx[i + 5] = (ushort)(v + 3);
        }
        mesh.NormalsAs<Vector3>().Fill(Vector3.UnitY);
        mesh.TangentsAs<Vector4>().Clear();
        // True asks for dynamic buffers, as positions and colours are rewritten later while the
        // indices stay.
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    /// <summary>
    /// Adding 0.5 before truncation rounds to nearest: 0.5 gives 128. Clamping comes last, so 1.2
    /// (306) becomes 255.
    /// </summary>
    public static byte Byte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public static void Bytes(PColor c, Span<byte> to)
    {
        to[0] = Byte(c.r); to[1] = Byte(c.g); to[2] = Byte(c.b); to[3] = Byte(c.a);
    }

    public static Vector4 ToVector(PColor c) => new(c.r, c.g, c.b, c.a);
}
