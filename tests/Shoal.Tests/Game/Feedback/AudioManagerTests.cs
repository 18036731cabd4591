/*
 * Checks how AudioManager finds, plays, stops and traces sounds by name, and what SoundBank
 * supplies for it. No game is booted: managers are built in a seeded World, by SoundBank or by
 * hand, and driven through PlaySound and StopSound. The outcome is read from that world's
 * AudioSystem, from the sources themselves and from the collected log lines. xUnit creates a new
 * instance for each test case, so the constructor and Dispose give each one its own world and log
 * sink.
 */
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.Tests.Game.Feedback;

[Collection("Game")]
public sealed class AudioManagerTests : IDisposable
{
    private readonly World world = new(seed: 1);
    private readonly List<string> log = new();
    private readonly Action<LogLevel, string> sink;

    public AudioManagerTests()
    {
        Log.WriteToConsole = false;
        // Messages of all levels are taken, so an empty log means that not even an information
        // line was written. The world is created before this body runs, so whatever its creation
        // logs is not collected.
        sink = (_, m) => { lock (log) log.Add(m); };
        Log.AddSink(sink);
    }

    public void Dispose() => Log.RemoveSink(sink);

    private AudioSystem Audio => AudioSystem.Of(world);

    private static AudioClip Tone(string name, float seconds = 1f) => Synth.ToClip(name, Synth.Tone(Wave.Sine, 440f, 440f, seconds, gain: 0.5f));

