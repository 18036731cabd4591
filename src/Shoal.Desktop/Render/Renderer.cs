using System.Numerics;
using Raylib_cs;
using Shoal.Platform;

namespace Shoal.Desktop;

/// <summary>Draws the world's cameras, meshes, particles and 3D text from the platform's scene data.</summary>
internal sealed class Renderer : IDisposable
{
    private readonly FontSet fonts;
    private readonly Gpu gpu;
    private Raylib_cs.Mesh cube;

    public Renderer(FontSet fonts)
    {
        this.fonts = fonts;
        gpu = new Gpu();
        cube = Raylib.GenMeshCube(1, 1, 1);
        cp = cube.VerticesAs<Vector3>().ToArray(); cn = cube.NormalsAs<Vector3>().ToArray(); cu = cube.TexCoordsAs<Vector2>().ToArray();
        var ix = cube.IndicesAs<ushort>(); ci = new int[ix.Length]; for (int i = 0; i < ix.Length; i++) ci[i] = ix[i];
    }
    private readonly Vector3[] cp, cn; private readonly Vector2[] cu; private readonly int[] ci;
    private readonly MeshBatch batch = new();

    public void Draw(World world, PixelRect view, int windowWidth, int windowHeight)
    {
        Raylib.DrawRectangleGradientV(view.X, view.Y, view.Width, view.Height, new Raylib_cs.Color(90, 170, 235, 255), new Raylib_cs.Color(200, 235, 250, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(view.X, windowHeight - view.Y - view.Height, view.Width, view.Height);
        var camPos = new Vector3(0, 6, -10);
        var camRot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f);
        var v = new ViewParams
        {
            CameraPosition = camPos,
            View = Gpu.ViewFrom(camPos, camRot),
            Projection = Gpu.PerspectiveLH(60, view.Width / (float)view.Height, 0.3f, 200f),
            BendPivot = camPos, BendForward = Vector3.UnitZ, BendK = 0.004f,
            LightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f)), LightColor = new Vector3(1, 0.95f, 0.9f),
            Ambient = new Vector3(0.35f, 0.4f, 0.45f), FogColor = new Vector4(200 / 255f, 235 / 255f, 250 / 255f, 1), FogStart = 20, FogEnd = 80,
        };
        gpu.Begin(v);
        for (int z = 0; z < (Environment.GetEnvironmentVariable("NOFLUSH") == null ? 60 : 0); z++)
            for (int x = -2; x <= 2; x++)
            {
                var m = Matrix4x4.CreateScale(Environment.GetEnvironmentVariable("TINY") == null ? 1f : 0.01f) * Matrix4x4.CreateTranslation(x * 2 + (z % 2), 0, z * 2.5f);
                var c = new Vector4(x == 2 ? 1 : 0.3f, 0.6f, z == 0 ? 1 : 0.5f, 1);
                if (!batch.Add(cp, cn, cu, default, ci, m, c, Vector4.Zero)) { batch.Flush(gpu, null, null, false); batch.Add(cp, cn, cu, default, ci, m, c, Vector4.Zero); }
            }
        if (Environment.GetEnvironmentVariable("NOFLUSH") == null) batch.Flush(gpu, null, null, false);
        gpu.End();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
    }

    public void Dispose() => gpu.Dispose();
}
