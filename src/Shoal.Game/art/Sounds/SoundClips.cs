/*
 * Builds the sound clips as float arrays, from tones and seeded noise. An effect recipe allocates
 * silence with Buf, layers shaped parts into it with Add and hands it to Clip, which sets the
 * level and fades the ends; the tunes write their notes as text for Line, render them with
 * Synth.Sequence and combine the voices with Synth.Mix. The shaping helpers change the array they
 * are given, and those that return it do so only to let calls nest. SoundBank holds the recipes as
 * delegates and may run them in parallel, so they share nothing but constants and the read-only
 * use of Chords.
 */
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>
/// Recipes of the game's clips, all made with <see cref="Synth"/>: short, dry effects at
/// 44.1 kHz and two 15-second music loops at 22.05 kHz (pads and plucks need no more) that
/// share one tempo and length, so the second layers under the first. Every recipe is
/// deterministic: noise is seeded.
/// </summary>
internal static class SoundClips
{
    private const int R = Synth.DefaultRate;
    /// <summary>
    /// The music recipes must pass this same rate to Synth.Sequence, to LoopLowPass and, through
    /// Loop, to Synth.ToClip. A mismatch would change the pitch and length of the loop or move the
    /// filter's cutoff.
    /// </summary>
    private const int MusicRate = 22050;
    private const float Bpm = 128f;
    private const float LoopBeats = 32f; // 8 bars: 15 s exactly

    // ---- pick-ups and menu -----------------------------------------------------------------

    public static AudioClip CoinPickUp()
    {
        var d = Buf(0.45f);
        Add(d, Bell(Synth.NoteHz("B5"), 0.1f, 0.05f), 0f);
        // The second note starts before the first has ended and finishes at 0.075 + 0.35 = 0.425
        // s, inside the 0.45 s buffer.
        Add(d, Bell(Synth.NoteHz("E6"), 0.35f, 0.13f), 0.075f);
        return Clip("CoinsPickUP", d);
    }

    public static AudioClip CoinsCount()
    {
        var d = Buf(0.75f);
        // Twelve ticks 55 ms apart climb from 1800 to 2570 Hz; the last starts at 0.605 s and
        // lasts 30 ms, which leaves room in the 0.75 s buffer.
        for (int k = 0; k < 12; k++)
        {
            var tick = Decay(Steady(Wave.Square, 1800f + k * 70f, 0.03f, 0.6f), 0.007f);
            // The sine keeps exactly an octave above the square at each step, since 3600 + 140k is
            // twice 1800 + 70k.
            Synth.MixInto(tick, Decay(Steady(Wave.Sine, 3600f + k * 140f, 0.03f, 0.4f), 0.01f));
            Add(d, tick, k * 0.055f);
        }
        // LowPass filters the array in place, so its return value can be dropped here.
        Synth.LowPass(d, 7000f);
        return Clip("Coins_Sound", d);
    }

