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
    }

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
        for (int z = 0; z < 40; z++)
            for (int x = -2; x <= 2; x++)
                gpu.Draw(cube, Matrix4x4.CreateTranslation(x * 2 + (z % 2), 0, z * 2.5f), new Vector4(x == 2 ? 1 : 0.3f, 0.6f, z == 0 ? 1 : 0.5f, 1), null, Vector4.Zero, null, false);
        gpu.End();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
    }

    public void Dispose() => gpu.Dispose();
}
