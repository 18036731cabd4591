/*
 * Draws simple pictures in memory, encodes them as PNG by hand and registers them on a stub server
 * under /promo/. Route is the entry point: Picture and Clip fill an RGBA buffer through Mix and
 * Put, Png compresses it, and Chunk frames the pieces with lengths and checksums from BE and Crc.
 * Nothing is kept between calls except the constant tables. Route leaves /config alone, so the
 * caller has to serve Record there itself.
 */
using System.IO.Compression;

namespace Shoal.ServiceStub;

/// <summary>
/// Made-up promotion files for runs by hand (the game's --tour against this stub): the start-up
/// picture, a clip strip, and a picture and an icon for each of the three promoted games.
/// </summary>
public static class SamplePromotions
{
    /// <summary>The packaged record's prompts and delays, with the start-up promotion first among the menu ads.</summary>
    public const string Record = """
        { "MenuAds": [0], "InterstitialAds": [4, 3, 1, 2], "RewardVideoAds": [4, 3, 1, 2], "version": { "armv7": "1.0" },
          "RatePopUp": { "isEnabled": true, "levelNumbers": [3, 7, 10], "message": "Love Shoal Rush? Please rate us!", "Coins": 100, "isNotNowButton": true },
          "SharePopUp": { "levelNumbers": [5, 8, 9], "message": "Love Shoal Rush? Please share it!", "Coins": 100 },
          "AdsDelay": { "AdToAdDelay": 30, "LevelCompletedDelay": 1, "LevelFailedDelay": 1 } }
        """;

    /// <summary>
    /// The part is the stem of the file paths; a and b are 0xRRGGBB colours, background first and
    /// accent second.
    /// </summary>
    private static readonly (string part, uint a, uint b)[] Games =
    {
        ("reef", 0x1565A8, 0xFF6F4E), ("tides", 0x0B2E59, 0x3CCB6C), ("deep", 0x08213A, 0x5EE6FF),
    };

    /// <summary>
    /// Pictures are drawn here once, and later requests get the same bytes.
    /// </summary>
    public static void Route(StubServer stub)
    {
        stub.Route("/promo/menu_ad.png", Reply.Bytes(Picture(338, 600, 0x1565A8, 0xFFC83D), "image/png"));
        stub.Route("/promo/menu_ad_L.png", Reply.Bytes(Picture(600, 372, 0x1565A8, 0xFFC83D), "image/png"));
        stub.Route("/promo/clip.png", Reply.Bytes(Clip(8, 96), "image/png"));
        foreach (var (p, a, b) in Games)
        {
            // The path says .jpg, but the body is PNG and the content type says so.
            stub.Route($"/promo/{p}.jpg", Reply.Bytes(Picture(338, 600, a, b), "image/png"));
            stub.Route($"/promo/{p}_L.jpg", Reply.Bytes(Picture(600, 372, a, b), "image/png"));
            // Colours are swapped, so the icon stands apart from its own picture.
            stub.Route($"/promo/{p}_I.png", Reply.Bytes(Picture(128, 128, b, a), "image/png"));
        }
    }

    // A vertical gradient with a large disc and a band: enough to tell the pictures apart.
    private static byte[] Picture(int w, int h, uint top, uint accent)
    {
        var px = new byte[w * h * 4];
        float r = Math.Min(w, h) * 0.3f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float t = y / (float)h;
                // Darkens downwards by at most 60%, so the bottom rows keep some colour.
                uint c = Mix(top, 0x000000, t * 0.6f);
                float dx = x - w / 2f, dy = y - h * 0.42f;
                if (dx * dx + dy * dy < r * r) c = accent;
                if (y > h * 0.78f && y < h * 0.86f) c = 0xFFFFFF;
                Put(px, (y * w + x) * 4, c);
            }
        return Png(w, h, px);
    }

    // Square frames side by side: a disc crossing the frame.
    private static byte[] Clip(int frames, int side)
    {
        int w = frames * side;
        var px = new byte[w * side * 4];
        for (int f = 0; f < frames; f++)
            for (int y = 0; y < side; y++)
                for (int x = 0; x < side; x++)
                {
                    // The centre moves from 20% to 80% of the frame: with 8 frames of 96, from
                    // 19.2 to 76.8. The radius is side / 5, also 19.2, so the disc just reaches
                    // the frame's edges. Needs at least two frames, as the step divides by frames
                    // - 1.
                    float cx = side * (0.2f + 0.6f * f / (frames - 1)), dx = x - cx, dy = y - side / 2f;
                    uint c = dx * dx + dy * dy < side * side / 25f ? 0xFFC83D : Mix(0x3FA9F5, 0x0B2E59, y / (float)side);
                    Put(px, (y * w + f * side + x) * 4, c);
                }
        return Png(w, side, px);
    }

    private static uint Mix(uint a, uint b, float t)
    {
        // Blends one channel and shifts it back into place, dropping the fraction: 255 to 0 at t =
        // 0.5 gives 127. Keep t within 0 to 1, or a channel can spill into its neighbour.
        uint Ch(int s) => (uint)(((a >> s) & 255) * (1 - t) + ((b >> s) & 255) * t) << s;
        return Ch(16) | Ch(8) | Ch(0);
    }

    private static void Put(byte[] px, int i, uint c)
    {
        px[i] = (byte)(c >> 16); px[i + 1] = (byte)(c >> 8); px[i + 2] = (byte)c; px[i + 3] = 255;
    }

    /// <summary>An RGBA PNG (8 bits a channel, no filter).</summary>
    public static byte[] Png(int w, int h, byte[] rgba)
    {
        using var raw = new MemoryStream();
        // The compressor must be closed before raw is read, since closing writes the end of the
        // stream. The zero before each row is PNG's "no filter" mark.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < h; y++) { z.WriteByte(0); z.Write(rgba, y * w * 4, w * 4); }
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)w); BE(ihdr, 4, (uint)h);
        // Bit depth 8, colour type 6 (RGBA); the zeros left after them mean standard compression
        // and filtering, no interlace.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length, hence the slice from 4. It runs on
        // across both parts and is inverted once, at the end.
        uint crc = Crc(head.AsSpan(4), 0xFFFFFFFF);
        crc = Crc(data, crc) ^ 0xFFFFFFFF;
        var tail = new byte[4];
        BE(tail, 0, crc);
        s.Write(tail);
    }

    private static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    /// <summary>
    /// PNG integers are big-endian: 338 is written as 0, 0, 1, 82.
    /// </summary>
    private static void BE(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
