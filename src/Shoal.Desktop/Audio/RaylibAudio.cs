using Raylib_cs;
using Shoal.Platform;

namespace Shoal.Desktop;

/// <summary>
/// Sound out through Raylib: one loaded sound per clip (cached), one alias per playing source so
/// that sources of the same clip overlap. Where no audio device opens, the game runs silently.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private readonly Dictionary<object, (Sound sound, int version)> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, Voice> voices = new(ReferenceEqualityComparer.Instance);

    private sealed class Voice
    {
        public Sound Alias;
        public object? Clip;
        public int ClipVersion;
        public bool Loop;
        public bool Wanted;
    }

    public bool Ready { get; }

    private RaylibAudio(bool ready) { Ready = ready; }

    public static RaylibAudio Open()
    {
        // Raylib and ALSA both report a missing device at length; one line of ours says it.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        StderrMute.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.Warning("No audio device could be opened; the game runs silently.");
        else Log.Info("Audio device ready.");
        return new RaylibAudio(ready);
    }

    /// <summary>The loaded sound of a clip, decoded from its WAV bytes once per clip version.</summary>
    private bool TryClip<T>(T clip, int version, Func<T, byte[]> wav, out Sound sound) where T : class
    {
        if (clips.TryGetValue(clip, out var c) && c.version == version) { sound = c.sound; return true; }
        if (c.sound.FrameCount > 0) Raylib.UnloadSound(c.sound);
        sound = default;
        var bytes = wav(clip);
        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        if (!Raylib.IsWaveValid(wave)) { Log.Warning("A sound clip could not be decoded; it stays silent."); clips[clip] = (default, version); return false; }
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        clips[clip] = (sound, version);
        return sound.FrameCount > 0;
    }

    /// <summary>
    /// Brings one source's sound in line with what the game asked: <paramref name="restart"/> is
    /// true on the frame the game called Play; looping sources are started again when they end.
    /// </summary>
    public void Update<T>(object source, T? clip, int clipVersion, Func<T, byte[]> wav, bool playing, bool restart, bool loop, float volume) where T : class
    {
        if (!Ready) return;
        voices.TryGetValue(source, out var v);
        if (!playing || clip == null)
        {
            if (v != null && v.Wanted) { Raylib.StopSound(v.Alias); v.Wanted = false; }
            return;
        }
        if (v == null) { v = new Voice(); voices[source] = v; }
        if (!ReferenceEquals(v.Clip, clip) || v.ClipVersion != clipVersion || v.Alias.FrameCount == 0)
        {
            if (v.Alias.FrameCount > 0) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); v.Alias = default; }
            v.Clip = clip; v.ClipVersion = clipVersion;
            if (!TryClip(clip, clipVersion, wav, out var s)) return;
            v.Alias = Raylib.LoadSoundAlias(s);
            restart = true;
        }
        Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
        v.Loop = loop;
        if (restart) { Raylib.StopSound(v.Alias); Raylib.PlaySound(v.Alias); }
        else if (loop && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
        v.Wanted = true;
    }

    /// <summary>Whether a source's sound is still audible (a one-shot that ended is not).</summary>
    public bool IsPlaying(object source)
        => Ready && voices.TryGetValue(source, out var v) && v.Wanted && (v.Loop || Raylib.IsSoundPlaying(v.Alias));

    public void Forget(object source)
    {
        if (!voices.Remove(source, out var v) || v.Alias.FrameCount == 0) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    /// <summary>Decibels (the mixer's "Val") to a linear gain; -80 dB and below is silence.</summary>
    public static float DecibelsToGain(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);

    public void Sync(World world) { }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in voices.Values) if (v.Alias.FrameCount > 0) Raylib.UnloadSoundAlias(v.Alias);
        foreach (var c in clips.Values) if (c.sound.FrameCount > 0) Raylib.UnloadSound(c.sound);
        Raylib.CloseAudioDevice();
    }
}
