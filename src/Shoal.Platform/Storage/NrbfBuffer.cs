using System.Buffers.Binary;
using System.Text;

namespace Shoal.Platform;

/// <summary>
/// A reusable byte buffer with the primitive writes of MS-NRBF, for a record written again and
/// again (the progress file on every change): once grown it allocates nothing. Strings are
/// written from <see cref="Text"/>, their length-prefixed UTF-8 made once by the caller.
/// </summary>
public sealed class NrbfBuffer
{
    private byte[] data;
    private int length;

    public NrbfBuffer(int capacity = 1024) => data = new byte[Math.Max(16, capacity)];

    /// <summary>What was written since the last <see cref="Reset"/>; valid until the next write.</summary>
    public ReadOnlySpan<byte> Written => data.AsSpan(0, length);

    public void Reset() => length = 0;

    /// <summary>A string as NRBF lays it out: 7-bit encoded UTF-8 length, then the UTF-8.</summary>
    public static byte[] Text(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        int prefix = 1;
        for (uint v = (uint)n; v >= 0x80; v >>= 7) prefix++;
        var bytes = new byte[prefix + n];
        int i = 0;
        uint u = (uint)n;
        while (u >= 0x80) { bytes[i++] = (byte)(u | 0x80); u >>= 7; }
        bytes[i++] = (byte)u;
        Encoding.UTF8.GetBytes(s, bytes.AsSpan(i));
        return bytes;
    }

    public void Byte(byte b) => Room(1)[0] = b;
    public void Boolean(bool b) => Room(1)[0] = b ? (byte)1 : (byte)0;
    public void Int32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Room(4), v);
    public void Single(float v) => BinaryPrimitives.WriteSingleLittleEndian(Room(4), v);
    public void Raw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Room(bytes.Length));

    private Span<byte> Room(int n)
    {
        if (length + n > data.Length) Array.Resize(ref data, Math.Max(data.Length * 2, length + n));
        var span = data.AsSpan(length, n);
        length += n;
        return span;
    }
}