    public static AudioClip DiamondPickUp()
    {
        var d = Buf(0.6f);
        string[] notes = { "E6", "G#6", "B6", "E7" };
        for (int i = 0; i < notes.Length; i++) Add(d, Bell(Synth.NoteHz(notes[i]), 0.3f, 0.09f, 0.7f), i * 0.045f);
        // A fluttering shimmer on top.
        var shimmer = Steady(Wave.Sine, 5200f, 0.45f, 0.25f);
        for (int i = 0; i < shimmer.Length; i++)
        {
            float t = (float)i / R;
            // The first factor flutters between 0 and 1 at 32 times a second, while the second
            // lets the whole shimmer die away with a time constant of 0.15 s.
            shimmer[i] *= (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 32f * t)) * MathF.Exp(-t / 0.15f);
        }
        Add(d, shimmer, 0.05f);
        return Clip("DiamondPickUp", d);
    }

    public static AudioClip ButtonClick()
    {
        var d = Buf(0.06f);
        Add(d, Decay(Synth.Noise(0.006f, 0.5f, seed: 11), 0.002f), 0f);
        Add(d, Decay(Glide(Wave.Sine, 1500f, 1100f, 0.045f), 0.012f), 0f);
        // The lower peak leaves the click quieter than clips that take the default of 0.9, before
        // the volume in SoundBank is applied.
        return Clip("Button_Click", d, 0.8f);
    }

    // ---- the pack ----------------------------------------------------------------------------

    public static AudioClip SharkBite()
    {
        var d = Buf(0.2f);
        Add(d, Chomp(1f, 3), 0f);
        // The second bite comes 75 ms later, just after the first one's 70 ms jaw tone ends. Its
        // own seed keeps the crunch from being an exact repeat.
        Add(d, Chomp(0.85f, 4), 0.075f, 0.9f);
        return Clip("Shark_Bite1", d);
    }

    public static AudioClip AddShark()
    {
        var d = Buf(0.6f);
        string[] notes = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Synth.NoteHz(notes[i]);
            // A bubble blip gliding up into a chime.
            Add(d, Decay(Glide(Wave.Sine, f * 0.55f, f * 1.05f, 0.05f, 0.7f), 0.03f), i * 0.07f);
            // The chime enters 20 ms into the 50 ms blip, so the two overlap and the rising pitch
            // seems to land on the note.
            Add(d, Bell(f, 0.3f, 0.1f), i * 0.07f + 0.02f);
        }
        return Clip("AddSharkSound", d);
    }

    public static AudioClip Booster()
    {
        var d = Buf(0.65f);
        var whoosh = SweepNoise(0.6f, 300f, 4500f, 21);
        Swell(whoosh, 0.65f);
        Add(d, whoosh, 0f);
        var rise = Synth.LowPass(Glide(Wave.Saw, 180f, 760f, 0.6f, 0.3f), 1800f);
        // The tone peaks at 0.7 of 0.6 s, or 0.42 s, slightly after the noise, which peaks at 0.39
        // s.
        Swell(rise, 0.7f);
        Add(d, rise, 0f);
        return Clip("Booster", d);
    }

    public static AudioClip MergeShark()
    {
        var d = Buf(1.4f);
        var whoosh = SweepNoise(1.1f, 200f, 3500f, 31);
        // The peak falls at 0.3 of 1.1 s, or 0.33 s. The chord starts at 0.22 s with a 0.12 s
        // attack, so it reaches full level just as the whoosh turns; move these times together.
        Swell(whoosh, 0.3f);
        Add(d, whoosh, 0f, 0.9f);
        foreach (var n in new[] { "C4", "E4", "G4", "C5" })
        {
            var tone = Synth.Envelope(Steady(Wave.Saw, Synth.NoteHz(n), 0.95f, 0.3f), new Adsr(0.12f, 0.3f, 0.6f, 0.4f));
            Add(d, Synth.LowPass(tone, 2000f), 0.22f);
        }
        Add(d, Decay(Glide(Wave.Sine, 90f, 45f, 0.5f, 1f), 0.15f), 0.22f);
        return Clip("Merge_Shark", d);
    }

    // ---- hazards and prey --------------------------------------------------------------------

    public static AudioClip SeaMineBlast()
    {
        var d = Buf(0.95f);
        Add(d, Decay(Synth.Noise(0.04f, 1f, seed: 41), 0.012f), 0f);
        Add(d, Decay(Synth.LowPass(Synth.Noise(0.9f, 1f, seed: 42), 1400f), 0.22f), 0f, 2.2f);
        Add(d, Decay(Glide(Wave.Sine, 110f, 35f, 0.55f), 0.16f), 0f, 1.1f);
        // This has to run on the finished sum, before Clip sets the level. How hard the blast
        // saturates depends on the layer gains above, so changing one of them alters the tone as
        // well as the balance.
        SoftClip(d, 1.6f);
        return Clip("Sea_Mine_Blast", d);
    }

    public static AudioClip WoodBreaking()
    {
        var d = Buf(0.5f);
        // The fixed seed makes the cracks repeatable, but only while the draws keep their order.
        // The first crack draws twice (length, decay) and later ones four times (start, length,
        // decay, gain), so an added or moved draw changes the cracks after it.
        var rng = new Random(7);
        for (int k = 0; k < 8; k++)
        {
            // The first crack is pinned to time 0 so that the sound starts at once. The others
            // start before 0.38 s and last under 0.055 s, which fits the 0.5 s buffer.
            float at = k == 0 ? 0f : (float)rng.NextDouble() * 0.38f;
            float len = 0.02f + (float)rng.NextDouble() * 0.035f;
            var crack = HighPass(Synth.Noise(len, 1f, seed: 70 + k), 1400f);
            Add(d, Decay(crack, 0.009f + (float)rng.NextDouble() * 0.01f), at, k == 0 ? 1f : 0.5f + 0.4f * (float)rng.NextDouble());
        }
        Add(d, Decay(Glide(Wave.Triangle, 150f, 85f, 0.14f), 0.04f), 0f, 0.9f);
        var creak = Synth.Envelope(Synth.LowPass(Glide(Wave.Saw, 320f, 190f, 0.16f, 0.35f), 900f), Adsr.Soft);
        Add(d, creak, 0.05f);
        return Clip("Woodden_breakingSound", d);
    }

    public static AudioClip BirdKill()
    {
        var d = Buf(0.3f);
        // The squawk: a buzzy saw with a fast warble, falling.
        float len = 0.16f;
        var sq = new float[Synth.Samples(len)];
        double phase = 0;
        for (int i = 0; i < sq.Length; i++)
        {
            float t = (float)i / R;
            // The pitch falls from 950 to 600 Hz over the squawk, with a warble of 120 Hz either
            // way, 28 times a second.
            float f = 950f - 350f * t / len + 120f * MathF.Sin(2 * MathF.PI * 28f * t);
            // Phase is summed sample by sample because the frequency keeps changing; multiplying f
            // by t would give the wrong pitch. The remainder keeps it in 0 to 1, which the next
            // line maps to a saw from -1 to 1.
            phase = (phase + f / R) % 1.0;
            sq[i] = (float)(2 * phase - 1);
        }
        // Both calls work on sq itself, so the result is dropped and sq is added below.
        Synth.Envelope(Synth.LowPass(sq, 3200f), new Adsr(0.01f, 0.05f, 0.7f, 0.05f));
        Add(d, sq, 0f);
        // The thump and the click start at 0.17 s, just after the 0.16 s squawk ends.
        Add(d, Decay(Glide(Wave.Sine, 520f, 90f, 0.07f), 0.025f), 0.17f, 1.1f);
        Add(d, Decay(Synth.Noise(0.01f, 0.6f, seed: 51), 0.003f), 0.17f);
        return Clip("Bird_Kill", d);
    }

    // ---- results -----------------------------------------------------------------------------

    public static AudioClip LevelComplete()
    {
        const float bpm = 300f; // a beat is 0.2 s
        var lead = Line("G4:.5 C5:.5 E5:.5 G5:.5 r:.5 E5:.5 C6:3");
        var chord = Notes(3f, 3f, "C5", "E5", "G5");
        var bass = Line("C3:1 G3:1 C3:1 C3:3");
        // The lead and bass each fill 6 beats; the extra 0.2 leaves 0.04 s for the last notes to
        // ring out. The chord enters at beat 3, together with the held C6 and the last C3.
        float beats = 6.2f;
        var d = Synth.Mix(
            Synth.LowPass(Synth.Sequence(lead, bpm, beats, Wave.Square, new Adsr(0.005f, 0.08f, 0.5f, 0.12f), 0.35f), 3500f),
            Synth.Sequence(lead, bpm, beats, Wave.Triangle, Adsr.Pluck, 0.3f),
            Synth.Sequence(chord, bpm, beats, Wave.Triangle, new Adsr(0.02f, 0.2f, 0.6f, 0.3f), 0.22f),
            Synth.Sequence(bass, bpm, beats, Wave.Triangle, Adsr.Pluck, 0.45f));
        return Clip("LevelComplete", d);
    }

    public static AudioClip LevelFail()
    {
        const float bpm = 200f; // a beat is 0.3 s
        var line = Line("G4:1 F#4:1 F4:1 E4:2.6");
        float beats = 5.6f;
        var d = Synth.Mix(
            Synth.Sequence(line, bpm, beats, Wave.Triangle, new Adsr(0.01f, 0.1f, 0.7f, 0.2f), 0.5f),
            Synth.LowPass(Synth.Sequence(line, bpm, beats, Wave.Square, new Adsr(0.01f, 0.1f, 0.5f, 0.2f), 0.15f), 1500f),
            Synth.Sequence(Line("C3:3 C3:2.6"), bpm, beats, Wave.Sine, Adsr.Soft, 0.4f));
        // A sinking wobble on the last note.
        int from = Synth.Samples(3f * 0.3f);
        // The wobble starts at sample `from`, 3 beats of 0.3 s in, where the E4 begins; that
        // offset is written out separately from bpm, so a new tempo must change both. Only the
        // positive half of the 5 Hz sine dips the level, to 0.65 at the deepest, and the depth
        // grows over the first half second.
        for (int i = from; i < d.Length; i++)
        {
            float t = (float)(i - from) / R;
            d[i] *= 1f - 0.35f * MathF.Max(0, MathF.Sin(2 * MathF.PI * 5f * t)) * MathX.Clamp01(t * 2f);
        }
        return Clip("LevelFail", d);
    }

    public static AudioClip SharkUnlock()
    {
        const float bpm = 500f; // a beat is 0.12 s
        var lead = Line("G4:1 G4:1 G4:1 C5:2 E5:1 G5:5");
        // The chord starts at beat 6, where the lead reaches its long G5 (1 + 1 + 1 + 2 + 1), and
        // holds for the same 5 beats.
        var chord = Notes(6f, 5f, "C4", "E4", "G4");
        float beats = 11.2f;
        var brass = new Adsr(0.02f, 0.08f, 0.75f, 0.15f);
        var d = Synth.Mix(
            Synth.LowPass(Synth.Sequence(lead, bpm, beats, Wave.Saw, brass, 0.35f), 2600f),
            Synth.Sequence(lead, bpm, beats, Wave.Triangle, brass, 0.25f),
            Synth.LowPass(Synth.Sequence(chord, bpm, beats, Wave.Saw, new Adsr(0.05f, 0.2f, 0.6f, 0.3f), 0.18f), 1800f));
        return Clip("Shark_Unlock", d);
    }

    // ---- finale stings -----------------------------------------------------------------------

    public static AudioClip Set1()
    {
        var d = Buf(1f);
        string[] fifths = { "C4", "G4", "D5", "A5" };
        for (int i = 0; i < fifths.Length; i++)
            Add(d, Synth.Envelope(Steady(Wave.Triangle, Synth.NoteHz(fifths[i]), 0.3f, 0.5f), Adsr.Pluck), i * 0.08f);
        // The drum, hiss and bell land together at 0.32 s, the next 0.08 s step after the fourth
        // rising note.
        Add(d, Decay(Glide(Wave.Sine, 130f, 60f, 0.4f), 0.12f), 0.32f, 1.1f);
        Add(d, Decay(HighPass(Synth.Noise(0.6f, 0.6f, seed: 61), 4000f), 0.18f), 0.32f);
        Add(d, Bell(Synth.NoteHz("A5"), 0.6f, 0.25f, 0.5f), 0.32f);
        return Clip("Set1", d);
    }

    public static AudioClip Set2()
    {
        var d = Buf(1.1f);
        foreach (var n in new[] { "A3", "C4", "E4", "A4" })
        {
            var stab = Synth.Envelope(Steady(Wave.Saw, Synth.NoteHz(n), 1f, 0.3f), new Adsr(0.01f, 0.25f, 0.35f, 0.5f));
            Add(d, Synth.LowPass(stab, 1600f), 0f);
        }
        Add(d, Decay(Glide(Wave.Sine, 95f, 70f, 0.9f), 0.3f), 0f, 1.2f);
        Add(d, Decay(Synth.LowPass(Synth.Noise(0.3f, 0.5f, seed: 62), 900f), 0.06f), 0f);
        return Clip("Set2", d);
    }

    public static AudioClip Set3()
    {
        var d = Buf(1.25f);
        var gliss = Synth.Envelope(Glide(Wave.Triangle, 300f, 1400f, 0.4f, 0.45f), new Adsr(0.02f, 0.1f, 0.8f, 0.05f));
        Add(d, gliss, 0f);
        // The chord lands as the 0.4 s glide ends, and its 0.85 s brings it exactly to the end of
        // the 1.25 s buffer.
        foreach (var n in new[] { "F4", "A4", "C5", "F5" }) Add(d, Bell(Synth.NoteHz(n), 0.85f, 0.3f, 0.5f), 0.4f);
        Add(d, Decay(HighPass(Synth.Noise(0.8f, 0.5f, seed: 63), 5000f), 0.25f), 0.4f);
        return Clip("Set3", d);
    }

    // ---- music -------------------------------------------------------------------------------

    private static readonly string[][] Chords =
    {
        new[] { "C", "E", "G" }, new[] { "A", "C", "E" }, new[] { "F", "A", "C" }, new[] { "G", "B", "D" },
    };

    /// <summary>A light melodic loop: plucked lead, a soft arpeggio and off-beat ticks.</summary>
    public static AudioClip Bg1()
    {
        // Each row of the text is one bar of 4 beats, set over the chord of that bar. The eight
        // rows must add up to LoopBeats, or the lead drifts from the arpeggio and the loop point.
        var lead = Line(
            "E5:.5 G5:.5 C6:1 G5:.5 E5:.5 D5:1 " +
            "C5:.5 E5:.5 A5:1 G5:.5 E5:.5 C5:1 " +
            "A4:.5 C5:.5 F5:1 E5:.5 F5:.5 A5:1 " +
            "G5:1 D5:.5 B4:.5 D5:1 r:1 " +
            "E5:.5 G5:.5 C6:.5 D6:.5 E6:1 C6:1 " +
            "A5:.5 G5:.5 E5:1 C5:.5 D5:.5 E5:1 " +
            "F5:.5 A5:.5 C6:1 A5:.5 G5:.5 F5:1 " +
            "D5:.5 G5:.5 B5:1 A5:.5 G5:.5 D5:1");
        var arp = new List<Note>();
        var hats = new List<Note>();
        for (int bar = 0; bar < 8; bar++)
        {
            var c = Chords[bar % 4];
            int[] order = { 0, 1, 2, 1, 0, 1, 2, 1 };
            for (int k = 0; k < 8; k++)
            {
                // The pattern reads as c[0] is ("A" or "G"), so only the root of those two chords
                // drops to octave 3. The A bar plays A3 C4 E4 C4, while the F bar keeps its root
                // up: F4 A4 C4 A4.
                int octave = order[k] == 0 && c[0] is "A" or "G" ? 3 : 4;
                arp.Add(new Note(bar * 4 + k * 0.5f, 0.45f, Synth.NoteHz(c[order[k]] + octave), k % 2 == 0 ? 1f : 0.7f));
                // Odd steps fall halfway between beats, which puts the ticks off the beat.
                if (k % 2 == 1) hats.Add(new Note(bar * 4 + k * 0.5f, 0.12f, 9000f, 1f));
            }
        }
        var d = Synth.Mix(
            Synth.Sequence(lead, Bpm, LoopBeats, Wave.Triangle, new Adsr(0.005f, 0.15f, 0.35f, 0.1f), 0.5f, MusicRate),
            Synth.Sequence(lead, Bpm, LoopBeats, Wave.Sine, new Adsr(0.005f, 0.3f, 0.2f, 0.1f), 0.2f, MusicRate),
            Synth.Sequence(arp, Bpm, LoopBeats, Wave.Sine, Adsr.Pluck, 0.22f, MusicRate),
            Synth.Sequence(hats, Bpm, LoopBeats, Wave.Noise, new Adsr(0.001f, 0.03f, 0.1f, 0.02f), 0.07f, MusicRate));
        return Loop("BG1", d);
    }

    /// <summary>An ambient bed under BG1: a slow, slightly detuned pad and a round bass.</summary>
    public static AudioClip Bg2()
    {
        var pad = new List<Note>();
        var padWide = new List<Note>();
        var bass = new List<Note>();
        for (int bar = 0; bar < 8; bar++)
        {
            var c = Chords[bar % 4];
            foreach (var n in c)
            {
                // This joins text rather than adding numbers: "C" + 3 gives the note name "C3".
                float f = Synth.NoteHz(n + 3);
                // Notes overlap into the next bar so the chords cross-fade instead of dipping.
                pad.Add(new Note(bar * 4, 4.6f, f, 1f));
                // Half a percent sharp makes this voice beat slowly against the plain pad; at A3,
                // 220 Hz, the two differ by 1.1 Hz.
                padWide.Add(new Note(bar * 4, 4.6f, f * 1.005f, 1f));
            }
            float root = Synth.NoteHz(c[0] + 2);
            bass.Add(new Note(bar * 4, 1.8f, root, 1f));
            bass.Add(new Note(bar * 4 + 2, 1.8f, root, 0.8f));
            // One and a half times the root is a fifth above it, a short pick-up on the last half
            // beat that leads into the next bar.
            bass.Add(new Note(bar * 4 + 3.5f, 0.45f, root * 1.5f, 0.5f));
        }
        var padEnv = new Adsr(0.45f, 0.4f, 0.8f, 0.7f);
        var padSound = Synth.Mix(
            Synth.Sequence(pad, Bpm, LoopBeats, Wave.Triangle, padEnv, 0.22f, MusicRate),
            Synth.Sequence(padWide, Bpm, LoopBeats, Wave.Saw, padEnv, 0.08f, MusicRate));
        // Only the pad is filtered, before the bass joins. The wrapping filter is used because one
        // starting from silence would leave a jump at the loop point.
        LoopLowPass(padSound, 1100f, MusicRate);
        var bassEnv = new Adsr(0.01f, 0.25f, 0.6f, 0.2f);
        var d = Synth.Mix(
            padSound,
            Synth.Sequence(bass, Bpm, LoopBeats, Wave.Sine, bassEnv, 0.55f, MusicRate),
            Synth.Sequence(bass, Bpm, LoopBeats, Wave.Triangle, bassEnv, 0.15f, MusicRate));
        return Loop("BG2", d);
    }

    // ---- helpers -----------------------------------------------------------------------------

    private static float[] Steady(Wave wave, float hz, float seconds, float gain = 1f)
        => Synth.Tone(wave, hz, hz, seconds, gain: gain);

    private static float[] Glide(Wave wave, float fromHz, float toHz, float seconds, float gain = 1f)
        => Synth.Tone(wave, fromHz, toHz, seconds, gain: gain);

    private static float[] Buf(float seconds) => new float[Synth.Samples(seconds)];

    /// <summary>
    /// `at` is in seconds. Layers simply sum, so the buffer may pass 1 in either direction until
    /// Clip scales it.
    /// </summary>
    private static void Add(float[] into, float[] part, float at, float gain = 1f) => Synth.MixInto(into, part, at, gain);

    /// <summary>
    /// Since the finished sum is normalised, gains inside a recipe set only the balance between its
    /// layers; a clip's overall loudness comes from `peak` and the volume in SoundBank. The 3 ms
    /// fade comes last and keeps the ends from clicking.
    /// </summary>
    private static AudioClip Clip(string name, float[] d, float peak = 0.9f)
        => Synth.ToClip(name, Synth.FadeEdges(Synth.Normalize(d, peak), 0.003f));

    // A loop keeps its edges: no fade, so the end runs straight into the start.
    private static AudioClip Loop(string name, float[] d) => Synth.ToClip(name, Synth.Normalize(d, 0.8f), MusicRate);

    /// <summary>
    /// Multiplies in place by exp(-t / tau): after one tau 37% is left, after three about 5%. Tau
    /// must not be zero, and `rate` must match the rate the samples were made at.
    /// </summary>
    private static float[] Decay(float[] s, float tau, int rate = R)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= MathF.Exp(-(float)i / rate / tau);
        return s;
    }

    // A struck, bell-like tone: the note with a quieter octave, dying away.
    private static float[] Bell(float hz, float seconds, float tau, float gain = 1f)
    {
        var s = Steady(Wave.Sine, hz, seconds, gain);
        Synth.MixInto(s, Steady(Wave.Sine, hz * 2f, seconds, gain * 0.3f));
        // Slightly off the third harmonic, so the partial drifts against the others and gives a
        // metallic edge: 1000 Hz gets 3010 rather than 3000.
        Synth.MixInto(s, Steady(Wave.Sine, hz * 3.01f, seconds, gain * 0.1f));
        // The decay never quite reaches zero; a 0.35 s bell with a tau of 0.13 still has about 7%
        // left at its end, and the short fade removes that step.
        return Synth.FadeEdges(Decay(s, tau), 0.002f);
    }

    /// <summary>
    /// Pitch scales the noise cutoff and the jaw's glide but not the durations: at 0.85 the glide
    /// runs from 161.5 to 59.5 Hz.
    /// </summary>
    private static float[] Chomp(float pitch, int seed)
    {
        var crunch = Decay(Synth.LowPass(Synth.Noise(0.06f, 1.5f, seed: seed), 3500f * pitch), 0.018f);
        var jaw = Decay(Synth.LowPass(Glide(Wave.Square, 190f * pitch, 70f * pitch, 0.07f, 0.8f), 1200f), 0.022f);
        return Synth.Mix(crunch, jaw);
    }

    // Noise through a low-pass whose cutoff glides (exponentially) over the sound.
    private static float[] SweepNoise(float seconds, float fromHz, float toHz, int seed)
    {
        var s = Synth.Noise(seconds, 1f, seed);
        float y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = s.Length > 1 ? (float)i / (s.Length - 1) : 0;
            // Equal steps of t multiply the cutoff by equal ratios, so halfway from 300 to 4500 Hz
            // it is about 1162 Hz, not 2400. Both ends must be above zero.
            float fc = fromHz * MathF.Pow(toHz / fromHz, t);
            // One-pole smoothing factor, between 0 and 1, worked out again for each sample because
            // the cutoff moves.
            float a = 1f - MathF.Exp(-2f * MathF.PI * fc / R);
            y += a * (s[i] - y);
            s[i] = y;
        }
        return s;
    }

    // Rises to full at <paramref name="peakAt"/> (a fraction of the length), then falls away.
    private static void Swell(float[] s, float peakAt)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Math.Max(1, s.Length - 1);
            // Both quarter waves equal 1 at the peak, so they join without a step. Keep peakAt
            // below 1: at exactly 1 the last sample would divide zero by zero.
            s[i] *= t < peakAt ? MathF.Sin(t / peakAt * MathF.PI / 2) : MathF.Cos((t - peakAt) / (1 - peakAt) * MathF.PI / 2);
        }
    }

    private static float[] HighPass(float[] s, float cutoffHz)
    {
        // LowPass overwrites its input, so it gets a copy; without the clone the subtraction below
        // would leave silence.
        var low = Synth.LowPass((float[])s.Clone(), cutoffHz);
        for (int i = 0; i < s.Length; i++) s[i] -= low[i];
        return s;
    }

    private static void SoftClip(float[] s, float drive)
    {
        // Tanh keeps the result within -1 to 1 and bends loud samples most: with a drive of 1.6,
        // 0.1 becomes about 0.16, 1 becomes 0.92 and 2 becomes 0.997.
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * drive);
    }

    // A low-pass that wraps: its state at the start is the one it reaches at the end, so a loop stays seamless.
    private static void LoopLowPass(float[] s, float cutoffHz, int rate)
    {
        if (s.Length == 0) return;
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / rate);
        float y = 0;
        // This pass writes nothing to s; it only brings y to its state at the end of the loop,
        // from which the second pass starts filtering.
        for (int i = 0; i < s.Length; i++) y += a * (s[i] - y);
        for (int i = 0; i < s.Length; i++) { y += a * (s[i] - y); s[i] = y; }
    }

    // "C5:.5 r:1 E5:1": notes one after another, lengths in beats; "r" rests.
    private static List<Note> Line(string text)
    {
        var notes = new List<Note>();
        float beat = 0;
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Each token needs a colon; without one the index is -1 and the slice on the next line
            // throws.
            int colon = token.IndexOf(':');
            string name = token[..colon];
            // The invariant culture makes ".5" parse the same on machines whose decimal sign is a
            // comma.
            float len = float.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            // A note sounds for 95% of its slot, so repeated notes stay apart, while the beat
            // moves on by the full length. "C5:.5 r:1 E5:1" puts C5 at beat 0 for 0.475 beats and
            // E5 at beat 1.5 for 0.95.
            if (name != "r") notes.Add(new Note(beat, len * 0.95f, Synth.NoteHz(name)));
            beat += len;
        }
        return notes;
    }

    /// <summary>
    /// All the names start on the same beat as a chord and, unlike in Line, keep their full length.
    /// </summary>
    private static List<Note> Notes(float beat, float beats, params string[] names)
        => names.Select(n => new Note(beat, beats, Synth.NoteHz(n))).ToList();
}
