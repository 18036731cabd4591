using System.Numerics;
using Raylib_cs;
using Shoal.Platform;

namespace Shoal.Desktop;

/// <summary>The UI font: a TrueType font rasterised once at a large size, or Raylib's built-in font.</summary>
internal sealed class FontSet : IDisposable
{
    public const int AtlasSize = 72;

    public Font Font { get; }
    public bool IsTrueType { get; }
    public string? Path { get; }

    private FontSet(Font font, bool trueType, string? path) { Font = font; IsTrueType = trueType; Path = path; }

    /// <summary>Loads the machine's bold sans font; says so in one line and uses the built-in font when there is none.</summary>
    public static FontSet Load(string? path)
    {
        if (path != null)
        {
            var cps = FontCodepoints.All();
            var font = Raylib.LoadFontEx(path, AtlasSize, cps, cps.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontSet(font, true, path);
            }
            Log.Warning($"Font '{path}' could not be read; text uses the built-in pixel font.");
        }
        else
        {
            Log.Warning("No TrueType font found (tried fc-match and the usual font folders); text uses the built-in pixel font.");
        }
        return new FontSet(Raylib.GetFontDefault(), false, null);
    }

    /// <summary>Text spacing Raylib adds between glyphs, in pixels at the given size.</summary>
    public float Spacing(float size) => IsTrueType ? 0f : size / 10f;

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    public void Dispose()
    {
        if (IsTrueType) Raylib.UnloadFont(Font);
    }
}
