namespace Shoal.Platform;

/// <summary>
/// Where sound goes. The desktop implements this over its audio library; headless runs have
/// none. Calls come on the main thread. The backend reads the source's Clip, Time,
/// EffectiveVolume, Pitch and Loop.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Start the source's clip at <see cref="AudioSource.Time"/> (restart if it is sounding).</summary>
    void Play(AudioSource source);
    /// <summary>Silence the source now (stop or pause).</summary>
    void Stop(AudioSource source);
    /// <summary>Volume, pitch, loop or mute changed, or the mixer level did.</summary>
    void Update(AudioSource source);
    /// <summary>The source is gone; free its voice.</summary>
    void Release(AudioSource source);
    /// <summary>Once per frame after the play heads moved: keep loops going, drop voices that ended.</summary>
    void Frame(AudioSystem audio);
}

/// <summary>One Play as the headless record keeps it.</summary>
public readonly record struct PlayedSound(string Source, string Clip, float RealTime, int Frame, float Volume, bool Loop);

/// <summary>
/// The sound of one world: its mixer, the live sources, the output (null headless), and a
/// record of every Play (the most recent few thousand) that tests can query. Play heads move
/// at the start of each frame by the frame's real time.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    public const int HistoryLimit = 4096;

    // Full size from the start: a record that grows while a level plays makes garbage.
    private readonly List<PlayedSound> history = new(HistoryLimit);
    private int mixerVersion;
    private IAudioOutput? output;
    private bool outputFailed;

    public static AudioSystem Of(World world) => world.GetSystem<AudioSystem>();
    public static AudioSystem Current => World.Current.GetSystem<AudioSystem>();

    public AudioMixer Mixer { get; } = new("Master");
    public LiveList<AudioSource> Sources { get; } = new();

    /// <summary>The device backend; setting it hands over every source that is already playing.</summary>
    public IAudioOutput? Output
    {
        get => output;
        set
        {
            output = value;
            outputFailed = false;
            if (value == null) return;
            for (int i = 0; i < Sources.Count; i++) if (Sources[i].IsPlaying) Call(Op.Play, Sources[i]);
        }
    }

    public IReadOnlyList<PlayedSound> History => history;
    public void ClearHistory() => history.Clear();

    /// <summary>How many times a clip of that name was started (by Play).</summary>
    public int CountPlayed(string clipName)
    {
        int n = 0;
        foreach (var p in history) if (p.Clip == clipName) n++;
        return n;
    }

    public bool WasPlayed(string clipName) => CountPlayed(clipName) > 0;

    /// <summary>The live source (if any) now playing a clip of that name.</summary>
    public AudioSource? PlayingClip(string clipName)
    {
        for (int i = 0; i < Sources.Count; i++)
            if (Sources[i].IsPlaying && Sources[i].Clip?.Name == clipName) return Sources[i];
        return null;
    }

    public override int Order => -1000;

    protected internal override void Step(FramePhase phase)
    {
        if (phase != FramePhase.Input) return;
        float dt = World.Clock.UnscaledDeltaTime;
        bool mixerChanged = Mixer.Version != mixerVersion;
        mixerVersion = Mixer.Version;
        var list = Sources.Snapshot();
        int n = list.Length;
        for (int i = 0; i < n; i++)
        {
            var s = list[i];
            if (!s.IsPlaying) continue;
            if (!s.Advance(dt)) NotifyStop(s);
            else if (mixerChanged) NotifyChanged(s);
        }
        Sources.ClearScratch(n);
        if (output != null) Call(Op.Frame, null);
    }

    internal void NotifyPlay(AudioSource s, bool record)
    {
        if (record)
        {
            if (history.Count >= HistoryLimit) history.RemoveRange(0, HistoryLimit / 4);
            history.Add(new PlayedSound(s.SceneObject.Name, s.Clip?.Name ?? "", (float)World.Clock.RealtimeSinceStartup, World.Clock.FrameCount, s.EffectiveVolume, s.Loop));
        }
        if (output != null) Call(Op.Play, s);
    }

    internal void NotifyStop(AudioSource s) { if (output != null) Call(Op.Stop, s); }
    internal void NotifyChanged(AudioSource s) { if (output != null) Call(Op.Update, s); }
    internal void NotifyRelease(AudioSource s) { if (output != null) Call(Op.Release, s); }

    // A broken sound device must not stop the game: log once and carry on silently.
    private enum Op { Play, Stop, Update, Release, Frame }

    private void Call(Op op, AudioSource? s)
    {
        try
        {
            switch (op)
            {
                case Op.Play: output!.Play(s!); break;
                case Op.Stop: output!.Stop(s!); break;
                case Op.Update: output!.Update(s!); break;
                case Op.Release: output!.Release(s!); break;
                default: output!.Frame(this); break;
            }
        }
        catch (Exception e) when (!World.RethrowExceptions)
        {
            if (!outputFailed) { outputFailed = true; Log.Warning($"Audio output failed; sound may be missing: {e.Message}"); }
        }
    }
}
