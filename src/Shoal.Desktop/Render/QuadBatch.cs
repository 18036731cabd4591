using System.Numerics;
using Raylib_cs;

namespace Shoal.Desktop;

/// <summary>
/// Camera-facing quads (particles) written into one preallocated dynamic mesh and drawn in one
/// call through the bend shader, so that particles bend with the world.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    public const int Capacity = 4096;
    // A ring of meshes: rewriting a buffer the GPU may still be reading makes the driver wait.
    private readonly Raylib_cs.Mesh[] ring = new Raylib_cs.Mesh[3];
    private int next;
    private readonly Vector3[] positions = new Vector3[Capacity * 4];
    private readonly Vector2[] uvs = new Vector2[Capacity * 4];
    private readonly byte[] colors = new byte[Capacity * 16];
    private int count;
    private Vector3 right = Vector3.UnitX, up = Vector3.UnitY;

    public QuadBatch()
    {
        for (int q = 0; q < Capacity; q++)
        {
            uvs[q * 4] = new Vector2(0, 1); uvs[q * 4 + 1] = new Vector2(1, 1);
            uvs[q * 4 + 2] = new Vector2(1, 0); uvs[q * 4 + 3] = new Vector2(0, 0);
        }
        for (int i = 0; i < ring.Length; i++)
        {
            ring[i] = MeshUpload.CreateQuads(Capacity);
            Raylib.UpdateMeshBuffer(ring[i], 1, (ReadOnlySpan<Vector2>)uvs, 0);
        }
    }

    public int Count => count;

    /// <summary>Starts a batch facing a camera with the given world rotation.</summary>
    public void Begin(Quaternion cameraRotation)
    {
        count = 0;
        right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        up = Vector3.Transform(Vector3.UnitY, cameraRotation);
    }

    public void Add(Vector3 centre, float size, float rotationDegrees, Vector4 colour)
    {
        if (count >= Capacity) return;
        float h = size * 0.5f;
        Vector3 r = right * h, u = up * h;
        if (rotationDegrees != 0)
        {
            float a = rotationDegrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
            (r, u) = (r * c + u * s, u * c - r * s);
        }
        int v = count * 4;
        positions[v] = centre - r - u;
        positions[v + 1] = centre + r - u;
        positions[v + 2] = centre + r + u;
        positions[v + 3] = centre - r + u;
        byte R = B(colour.X), G = B(colour.Y), Bb = B(colour.Z), A = B(colour.W);
        for (int k = 0; k < 4; k++)
        {
            int c = (v + k) * 4;
            colors[c] = R; colors[c + 1] = G; colors[c + 2] = Bb; colors[c + 3] = A;
        }
        count++;
    }

    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>Uploads what was added and draws it unlit with the given texture.</summary>
    public void Flush(Gpu gpu, Raylib_cs.Texture2D texture, bool additive)
    {
        if (count == 0) return;
        var mesh = ring[next];
        next = (next + 1) % ring.Length;
        Raylib.UpdateMeshBuffer(mesh, 0, (ReadOnlySpan<Vector3>)positions.AsSpan(0, count * 4), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, (ReadOnlySpan<byte>)colors.AsSpan(0, count * 16), 0);
        var m = mesh;
        m.TriangleCount = count * 2;
        gpu.SetTransparent(true);
        gpu.SetCulling(false);
        if (additive) Rlgl.SetBlendMode(BlendMode.Additive);
        gpu.Draw(m, Matrix4x4.Identity, Vector4.One, texture, Vector4.Zero, null, true, Gpu.NoUvTransform);
        if (additive) Rlgl.SetBlendMode(BlendMode.Alpha);
        gpu.SetTransparent(false);
        gpu.SetCulling(true);
        count = 0;
    }

    public void Dispose() { foreach (var m in ring) Raylib.UnloadMesh(m); }
}
