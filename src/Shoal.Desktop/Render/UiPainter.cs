using System.Numerics;
using Raylib_cs;
using Shoal.Platform;

namespace Shoal.Desktop;

/// <summary>Paints the UI canvases over the 3D view.</summary>
internal sealed class UiPainter : IDisposable
{
    private readonly FontSet fonts;

    public UiPainter(FontSet fonts) { this.fonts = fonts; }

    public void Draw(World world, ViewRect view)
    {
        TextDraw.Run(fonts, "Shoal Rush – Ärger für Haie", new Vector2(view.X + 20, view.Y + 20), 36, Raylib_cs.Color.White, false);
    }

    public void Dispose() { }
}
