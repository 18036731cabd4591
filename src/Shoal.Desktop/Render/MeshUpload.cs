using System.Numerics;
using Raylib_cs;

namespace Shoal.Desktop;

/// <summary>Copies mesh data into a Raylib mesh on the GPU. Raylib's indices are 16-bit.</summary>
internal static class MeshUpload
{
    public const int MaxVertices = 65535;

    /// <summary>Uploads a triangle list; colours are RGBA bytes (white when absent).</summary>
    public static Mesh Create(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<byte> rgba, ReadOnlySpan<int> indices, bool dynamic = false)
    {
        int n = Math.Min(positions.Length, MaxVertices);
        int triangles = indices.Length / 3;
        var mesh = new Mesh(n, triangles);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocColors(); mesh.AllocTangents(); mesh.AllocIndices();
        Fill(ref mesh, positions, normals, uvs, rgba, indices);
        Raylib.UploadMesh(ref mesh, dynamic);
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
            int v = q * 4, i = q * 6;
            idx[i] = (ushort)v; idx[i + 1] = (ushort)(v + 1); idx[i + 2] = (ushort)(v + 2);
            idx[i + 3] = (ushort)v; idx[i + 4] = (ushort)(v + 2); idx[i + 5] = (ushort)(v + 3);
        }
        mesh.NormalsAs<Vector3>().Fill(Vector3.UnitY);
        mesh.TangentsAs<Vector4>().Clear();
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    private static void Fill(ref Mesh mesh, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<byte> rgba, ReadOnlySpan<int> indices)
    {
        int n = mesh.VertexCount;
        var pos = mesh.VerticesAs<Vector3>();
        positions[..n].CopyTo(pos);
        var nrm = mesh.NormalsAs<Vector3>();
        if (normals.Length >= n) normals[..n].CopyTo(nrm); else nrm.Fill(Vector3.UnitY);
        var tex = mesh.TexCoordsAs<Vector2>();
        if (uvs.Length >= n) uvs[..n].CopyTo(tex); else tex.Clear();
        mesh.TangentsAs<Vector4>().Clear(); // no per-vertex emission
        var col = mesh.ColorsAs<byte>();
        if (rgba.Length >= n * 4) rgba[..(n * 4)].CopyTo(col); else col.Fill(255);
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < idx.Length; i++)
        {
            int v = indices[i];
            idx[i] = (ushort)(v < n ? v : 0);
        }
    }
}
