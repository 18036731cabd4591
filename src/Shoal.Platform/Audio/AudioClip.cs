/*
 * Holds one sound in memory and encodes it on request. The constructor rejects bad shapes, so the
 * frame count, the length in seconds and the WAV encoder work from the stored array and format
 * without checking again. Playback code reads the length to know when a sound ends or wraps.
 */
using System.Buffers.Binary;

namespace Shoal.Platform;

/// <summary>
/// Sound as PCM float samples in [-1, 1], interleaved by channel. Made in code (see
/// <see cref="Synth"/>); <see cref="ToWav"/> gives the bytes a desktop audio loader reads.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = Synth.DefaultRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1 || channels > 2) throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}': 1 or 2 channels, not {channels}.");
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}': sample rate {sampleRate} is too low.");
        // Runs after the channel check, so the divisor is 1 or 2. It keeps frames whole: 5 samples
        // in 2 channels throw, while an empty array passes and gives length 0.
        if (samples.Length % channels != 0) throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not split into {channels} channels.");
        Name = name;
        // Keeps the caller's array, not a copy, so later in-place edits change this clip.
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public string name => Name;
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int frequency => SampleRate;
    /// <summary>Samples per channel.</summary>
    public int FrameCount => Samples.Length / Channels;
    /// <summary>
    /// The cast avoids integer division: 22050 frames at 44100 Hz give 0.5, not 0.
    /// </summary>
    public float Length => (float)FrameCount / SampleRate;
    public float length => Length;

    /// <summary>A RIFF/WAVE file of 16-bit PCM.</summary>
    public byte[] ToWav()
    {
        int dataBytes = Samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 36 of the 44 header bytes.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);                       // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * Channels * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(Channels * 2));     // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < Samples.Length; i++)
        {
            float v = Samples[i];
            // Clamp would let NaN through to the integer cast, so it becomes silence first.
            if (float.IsNaN(v)) v = 0;
            // Scaling by 32767 keeps both ends within a short: 1 gives 32767, -1 gives -32767.
            short q = (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], q);
        }
        return b;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
