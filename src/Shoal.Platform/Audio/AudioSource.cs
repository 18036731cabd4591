namespace Shoal.Platform;

/// <summary>
/// Plays one clip at a time (one voice): Play restarts from the start, a non-looping sound
/// stops at the clip's end, a looping one wraps. The play head advances with real time
/// (unaffected by the time scale) times the pitch, with or without an audio device, so a
/// headless run knows what is playing. Loudness = volume x the mixer's "Val" gain (0 when muted).
/// A disabled or deactivated source stops. Play on awake is off unless asked for.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f, pitch = 1f;
    private bool loop, mute;
    private bool registered;
    private bool warnedNoClip;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            bool was = IsPlaying;
            if (was) Stop();
            clip = value;
        }
    }

    public float Volume { get => volume; set { value = MathX.Clamp01(float.IsNaN(value) ? 0 : value); if (volume == value) return; volume = value; Changed(); } }
    /// <summary>Playback rate: 2 is an octave up and twice as fast.</summary>
    public float Pitch { get => pitch; set { value = Math.Clamp(float.IsNaN(value) ? 1 : value, 0.05f, 4f); if (pitch == value) return; pitch = value; Changed(); } }
    public bool Loop { get => loop; set { if (loop == value) return; loop = value; Changed(); } }
    public bool Mute { get => mute; set { if (mute == value) return; mute = value; Changed(); } }
    public bool PlayOnAwake { get; set; }

    // Names as ported code writes them.
    public bool isPlaying => IsPlaying;
    public float time { get => Time; set => Time = value; }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip; setting it seeks (clamped to the clip).</summary>
    public float Time
    {
        get => playHead;
        set
        {
            playHead = clip == null ? 0 : Math.Clamp(value, 0, clip.Length);
            if (IsPlaying) Audio?.NotifyPlay(this, record: false);
        }
    }
    private float playHead;

    /// <summary>The gain an output applies: volume x master gain, 0 when muted.</summary>
    public float EffectiveVolume => mute ? 0f : volume * (Audio?.Mixer.MasterGain ?? 1f);

    private AudioSystem? Audio => SceneObject == null ? null : World.GetSystem<AudioSystem>();

    /// <summary>Plays the clip from the start (restarting it if it was playing).</summary>
    public void Play()
    {
        if (IsDestroyed) return;
        if (clip == null)
        {
            if (!warnedNoClip) { warnedNoClip = true; Log.Warning($"AudioSource on '{SceneObject.Name}' has no clip to play."); }
            return;
        }
        if (!IsActiveAndEnabled) return;
        playHead = 0;
        IsPlaying = true;
        IsPaused = false;
        Audio!.NotifyPlay(this, record: true);
    }

    /// <summary>Stops at once and rewinds.</summary>
    public void Stop()
    {
        playHead = 0;
        IsPaused = false;
        if (!IsPlaying) return;
        IsPlaying = false;
        Audio?.NotifyStop(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        Audio?.NotifyStop(this);
    }

    public void UnPause()
    {
        if (!IsPaused || clip == null) return;
        IsPaused = false;
        IsPlaying = true;
        Audio?.NotifyPlay(this, record: false);
    }

    private void Changed()
    {
        if (IsPlaying) Audio?.NotifyChanged(this);
    }

    /// <summary>Moves the play head; returns false when a non-looping clip ran out.</summary>
    internal bool Advance(float realSeconds)
    {
        if (!IsPlaying || clip == null) return true;
        float len = clip.Length;
        playHead += realSeconds * pitch;
        if (playHead < len) return true;
        if (loop && len > 0)
        {
            playHead %= len;
            return true;
        }
        IsPlaying = false;
        playHead = 0;
        return false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected override void OnEnabledChanged()
    {
        var list = World.GetSystem<AudioSystem>().Sources;
        if (enabledCalled && !registered) { list.Add(this); registered = true; }
        else if (!enabledCalled && registered) { list.Remove(this); registered = false; }
    }

    protected internal override void OnDestroy()
    {
        var audio = World.GetSystem<AudioSystem>();
        if (registered) { audio.Sources.Remove(this); registered = false; }
        audio.NotifyRelease(this);
    }
}
