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
        var positions = source.Vertices; var normals = source.Normals; var uvs = source.UV;
        var tris = source.Indices;
        int n = positions.Length;
        if (n > MaxBatchedVertices) return false;
        if (verts + n > capacityVerts || indices + tris.Length > capacityIndices)
        {
            if (verts > 0) return false;
            Grow(Math.Max(capacityVerts, n), Math.Max(capacityIndices, tris.Length));
        }
        bool hasN = normals.Length >= n, hasUv = uvs.Length >= n;
        for (int i = 0; i < n; i++)
        {
            int v = verts + i;
            pos[v] = Vector3.Transform(positions[i], model);
            nrm[v] = hasN ? Vector3.TransformNormal(normals[i], model) : Vector3.UnitY;
        }
        if (!hasUv) uv.AsSpan(verts, n).Clear();
        else if (uvScaleOffset == Gpu.NoUvTransform) uvs.AsSpan(0, n).CopyTo(uv.AsSpan(verts, n));
        else
        {
            var st = new Vector2(uvScaleOffset.X, uvScaleOffset.Y); var off = new Vector2(uvScaleOffset.Z, uvScaleOffset.W);
            for (int i = 0; i < n; i++) uv[verts + i] = uvs[i] * st + off;
        }
        // A mesh's colours times its material's, as bytes, are the same frame after frame.
        ColoursOf(source, baseColor).AsSpan(0, n * 4).CopyTo(col.AsSpan(verts * 4, n * 4));
        emi.AsSpan(verts, n).Fill(emission);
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

    private sealed class Colours { public int Version; public Vector4 Base; public byte[] Bytes = Array.Empty<byte>(); }
    // Weak: the meshes of a level that is gone take their entries with them.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Shoal.Platform.Mesh, Colours> colours = new();

    /// <summary>Works out a mesh's colour bytes ahead of its first draw (at a level's build, not mid-run).</summary>
    public static void Prepare(Shoal.Platform.Mesh mesh, Vector4 baseColor)
    {
        if (mesh.VertexCount is > 0 and <= MaxBatchedVertices) ColoursOf(mesh, baseColor);
    }

    private static byte[] ColoursOf(Shoal.Platform.Mesh mesh, Vector4 baseColor)
    {
        var c = colours.GetOrCreateValue(mesh);
        int n = mesh.Vertices.Length;
        if (c.Bytes.Length == n * 4 && c.Version == mesh.Version && c.Base == baseColor) return c.Bytes;
        if (c.Bytes.Length != n * 4) c.Bytes = new byte[n * 4];
        var vc = mesh.Colors;
        bool hasC = vc.Length >= n;
        for (int i = 0; i < n; i++)
        {
            Vector4 k = baseColor;
            if (hasC) k *= new Vector4(vc[i].r, vc[i].g, vc[i].b, vc[i].a);
            c.Bytes[i * 4] = B(k.X); c.Bytes[i * 4 + 1] = B(k.Y); c.Bytes[i * 4 + 2] = B(k.Z); c.Bytes[i * 4 + 3] = B(k.W);
        }
        c.Version = mesh.Version; c.Base = baseColor;
        return c.Bytes;
    }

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
