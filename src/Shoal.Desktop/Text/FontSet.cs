using System.Numerics;
using Raylib_cs;
using Shoal.Platform;
using Image = Raylib_cs.Image;

namespace Shoal.Desktop;

/// <summary>The UI font: a TrueType font rasterised once at a large size, or Raylib's built-in font.</summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int AtlasSize = 72;
    private const int GlyphPadding = 4; // what Raylib's own loader leaves around each glyph

    public Font Font { get; }
    public bool IsTrueType { get; }
    public string? Path { get; }

    private FontSet(Font font, bool trueType, string? path) { Font = font; IsTrueType = trueType; Path = path; }

    /// <summary>
    /// The CPU half of loading a font: finding the file, rasterising the glyphs and packing the
    /// atlas. It needs no window, so it runs on a worker while the window opens.
    /// </summary>
    public sealed class Prepared
    {
        public string? Path;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;
        public bool Ok => Glyphs != null && Count > 0 && Atlas.Data != null;
    }

    /// <summary>Starts finding and rasterising the machine's bold sans font on a worker thread.</summary>
    public static Task<Prepared> PrepareAsync(Func<string?> find) => Task.Run(() => Prepare(find()));

    public static Prepared Prepare(string? path)
    {
        var p = new Prepared { Path = path };
        if (path == null) return p;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return p; }
        var cps = FontCodepoints.All();
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, AtlasSize, cp, cps.Length, FontType.Default);
            if (glyphs == null) return p;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, AtlasSize, GlyphPadding, 0);
            // As Raylib's loader does: each glyph's image becomes its piece of the atlas.
            for (int i = 0; i < cps.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            // Text is drawn small as well as large: the mip chain, made here rather than by the driver on the window's thread.
            Raylib.ImageMipmaps(&atlas);
            p.Glyphs = glyphs; p.Recs = recs; p.Count = cps.Length; p.Atlas = atlas;
        }
        return p;
    }

    /// <summary>Uploads a prepared font (on the window's thread); says so in one line and uses the built-in font when there is none.</summary>
    public static FontSet Load(Prepared p)
    {
        if (p.Ok)
        {
            var font = new Font
            {
                BaseSize = AtlasSize, GlyphCount = p.Count, GlyphPadding = GlyphPadding,
                Glyphs = p.Glyphs, Recs = p.Recs, Texture = Raylib.LoadTextureFromImage(p.Atlas),
            };
            Raylib.UnloadImage(p.Atlas);
            if (font.Texture.Id != 0)
            {
                if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontSet(font, true, p.Path);
            }
            Raylib.UnloadFont(font);
        }
        if (p.Path != null) Log.Warning($"Font '{p.Path}' could not be read; text uses the built-in pixel font.");
        else Log.Warning("No TrueType font found (tried fc-match and the usual font folders); text uses the built-in pixel font.");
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
