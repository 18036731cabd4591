using System.Buffers.Binary;
using System.Text;
using Shoal.Platform;

namespace Shoal.Tests.Platform.Audio;

public class AudioTests
{
    private static AudioSource Source(float clipSeconds, bool loop)
    {
        var src = new SceneObject("BG1").AddComponent<AudioSource>();
        src.Clip = Synth.ToClip("tone", Synth.Tone(Wave.Sine, 440, clipSeconds));
        src.Loop = loop;
        return src;
    }

    [Fact]
    public void A_non_looping_source_stops_at_the_clip_end()
    {
        var world = new World();
        var src = Source(0.5f, loop: false);
        src.Play();
        for (int i = 0; i < 29; i++) world.Step(1 / 60f);
        Assert.True(src.IsPlaying);
        Assert.Equal(29 / 60f, src.Time, 3);
        for (int i = 0; i < 2; i++) world.Step(1 / 60f);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.Time);
    }

    [Fact]
    public void A_looping_source_wraps_and_keeps_playing_while_the_game_is_paused()
    {
        var world = new World();
        world.Clock.TimeScale = 0;
        var src = Source(0.5f, loop: true);
        src.Play();
        for (int i = 0; i < 45; i++) world.Step(1 / 60f);   // 0.75 s
        Assert.True(src.IsPlaying);
        Assert.Equal(0.25f, src.Time, 3);
    }

    [Fact]
    public void Play_restarts_and_the_record_says_what_played()
    {
        var world = new World();
        var src = Source(1f, loop: false);
        src.Play();
        for (int i = 0; i < 10; i++) world.Step(1 / 60f);
        src.Play();
        Assert.Equal(0, src.Time);
        var audio = AudioSystem.Of(world);
        Assert.Equal(2, audio.CountPlayed("tone"));
        Assert.Equal("BG1", audio.History[^1].Source);
        Assert.Same(src, audio.PlayingClip("tone"));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Mixer_level_in_decibels_sets_the_gain_of_every_source(float db, float gain)
    {
        var world = new World();
        var src = Source(1f, loop: false);
        src.Volume = 0.8f;
        var mixer = AudioSystem.Of(world).Mixer;
        Assert.True(mixer.SetFloat("Val", db));
        Assert.Equal(gain, mixer.MasterGain, 3);
        Assert.Equal(0.8f * gain, src.EffectiveVolume, 3);
        Assert.True(mixer.GetFloat("Val", out var back));
        Assert.Equal(Math.Max(db, -80f), back, 3);
    }

    [Fact]
    public void Wav_header_is_valid_16_bit_pcm()
    {
        var samples = Synth.Normalize(Synth.Tone(Wave.Square, 220, 330, 0.1f, rate: 22050), 1f);
        samples[0] = 2f;   // out of range: clipped, not wrapped
        var wav = new AudioClip("blip", samples, 1, 22050).ToWav();

        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44)));
    }

    [Fact]
    public void A_sequence_renders_exactly_its_loop_length()
    {
        var music = Synth.Sequence([new Note(0, 1, Synth.NoteHz("A4")), new Note(3.5f, 1, Synth.NoteHz("C5"))], bpm: 120, totalBeats: 4, Wave.Triangle, Adsr.Soft);
        Assert.Equal(Synth.Samples(2f), music.Length);
        Assert.Equal(440f, Synth.NoteHz("A4"), 3);
        // The second note's tail wraps round to the start of the loop.
        Assert.True(MathF.Abs(music[Synth.Samples(0.1f)]) > 0);
    }
}
