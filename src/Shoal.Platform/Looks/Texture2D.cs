using StbImageSharp;
using StbImageWriteSharp;

namespace Shoal.Platform;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Clamp, Repeat }

/// <summary>
/// An RGBA32 picture held on the CPU. Row 0 is the top row (as in PNG files and in texture
/// coordinates, where (0, 0) is the top-left), so <see cref="SetPixel"/>'s y counts downward.
/// Every edit bumps <see cref="Version"/>; the renderer re-uploads when it changes, so a
/// forgotten <see cref="Apply"/> cannot leave a stale picture on screen.
/// </summary>
public sealed class Texture2D
{
    private byte[] store;
    // A picture drawn in code may be painted on a worker: every use of the pixels (or of the
    // version) waits until it is, so the pixels are the same whichever thread painted them.
    private Action<Texture2D>? paint;
    private volatile bool unpainted;
    private bool painting;
    private object? paintGate;

    private byte[] pixels
    {
        get { if (unpainted) PaintNow(); return store; }
        set { if (unpainted) PaintNow(); store = value; }
    }

    public Texture2D(int width, int height, Color? fill = null, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' must be at least 1 x 1, not {width} x {height}.");
        Name = name;
        Width = width; Height = height;
        store = new byte[width * height * 4];
        if (fill is { } c) Fill(c);
        Version = 1;
    }

    /// <summary>
    /// A transparent picture that <paramref name="paint"/> draws, started at once on a worker, so
    /// the caller goes on while it is drawn; the first use of its pixels waits for it (or draws it
    /// there, if no worker has started yet).
    /// </summary>
    public static Texture2D Painted(int width, int height, string name, Action<Texture2D> paint)
    {
        var t = new Texture2D(width, height, null, name) { paint = paint, paintGate = new object(), unpainted = true };
        ThreadPool.UnsafeQueueUserWorkItem(static t =>
        {
            try { t.PaintNow(); }
            catch (Exception) { } // the first use paints it again and meets the fault there
        }, t, preferLocal: false);
        return t;
    }

    private void PaintNow()
    {
        lock (paintGate!)
        {
            // The painter's own uses of the pixels come back here on the same thread.
            if (!unpainted || painting) return;
            painting = true;
            try
            {
                Array.Clear(store);
                paint!(this);
                paint = null;
                unpainted = false;
            }
            finally { painting = false; }
        }
    }

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int width => Width;
    public int height => Height;
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;
    /// <summary>Bumped on every change of pixels or size.</summary>
    public int Version
    {
        get { if (unpainted) PaintNow(); return version; }
        private set => version = value;
    }
    private int version;

    /// <summary>The raw RGBA bytes, row by row from the top; after writing into it call <see cref="Apply"/>.</summary>
    public byte[] Pixels => pixels;

    public bool InBounds(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        var px = pixels;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Sets one pixel; outside the picture it does nothing.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if (!InBounds(x, y)) return;
        Write((y * Width + x) * 4, c);
        Version++;
    }

    /// <summary>Blends <paramref name="c"/> over the pixel by its alpha (for antialiased drawing).</summary>
    public void BlendPixel(int x, int y, Color c)
    {
        if (!InBounds(x, y) || c.a <= 0) return;
        int i = (y * Width + x) * 4;
        if (c.a >= 1) { Write(i, c); Version++; return; }
        var px = pixels;
        float da = px[i + 3] / 255f;
        float oa = c.a + da * (1 - c.a);
        Color o;
        if (oa <= 1e-6f) o = Color.Clear;
        else
        {
            float k = da * (1 - c.a);
            o = new Color((c.r * c.a + px[i] / 255f * k) / oa, (c.g * c.a + px[i + 1] / 255f * k) / oa, (c.b * c.a + px[i + 2] / 255f * k) / oa, oa);
        }
        Write(i, o);
        Version++;
    }

