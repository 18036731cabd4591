using Raylib_cs;

namespace Shoal.Desktop;

/// <summary>GPU copies of the game's RGBA textures, uploaded once and again only when their version changes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<object, (Texture2D tex, int version)> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The texture for <paramref name="key"/>; <paramref name="rgba"/> (a static lambda, so nothing is
    /// allocated) is read only when the version changed. Rows run top to bottom when <paramref name="topRowFirst"/>, else bottom to top.
    /// </summary>
    public Texture2D Get<T>(T key, int version, int width, int height, Func<T, byte[]> rgba, bool topRowFirst, bool smooth = true, bool repeat = false) where T : class
    {
        if (map.TryGetValue(key, out var e) && e.version == version) return e.tex;
        var pixels = rgba(key);
        if (width <= 0 || height <= 0 || pixels.Length < width * height * 4) return default;
        byte[] data = pixels;
        if (!topRowFirst)
        {
            data = new byte[width * height * 4];
            int row = width * 4;
            for (int y = 0; y < height; y++) Buffer.BlockCopy(pixels, (height - 1 - y) * row, data, y * row, row);
        }
        Texture2D tex;
        if (e.tex.Id != 0 && e.tex.Width == width && e.tex.Height == height)
        {
            tex = e.tex;
            fixed (byte* p = data) Raylib.UpdateTexture(tex, p);
        }
        else
        {
            if (e.tex.Id != 0) Raylib.UnloadTexture(e.tex);
            fixed (byte* p = data)
            {
                var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        map[key] = (tex, version);
        return tex;
    }

    public void Dispose()
    {
        foreach (var e in map.Values) if (e.tex.Id != 0) Raylib.UnloadTexture(e.tex);
        map.Clear();
    }
}
