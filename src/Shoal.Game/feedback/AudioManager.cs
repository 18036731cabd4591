using Shoal.Platform;

namespace Shoal.Game.Feedback;

/// <summary>
/// Named sounds of the game scene. Callers address a sound by its exact name; an entry with no
/// source in the list plays through the manager's direct child of the same name, bound at first use.
/// </summary>
public class AudioManager : Component
{
    public const string NotFoundWarning = "AudioManager -- Sound not found:";

    public static AudioManager? Instance => World.CurrentOrNull?.Get<AudioManager>();

    public Sound[] fxSounds = Array.Empty<Sound>();
    public Sound[] musics = Array.Empty<Sound>();
    public AudioMixer? _mixer;
    public Sound? _sound;
    public bool isMusicOn;
    public bool isSFXOn;

    /// <summary>One playable sound: a list entry of <see cref="fxSounds"/>.</summary>
    [Serializable]
    public class Sound
    {
        public string name = "";
        public AudioClip? audioClip;
        public float volume = 1f;
        public bool loop;
        public AudioSource? audioSource;

        // Set once a child source was looked for and none was found, so the warning shows once.
        internal bool reportedSilent;

        public Sound() { }

        public Sound(string name, AudioClip? audioClip, float volume = 1f, bool loop = false)
        {
            this.name = name;
            this.audioClip = audioClip;
            this.volume = volume;
            this.loop = loop;
        }

        /// <summary>Binds <paramref name="source"/> and gives it this entry's clip, loop and volume.</summary>
        public void SetAudioSource(AudioSource source)
        {
            audioSource = source;
            SetAudioSource();
        }

        /// <summary>Copies clip, loop and volume onto the bound source again.</summary>
        public void SetAudioSource()
        {
            if (audioSource == null || audioSource.IsDestroyed) return;
            audioSource.Clip = audioClip;
            audioSource.Loop = loop;
            audioSource.Volume = volume;
        }

        public void Play()
        {
            if (audioSource != null && !audioSource.IsDestroyed) audioSource.Play();
        }

        public void Stop()
        {
            if (audioSource != null && !audioSource.IsDestroyed && audioSource.IsPlaying) audioSource.Stop();
        }

        public void StopImmidiate()
        {
            if (audioSource != null && !audioSource.IsDestroyed) audioSource.Stop();
        }
    }

    protected override void Awake()
    {
        World.Set(this);
        _mixer ??= World.GetSystem<AudioSystem>().Mixer;
    }

    /// <summary>Plays the first sound of that name from its start (one voice per sound: a playing one restarts).</summary>
    public void PlaySound(string name)
    {
        // A manager left over from an unloaded scene plays nothing.
        if (IsDestroyed) return;
        var s = Find(name);
        if (s == null) return;
        GameTrace.Emit("sound", "name", name);
        s.StopImmidiate();
        s.Play();
    }

    /// <summary>Stops the first sound of that name at once; an empty name is ignored.</summary>
    public void StopSound(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        Find(name)?.StopImmidiate();
    }

    public void StopAllSounds()
    {
        foreach (var s in fxSounds) s?.StopImmidiate();
    }

    private Sound? Find(string? name)
    {
        Sound? hit = null;
        foreach (var s in fxSounds)
            if (s != null && string.Equals(s.name, name, StringComparison.Ordinal)) { hit = s; break; }
        if (hit == null)
        {
            Log.Warning(NotFoundWarning + name);
            return null;
        }
        if (hit.audioSource == null || hit.audioSource.IsDestroyed) Bind(hit);
        return hit;
    }

    // The child keeps its own clip, volume and loop: binding copies nothing from the entry.
    private void Bind(Sound s)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!string.Equals(child.SceneObject.Name, s.name, StringComparison.Ordinal)) continue;
            var source = child.SceneObject.GetComponent<AudioSource>();
            if (source == null) continue;
            s.audioSource = source;
            return;
        }
        if (!s.reportedSilent)
        {
            s.reportedSilent = true;
            Log.Warning($"AudioManager -- Sound '{s.name}' has no source and no child of its name; it stays silent.");
        }
    }
}