    public Color[] GetPixels()
    {
        var result = new Color[Width * Height];
        var px = pixels;
        for (int i = 0; i < result.Length; i++)
            result[i] = Color.FromBytes(px[i * 4], px[i * 4 + 1], px[i * 4 + 2], px[i * 4 + 3]);
        return result;
    }

    /// <summary>Sets every pixel, row by row from the top; the array must hold width x height colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException($"Texture '{Name}' is {Width} x {Height}; got {colors.Length} colours.");
        for (int i = 0; i < colors.Length; i++) Write(i * 4, colors[i]);
        Version++;
    }

    public void Fill(Color c)
    {
        // One colour's four bytes, repeated: the conversion is done once, not per pixel.
        uint packed = 0;
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(new Span<uint>(ref packed));
        bytes[0] = B(c.r); bytes[1] = B(c.g); bytes[2] = B(c.b); bytes[3] = B(c.a);
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()).Fill(packed);
        Version++;
    }

    /// <summary>The bytes a colour is stored as.</summary>
    internal static (byte r, byte g, byte b, byte a) ToBytes(Color c) => (B(c.r), B(c.g), B(c.b), B(c.a));

    /// <summary>Counts <paramref name="writes"/> changes made straight into the pixels, as that many single writes would.</summary>
    internal void Touched(int writes) => Version += writes;

    /// <summary>Marks the pixels changed (after writing into <see cref="Pixels"/> directly).</summary>
    public void Apply() => Version++;

    /// <summary>Gives the texture a new size; the content is cleared to transparent.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth));
        Width = newWidth; Height = newHeight;
        pixels = new byte[newWidth * newHeight * 4];
        Version++;
    }

    /// <summary>A resampled copy (bilinear), e.g. a large icon drawn once and shown small.</summary>
    public Texture2D Scaled(int newWidth, int newHeight)
    {
        var t = new Texture2D(newWidth, newHeight, null, Name) { FilterMode = FilterMode, WrapMode = WrapMode };
        for (int y = 0; y < newHeight; y++)
            for (int x = 0; x < newWidth; x++)
            {
                float sx = (x + 0.5f) * Width / newWidth - 0.5f, sy = (y + 0.5f) * Height / newHeight - 0.5f;
                int x0 = (int)MathF.Floor(sx), y0 = (int)MathF.Floor(sy);
                float fx = sx - x0, fy = sy - y0;
                var top = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
                var bottom = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
                t.Write((y * newWidth + x) * 4, Color.LerpUnclamped(top, bottom, fy));
            }
        return t;
    }

    /// <summary>
    /// Replaces size and pixels with a decoded PNG (or JPEG, BMP, TGA). On broken data it logs
    /// a warning, keeps the old picture and returns false.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        if (data == null || data.Length == 0) { Log.Warning($"Texture '{Name}': no image data."); return false; }
        try
        {
            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img == null || img.Width <= 0 || img.Height <= 0) { Log.Warning($"Texture '{Name}': the image could not be decoded."); return false; }
            Width = img.Width; Height = img.Height;
            pixels = img.Data;
            Version++;
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Texture '{Name}': the image could not be decoded ({e.Message}).");
            return false;
        }
    }

    /// <summary>A texture from image bytes, or null (with a warning) if they do not decode.</summary>
    public static Texture2D? FromImage(byte[] data, string name = "Texture")
    {
        var t = new Texture2D(1, 1, null, name);
        return t.LoadImage(data) ? t : null;
    }

    public byte[] EncodeToPNG()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    private void Write(int i, Color c)
    {
        var px = pixels;
        px[i] = B(c.r); px[i + 1] = B(c.g); px[i + 2] = B(c.b); px[i + 3] = B(c.a);
    }

    private static byte B(float f) => (byte)MathF.Round(MathX.Clamp01(f) * 255f);

    public override string ToString() => $"{Name} ({Width} x {Height})";
}
