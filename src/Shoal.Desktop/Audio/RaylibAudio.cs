using Raylib_cs;
using Shoal.Platform;

namespace Shoal.Desktop;

/// <summary>
/// Sound out through Raylib: one loaded sound per clip (cached), one alias per playing source so
/// that sources of the same clip overlap. Where no audio device opens, the game runs silently.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<object, (Sound sound, int version)> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);

    private sealed class Voice
    {
        public Sound Alias;
        public object? Clip;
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

    // ---- the platform's output interface ----------------------------------------------

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null) return;
        voices.TryGetValue(source, out var v);
        if (v == null) { v = new Voice(); voices[source] = v; }
        if (!ReferenceEquals(v.Clip, clip) || v.Alias.FrameCount == 0)
        {
            if (v.Alias.FrameCount > 0) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); v.Alias = default; }
            v.Clip = clip;
            if (!TryClip(clip, 0, wavOf, out var s)) return;
            v.Alias = Raylib.LoadSoundAlias(s);
        }
        Apply(source, v);
        Raylib.StopSound(v.Alias); // playing again restarts
        Raylib.PlaySound(v.Alias);
        v.Wanted = true;
    }

    public void Stop(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        v.Wanted = false;
        if (v.Alias.FrameCount > 0) Raylib.StopSound(v.Alias);
    }

    public void Update(AudioSource source)
    {
        if (voices.TryGetValue(source, out var v) && v.Alias.FrameCount > 0) Apply(source, v);
    }

    public void Release(AudioSource source) => Forget(source);

    public void Frame(AudioSystem audio)
    {
        foreach (var (src, v) in voices)
        {
            if (!v.Wanted || v.Alias.FrameCount == 0) continue;
            if (Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias); else v.Wanted = false;
        }
    }

    private static void Apply(AudioSource source, Voice v)
    {
        Raylib.SetSoundVolume(v.Alias, Math.Clamp(source.EffectiveVolume, 0f, 1f));
        Raylib.SetSoundPitch(v.Alias, source.Pitch);
        v.Loop = source.Loop;
    }

    private void Forget(AudioSource source)
    {
        if (!voices.Remove(source, out var v) || v.Alias.FrameCount == 0) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    private static readonly Func<AudioClip, byte[]> wavOf = c => c.ToWav();

    /// <summary>Hands the world's sound to this device; without a device the world keeps no output and runs silently.</summary>
    public void Attach(World world)
    {
        if (Ready) AudioSystem.Of(world).Output = this;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in voices.Values) if (v.Alias.FrameCount > 0) Raylib.UnloadSoundAlias(v.Alias);
        foreach (var c in clips.Values) if (c.sound.FrameCount > 0) Raylib.UnloadSound(c.sound);
        Raylib.CloseAudioDevice();
    }
}