    /// <summary>
    /// The child's name and the clip's name are separate on purpose: binding goes by the child's
    /// name, while the play history and counts go by the clip's, which lets a test tell which
    /// source really played.
    /// </summary>
    private static AudioSource Source(SceneObject parent, string childName, AudioClip clip)
    {
        var s = new SceneObject(childName, parent.Transform).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// The unknown names differ from real ones only in letter case or a trailing space. The bank
    /// itself spells the endings differently, "CoinsPickUP" but "DiamondPickUp", so each spelling
    /// fails with the other's ending.
    /// </summary>
    [Theory]
    [InlineData("CoinsPickUP", true)]
    [InlineData("coinspickup", false)]
    [InlineData("DiamondPickUp", true)]
    [InlineData("DiamondPickUP", false)]
    [InlineData("CoinsPickUp", false)]
    [InlineData("BG1 ", false)]
    public void Names_are_compared_exactly_and_a_miss_logs_the_warning_glued_to_the_name(string name, bool known)
    {
        var m = SoundBank.BuildAudioManager(world);
        m.PlaySound(name);
        if (known)
        {
            Assert.Empty(log);
            Assert.True(Audio.WasPlayed(name));
        }
        else
        {
            Assert.Equal(new[] { "AudioManager -- Sound not found:" + name }, log);
            Assert.Empty(Audio.History);
        }
    }

    [Fact]
    public void StopSound_ignores_an_empty_name_silently_but_warns_for_an_unknown_one()
    {
        var m = SoundBank.BuildAudioManager(world);
        m.PlaySound("BG1");
        m.StopSound("");
        m.StopSound(null!);
        Assert.Empty(log);
        // Still playing after both calls: an empty or null name must neither warn nor act as "stop
        // everything".
        Assert.NotNull(Audio.PlayingClip("BG1"));
        m.StopSound("Nope");
        Assert.Equal(new[] { "AudioManager -- Sound not found:Nope" }, log);
        m.StopSound("BG1");
        Assert.Null(Audio.PlayingClip("BG1"));
    }

    [Fact]
    public void Of_two_entries_with_one_name_only_the_first_plays_and_stops()
    {
        var root = new SceneObject("AudioManager");
        var first = Source(root, "first", Tone("one"));
        var second = Source(root, "second", Tone("two"));
        var m = root.AddComponent<AudioManager>();
        m.fxSounds = new[] { new AudioManager.Sound { name = "Twin", audioSource = first }, new AudioManager.Sound { name = "Twin", audioSource = second } };
        // Started directly, not through the manager, so that StopSound would have something to
        // stop if it went on past the first match.
        second.Play();
        m.PlaySound("Twin");
        Assert.True(first.IsPlaying);
        Assert.Equal(1, Audio.CountPlayed("one"));
        m.StopSound("Twin");
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
    }

    [Fact]
    public void A_sound_played_while_playing_restarts_on_its_one_voice()
    {
        var m = SoundBank.BuildAudioManager(world);
        m.PlaySound("Merge_Shark");
        // Twelve frames of 1/60 s make 0.2 s, past the 0.15 checked below, so a Time of 0 after
        // the second PlaySound can only come from a restart. The clip must still be sounding by
        // then, or PlayingClip would give no source to compare.
        for (int i = 0; i < 12; i++) world.Step(1 / 60f);
        var source = Audio.PlayingClip("Merge_Shark")!;
        Assert.True(source.Time > 0.15f);
        m.PlaySound("Merge_Shark");
        Assert.Equal(2, Audio.CountPlayed("Merge_Shark"));
        Assert.Same(source, Audio.PlayingClip("Merge_Shark"));
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void An_entry_without_a_source_binds_the_direct_child_of_its_exact_name_at_first_use()
    {
        var root = new SceneObject("AudioManager");
        var nested = new SceneObject("Holder", root.Transform);
        // Two decoys come before the right child: one has the exact name but sits a level too
        // deep, the other is a direct child in the wrong letter case. Each has its own clip name,
        // so the history would show a wrong choice.
        Source(nested, "Ping", Tone("deep"));
        Source(root, "ping", Tone("lower"));
        var right = Source(root, "Ping", Tone("ping"));
        right.Volume = 0.3f;
        var m = root.AddComponent<AudioManager>();
        // The entry starts without an audioSource, and PlaySound has to fill it in. Its own clip
        // and volume differ from the child's, so using them would show in the last two assertions.
        var entry = new AudioManager.Sound("Ping", Tone("entry clip"), volume: 1f);
        m.fxSounds = new[] { entry };
        m.PlaySound("Ping");
        Assert.Same(right, entry.audioSource);
        // The child keeps its own settings; binding copies nothing from the entry.
        Assert.Equal("ping", Audio.History.Single().Clip);
        Assert.Equal(0.3f, right.Volume);
    }

    [Fact]
    public void Every_sound_of_the_game_has_its_own_clip_child_and_the_music_loops_quieter_than_the_effects()
    {
        var m = SoundBank.BuildAudioManager(world);
        string[] names =
        {
            "AddSharkSound", "BG1", "BG2", "Bird_Kill", "Booster", "Button_Click", "CoinsPickUP", "Coins_Sound",
            "DiamondPickUp", "LevelComplete", "LevelFail", "Merge_Shark", "Sea_Mine_Blast", "Set1", "Set2", "Set3",
            "Shark_Bite1", "Shark_Unlock", "Woodden_breakingSound",
        };
        // Both sides are sorted, so the order of fxSounds is free, but a missing, extra or doubled
        // name fails.
        Assert.Equal(names.Order(StringComparer.Ordinal), m.fxSounds.Select(s => s.name).Order(StringComparer.Ordinal));
        var clips = new HashSet<AudioClip>();
        foreach (var n in names)
        {
            // Single also throws if two direct children carry the name.
            var child = m.Transform.Children.Single(c => c.name == n).SceneObject.GetComponent<AudioSource>()!;
            // At least one sample must exceed 0.1 in size, which catches a clip that has frames
            // but is silent.
            Assert.True(child.Clip!.FrameCount > 0 && child.Clip.Samples.Any(v => MathF.Abs(v) > 0.1f), n);
            // Add returns false for a clip that is already in the set, that is, one used by an
            // earlier name.
            Assert.True(clips.Add(child.Clip), n + " shares a clip");
            Assert.Equal(n is "BG1" or "BG2", child.Loop);
            if (!child.Loop) Assert.True(child.Clip.Length < 2f, n + " is too long for an effect");
        }
        var bg1 = SoundBank.Clip("BG1")!;
        var bg2 = SoundBank.Clip("BG2")!;
        Assert.Equal(bg1.FrameCount, bg2.FrameCount);
        Assert.InRange(bg1.Length, 8f, 16f);
        float loudestMusic = m.fxSounds.Where(s => s.loop).Max(s => s.volume);
        Assert.True(m.fxSounds.Where(s => !s.loop).All(s => s.volume > loudestMusic));
    }

    [Theory]
    [InlineData("BG1")]
    [InlineData("BG2")]
    public void The_music_wraps_without_a_jump(string name)
    {
        var s = SoundBank.Clip(name)!.Samples;
        // When the music loops, the last sample is followed by the first, so that step may be no
        // larger than the largest one inside the clip. With samples 0, 0.2, 0.1 the largest step
        // is 0.2 and the wrap is 0.1, which passes.
        float maxStep = 0;
        for (int i = 1; i < s.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= maxStep, $"{name} jumps by {MathF.Abs(s[0] - s[^1])} at its loop point");
    }

    [Fact]
    public void Known_sounds_are_traced_and_unknown_ones_are_not()
    {
        var m = SoundBank.BuildAudioManager(world);
        var trace = new StringWriter();
        // The trace is attached statically, so it is detached in the finally block; otherwise
        // later tests would go on writing into this writer.
        GameTrace.Attach(trace);
        try
        {
            m.PlaySound("Shark_Bite1");
            m.PlaySound("shark_bite1");
        }
        finally { GameTrace.Detach(); }
        // The whole output is compared, so the wrongly cased second call must add no line. The
        // time is 0 because the world was never stepped.
        Assert.Equal("{\"t\":0,\"ev\":\"sound\",\"name\":\"Shark_Bite1\"}", trace.ToString().Trim());
    }
}
