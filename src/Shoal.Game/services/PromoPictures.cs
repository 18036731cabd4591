using Shoal.Platform;
using StbImageSharp;

namespace Shoal.Game.Services;

/// <summary>A picture decoded off the main thread: RGBA rows from the top.</summary>
public sealed record DecodedPicture(int Width, int Height, byte[] Pixels)
{
    /// <summary>The texture of these pixels (on the main thread: only a copy, no decoding).</summary>
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(Width, Height, null, name);
        Buffer.BlockCopy(Pixels, 0, t.Pixels, 0, Math.Min(Pixels.Length, t.Pixels.Length));
        t.Apply();
        return t;
    }
}

/// <summary>
/// Checks and decodes downloaded promotion pictures. The header is read before anything is
/// written, and a picture over <see cref="MaxSide"/> pixels a side is refused: a small file can
/// hold a picture that decodes to hundreds of megabytes.
/// </summary>
public static class PromoPictures
{
    public const int MaxSide = 2048;
    /// <summary>The largest download of one promotion file.</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    /// <summary>Null when <paramref name="data"/> is a PNG or JPEG of at most <see cref="MaxSide"/> a side, else why not.</summary>
    public static string? Check(byte[] data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length < 8) return "not a picture (too short)";
        bool png = data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G';
        bool jpeg = data[0] == 0xFF && data[1] == 0xD8;
        if (!png && !jpeg) return "not a PNG or JPEG picture";
        try
        {
            using var ms = new MemoryStream(data, writable: false);
            var info = ImageInfo.FromStream(ms);
            if (info == null) return "the picture's header cannot be read";
            width = info.Value.Width;
            height = info.Value.Height;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return $"the picture's header cannot be read ({e.Message})"; }
        if (width <= 0 || height <= 0) return "the picture has no size";
        if (width > MaxSide || height > MaxSide) return $"the picture is {width} x {height}, over {MaxSide} pixels a side";
        return null;
    }

    /// <summary>Reads and decodes a stored picture on a worker thread; null (and a warning) when it is missing or unusable.</summary>
    public static Task<DecodedPicture?> DecodeFileAsync(string path) => Task.Run(() =>
    {
        byte[]? data = SafeFile.TryReadAllBytes(path);
        if (data == null) return null;
        if (Check(data, out _, out _) is { } why) { Log.Warning($"{path}: {why}; not shown"); return null; }
        try
        {
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return img == null ? null : new DecodedPicture(img.Width, img.Height, img.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"{path}: the picture could not be decoded ({e.Message}); not shown");
            return (DecodedPicture?)null;
        }
    });

    /// <summary>
    /// A routine step: decodes <paramref name="path"/> off the main thread and hands the texture to
    /// <paramref name="done"/> (null when unusable). On a fixed clock the frame after the decode waits for it.
    /// </summary>
    public static IEnumerator<Wait> Load(World world, string path, string name, Action<Texture2D?> done)
    {
        var task = DecodeFileAsync(path);
        world.FindSystem<MainThreadQueue>()?.Track(task);
        while (!task.IsCompleted) yield return Wait.NextFrame;
        done(task.Result?.ToTexture(name));
    }

    public static Sprite Whole(Texture2D t) => new(t, PixelRect.Of(t), System.Numerics.Vector2.Zero);

    /// <summary>
    /// Downloads one promotion file: the link must be one the services may use, the answer at
    /// most <see cref="MaxBytes"/>, a picture is checked before it is written, and the file is
    /// replaced in one step. <paramref name="done"/> gets null on success, else why not.
    /// </summary>
    public static IEnumerator<Wait> Fetch(World world, string? url, string path, bool picture, Action<string?> done)
    {
        if (string.IsNullOrWhiteSpace(url) || !ServiceEndpoints.For(world).IsAllowedLink(url))
        {
            done($"'{url}' is not a link the game may download from");
            yield break;
        }
        var request = Http.Get(url, new HttpOptions { Timeout = TimeSpan.FromSeconds(20), MaxBytes = MaxBytes });
        yield return Wait.For(request);
        var r = request.Result!;
        if (!r.Success) { done(r.Error); yield break; }
        if (picture && Check(r.Body, out _, out _) is { } why) { done($"{url}: {why}"); yield break; }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            SafeFile.WriteAllBytes(path, r.Body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            done($"could not write {path}: {e.Message}");
            yield break;
        }
        done(null);
    }
}
