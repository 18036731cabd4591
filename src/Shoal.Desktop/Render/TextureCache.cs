using Raylib_cs;

namespace Shoal.Desktop;

/// <summary>
/// GPU copies of the game's RGBA textures, uploaded once and again only when their version
/// changes. Each copy remembers the frame it was last used in, so that <see cref="Sweep"/> can
/// release the copies of textures that nothing draws any more (those of a destroyed level).
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Tex;
        public int Version;
        public long LastUsed;
    }

    // Sized ahead, with entries to hand out: a texture first drawn mid-run (an effect's) then
    // makes no garbage. Released entries come back here.
    private readonly Dictionary<object, Entry> map = new(512, ReferenceEqualityComparer.Instance);
    private readonly List<object> stale = new(64);
    private readonly Stack<Entry> spare = new();

    public TextureCache()
    {
        for (int i = 0; i < 128; i++) spare.Push(new Entry());
        // The release calls are bound now: bound at their first use, they make strings in the
        // middle of a run (the first sweep after something left the view).
        System.Runtime.InteropServices.Marshal.Prelink(typeof(Raylib).GetMethod(nameof(Raylib.UnloadTexture))!);
        System.Runtime.InteropServices.Marshal.Prelink(typeof(Raylib).GetMethod(nameof(Raylib.UnloadMesh))!);
    }

    /// <summary>The frame being drawn; the renderer advances it.</summary>
    public long Frame { get; set; }
    public int Count => map.Count;

    /// <summary>
    /// The texture for <paramref name="key"/>; <paramref name="rgba"/> (a static lambda, so nothing is
    /// allocated) is read only when the version changed. Rows run top to bottom when <paramref name="topRowFirst"/>, else bottom to top.
    /// </summary>
    public Texture2D Get<T>(T key, int version, int width, int height, Func<T, byte[]> rgba, bool topRowFirst, bool smooth = true, bool repeat = false) where T : class
    {
        if (map.TryGetValue(key, out var e) && e.Version == version) { e.LastUsed = Frame; return e.Tex; }
        var pixels = rgba(key);
        if (width <= 0 || height <= 0 || pixels.Length < width * height * 4) return default;
        byte[] data = pixels;
        if (!topRowFirst)
        {
            data = new byte[width * height * 4];
            int row = width * 4;
            for (int y = 0; y < height; y++) Buffer.BlockCopy(pixels, (height - 1 - y) * row, data, y * row, row);
        }
        e ??= spare.TryPop(out var free) ? free : new Entry();
        Texture2D tex;
        if (e.Tex.Id != 0 && e.Tex.Width == width && e.Tex.Height == height)
        {
            tex = e.Tex;
            fixed (byte* p = data) Raylib.UpdateTexture(tex, p);
        }
        else
        {
            if (e.Tex.Id != 0) Raylib.UnloadTexture(e.Tex);
            fixed (byte* p = data)
            {
                var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        e.Tex = tex; e.Version = version; e.LastUsed = Frame;
        map[key] = e;
        return tex;
    }

    /// <summary>Releases the copies not used since <paramref name="before"/> whose source is not in <paramref name="live"/>.</summary>
    public int Sweep(long before, HashSet<object> live)
    {
        stale.Clear();
        foreach (var (key, e) in map)
            if (e.LastUsed < before && !live.Contains(key)) stale.Add(key);
        foreach (var key in stale)
        {
            if (!map.Remove(key, out var e)) continue;
            if (e.Tex.Id != 0) Raylib.UnloadTexture(e.Tex);
            e.Tex = default; e.Version = 0; e.LastUsed = 0;
            spare.Push(e);
        }
        int n = stale.Count;
        stale.Clear();
        return n;
    }

    public void Dispose()
    {
        foreach (var e in map.Values) if (e.Tex.Id != 0) Raylib.UnloadTexture(e.Tex);
        map.Clear();
    }
}
