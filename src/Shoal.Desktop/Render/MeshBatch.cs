using System.Numerics;
using Raylib_cs;

namespace Shoal.Desktop;

/// <summary>
/// Small opaque meshes that share a texture, transformed to world space on the CPU and drawn in
/// one call. Under software rendering a draw call costs about as much as transforming a few
/// hundred vertices, so batching is what keeps hundreds of props cheap. Buffers are kept and
/// grown, never allocated per frame.
/// </summary>
internal sealed class MeshBatch : IDisposable
{
    /// <summary>
    /// Meshes with more vertices than this are drawn on their own: past it, moving the vertices
    /// into the batch every frame costs more than the draw call it saves.
    /// </summary>
    public const int MaxBatchedVertices = 180;

    private Raylib_cs.Mesh mesh;
    private int capacityVerts, capacityIndices;
    private Vector3[] pos = Array.Empty<Vector3>();
    private Vector3[] nrm = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private byte[] col = Array.Empty<byte>();
    private Vector4[] emi = Array.Empty<Vector4>();
    private ushort[] idx = Array.Empty<ushort>();
    private int verts, indices;

    public int Vertices => verts;
    public bool IsEmpty => verts == 0;

    public MeshBatch() { Grow(16384, 32768); }

    /// <summary>False when the batch is full: flush it and add again.</summary>
    public bool Add(Shoal.Platform.Mesh source, in Matrix4x4 model, Vector4 baseColor, Vector4 emission, Vector4 uvScaleOffset)
    {
        var positions = source.Vertices; var normals = source.Normals; var uvs = source.UV; var colours = source.Colors;
        var tris = source.Indices;
        int n = positions.Length;
        if (n > MaxBatchedVertices) return false;
        if (verts + n > capacityVerts || indices + tris.Length > capacityIndices)
        {
            if (verts > 0) return false;
            Grow(Math.Max(capacityVerts, n), Math.Max(capacityIndices, tris.Length));
        }
        bool hasN = normals.Length >= n, hasUv = uvs.Length >= n, hasC = colours.Length >= n;
        var st = new Vector2(uvScaleOffset.X, uvScaleOffset.Y); var off = new Vector2(uvScaleOffset.Z, uvScaleOffset.W);
        for (int i = 0; i < n; i++)
        {
            int v = verts + i;
            pos[v] = Vector3.Transform(positions[i], model);
            nrm[v] = hasN ? Vector3.TransformNormal(normals[i], model) : Vector3.UnitY;
            uv[v] = hasUv ? uvs[i] * st + off : Vector2.Zero;
            Vector4 c = baseColor;
            if (hasC) { var k = colours[i]; c *= new Vector4(k.r, k.g, k.b, k.a); }
            int o = v * 4;
            col[o] = B(c.X); col[o + 1] = B(c.Y); col[o + 2] = B(c.Z); col[o + 3] = B(c.W);
            emi[v] = emission;
        }
        for (int i = 0; i < tris.Length; i++)
        {
            int t = tris[i];
            idx[indices + i] = (ushort)(verts + (t < n ? t : 0));
        }
        verts += n;
        indices += tris.Length;
        return true;
    }

    private static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public void Flush(Gpu gpu, Raylib_cs.Texture2D? texture, Raylib_cs.Texture2D? emissionMap, bool unlit)
    {
        if (verts == 0) return;
        Raylib.UpdateMeshBuffer(mesh, 0, (ReadOnlySpan<Vector3>)pos.AsSpan(0, verts), 0);
        Raylib.UpdateMeshBuffer(mesh, 1, (ReadOnlySpan<Vector2>)uv.AsSpan(0, verts), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, (ReadOnlySpan<Vector3>)nrm.AsSpan(0, verts), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, (ReadOnlySpan<byte>)col.AsSpan(0, verts * 4), 0);
        Raylib.UpdateMeshBuffer(mesh, 4, (ReadOnlySpan<Vector4>)emi.AsSpan(0, verts), 0);
        Raylib.UpdateMeshBuffer(mesh, 6, (ReadOnlySpan<ushort>)idx.AsSpan(0, indices), 0);
        var m = mesh;
        m.TriangleCount = indices / 3;
        gpu.Draw(m, Matrix4x4.Identity, Vector4.One, texture, Vector4.Zero, emissionMap, unlit, Gpu.NoUvTransform, vertexEmission: true);
        verts = 0;
        indices = 0;
    }

    private void Grow(int v, int i)
    {
        v = Math.Min(v, MeshUpload.MaxVertices);
        if (mesh.VertexCount > 0) Raylib.UnloadMesh(mesh);
        capacityVerts = v; capacityIndices = i - i % 3;
        pos = new Vector3[v]; nrm = new Vector3[v]; uv = new Vector2[v]; col = new byte[v * 4]; emi = new Vector4[v];
        idx = new ushort[capacityIndices];
        mesh = new Raylib_cs.Mesh(v, capacityIndices / 3);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocColors(); mesh.AllocTangents(); mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
    }

    public void Dispose() { if (mesh.VertexCount > 0) Raylib.UnloadMesh(mesh); }
}
