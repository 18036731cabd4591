namespace Shoal.Platform;

public enum Wave { Sine, Square, Saw, Triangle, Noise }

/// <summary>Attack, decay, sustain level and release; times in seconds.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    public static Adsr Pluck => new(0.005f, 0.12f, 0.3f, 0.08f);
    public static Adsr Soft => new(0.04f, 0.1f, 0.7f, 0.15f);
    public static Adsr Hit => new(0.002f, 0.05f, 0.4f, 0.1f);

    /// <summary>Gain at time <paramref name="t"/> of a note lasting <paramref name="length"/> seconds (release at its end).</summary>
    public float At(float t, float length)
    {
        if (t < 0 || t >= length) return 0;
        float relStart = MathF.Max(0, length - Release);
        float g;
        if (t < Attack) g = t / Attack;
        else if (t < Attack + Decay) g = 1 - (1 - Sustain) * (t - Attack) / MathF.Max(1e-6f, Decay);
        else g = Sustain;
        if (t >= relStart && Release > 0) g *= MathX.Clamp01((length - t) / Release);
        return g;
    }
}

/// <summary>One note of a sequence: start and length in beats, frequency in hertz (0 = rest), gain.</summary>
public readonly record struct Note(float Beat, float Beats, float Frequency, float Gain = 1f);

/// <summary>
/// A small synthesis kit for clean short sounds and loopable music made in code. Buffers are
/// mono float arrays at <see cref="DefaultRate"/> unless a rate is given. Noise is seeded, so
/// the same call always makes the same sound.
/// </summary>
public static class Synth
{
    public const int DefaultRate = 44100;

    public static int Samples(float seconds, int rate = DefaultRate) => Math.Max(0, (int)MathF.Round(seconds * rate));

    public static float[] Silence(float seconds, int rate = DefaultRate) => new float[Samples(seconds, rate)];

    /// <summary>
    /// An oscillator gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> over the
    /// sound (exponentially, as the ear hears pitch). <paramref name="duty"/> shapes the square.
    /// </summary>
    public static float[] Tone(Wave wave, float fromHz, float toHz, float seconds, float gain = 1f, int rate = DefaultRate, float duty = 0.5f, int seed = 1)
    {
        var s = new float[Samples(seconds, rate)];
        var rng = new Random(seed);
        double phase = 0;
        bool glide = fromHz > 0 && toHz > 0 && fromHz != toHz;
        float held = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = s.Length > 1 ? (float)i / (s.Length - 1) : 0;
            double f = glide ? fromHz * Math.Pow(toHz / fromHz, t) : fromHz + (toHz - fromHz) * t;
            double prev = phase;
            phase += f / rate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(2 * MathF.PI * p),
                Wave.Square => p < duty ? 1f : -1f,
                Wave.Saw => 2f * p - 1f,
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                // Noise holds a value per oscillator cycle so its pitch still matters.
                _ => f <= 0 || phase < prev || i == 0 ? (held = (float)(rng.NextDouble() * 2 - 1)) : held,
            };
            s[i] = v * gain;
        }
        return s;
    }

    public static float[] Tone(Wave wave, float hz, float seconds, float gain = 1f, int rate = DefaultRate) => Tone(wave, hz, hz, seconds, gain, rate);

    /// <summary>White noise (a fresh value every sample).</summary>
    public static float[] Noise(float seconds, float gain = 1f, int seed = 1, int rate = DefaultRate)
    {
        var s = new float[Samples(seconds, rate)];
        var rng = new Random(seed);
        for (int i = 0; i < s.Length; i++) s[i] = (float)(rng.NextDouble() * 2 - 1) * gain;
        return s;
    }

    /// <summary>Shapes the buffer with an envelope in place; returns it.</summary>
    public static float[] Envelope(float[] s, Adsr env, int rate = DefaultRate)
    {
        float length = (float)s.Length / rate;
        for (int i = 0; i < s.Length; i++) s[i] *= env.At((float)i / rate, length);
        return s;
    }

    /// <summary>A fade in and out of a few milliseconds, so a clip starts and ends without a click.</summary>
    public static float[] FadeEdges(float[] s, float seconds = 0.005f, int rate = DefaultRate)
    {
        int n = Math.Min(Samples(seconds, rate), s.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            s[i] *= k;
            s[s.Length - 1 - i] *= k;
        }
        return s;
    }

    public static float[] Gain(float[] s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dest"/> starting at <paramref name="atSeconds"/>; the part past the end is dropped.</summary>
    public static float[] MixInto(float[] dest, float[] src, float atSeconds = 0, float gain = 1f, int rate = DefaultRate)
    {
        int off = Samples(atSeconds, rate);
        for (int i = 0; i < src.Length && off + i < dest.Length; i++)
            if (off + i >= 0) dest[off + i] += src[i] * gain;
        return dest;
    }

    /// <summary>Sums buffers of any lengths into one as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        var d = new float[parts.Length == 0 ? 0 : parts.Max(p => p.Length)];
        foreach (var p in parts) for (int i = 0; i < p.Length; i++) d[i] += p[i];
        return d;
    }

    public static float[] Concat(params float[][] parts)
    {
        var d = new float[parts.Sum(p => p.Length)];
        int o = 0;
        foreach (var p in parts) { p.CopyTo(d, o); o += p.Length; }
        return d;
    }

    /// <summary>A one-pole low-pass filter in place (softens square and noise).</summary>
    public static float[] LowPass(float[] s, float cutoffHz, int rate = DefaultRate)
    {
        if (s.Length == 0 || cutoffHz <= 0) return s;
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / rate);
        float y = 0;
        for (int i = 0; i < s.Length; i++) { y += a * (s[i] - y); s[i] = y; }
        return s;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>; silence stays silent.</summary>
    public static float[] Normalize(float[] s, float peak = 0.9f)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return s;
        return Gain(s, peak / max);
    }

    /// <summary>The frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>The frequency of a note name such as "A4", "C#5", "Eb3".</summary>
    public static float NoteHz(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("Empty note name.");
        int semi = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new ArgumentException($"'{name}' is not a note name."),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { semi++; i++; }
        else if (i < name.Length && name[i] == 'b') { semi--; i++; }
        if (!int.TryParse(name.AsSpan(i), out var octave)) throw new ArgumentException($"'{name}' has no octave.");
        return Midi((octave + 1) * 12 + semi);
    }

    /// <summary>
    /// Renders notes at a tempo into a buffer exactly <paramref name="totalBeats"/> long, so the
    /// result loops seamlessly; a note's tail that runs past the end wraps round to the start.
    /// </summary>
    public static float[] Sequence(IEnumerable<Note> notes, float bpm, float totalBeats, Wave wave, Adsr env, float gain = 0.5f, int rate = DefaultRate)
    {
        float beat = 60f / bpm;
        var d = new float[Samples(totalBeats * beat, rate)];
        foreach (var n in notes)
        {
            if (n.Frequency <= 0 || n.Beats <= 0) continue;
            var tone = Envelope(Tone(wave, n.Frequency, n.Frequency, n.Beats * beat, gain * n.Gain, rate), env, rate);
            int off = Samples(n.Beat * beat, rate);
            for (int i = 0; i < tone.Length; i++)
                if (d.Length > 0) d[(off + i) % d.Length] += tone[i];
        }
        return d;
    }

    public static AudioClip ToClip(string name, float[] samples, int rate = DefaultRate) => new(name, samples, 1, rate);
}
