namespace Shoal.Platform;

/// <summary>
/// The mixer every source of a world plays through. Exposed parameters are levels in decibels;
/// "Val" is the master level (0 dB full, -80 dB silent). Linear gain = 10^(dB / 20), with
/// -80 dB and below taken as true silence.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterParameter = "Val";
    public const float SilentDb = -80f;
    public const float MaxDb = 20f;

    private readonly Dictionary<string, float> exposed = new();
    private HashSet<string>? warned;

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        exposed[MasterParameter] = 0f;
    }

    public string Name { get; }
    /// <summary>Bumped when a level changes, so outputs can re-apply volumes.</summary>
    public int Version { get; private set; } = 1;
    public IEnumerable<string> ExposedParameters => exposed.Keys;

    /// <summary>Adds a parameter (or resets an existing one) at <paramref name="db"/>.</summary>
    public void Expose(string name, float db = 0f)
    {
        exposed[name] = Math.Clamp(db, SilentDb, MaxDb);
        Version++;
    }

    /// <summary>Sets an exposed level in dB (clamped to [-80, 20]); false, with one warning, for an unknown name.</summary>
    public bool SetFloat(string name, float db)
    {
        if (name == null || !exposed.ContainsKey(name))
        {
            warned ??= new HashSet<string>();
            if (warned.Add(name ?? "")) Log.Warning($"AudioMixer '{Name}': no exposed parameter '{name}'.");
            return false;
        }
        if (float.IsNaN(db)) db = SilentDb;
        db = Math.Clamp(db, SilentDb, MaxDb);
        if (exposed[name] == db) return true;
        exposed[name] = db;
        Version++;
        return true;
    }

    public bool GetFloat(string name, out float db) => exposed.TryGetValue(name, out db);

    /// <summary>The level in dB, or -80 for an unknown name.</summary>
    public float GetFloat(string name) => exposed.TryGetValue(name, out var db) ? db : SilentDb;

    /// <summary>Linear gain of the master level "Val".</summary>
    public float MasterGain => DbToGain(exposed[MasterParameter]);

    public static float DbToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);
    public static float GainToDb(float gain) => gain <= 1e-4f ? SilentDb : MathF.Max(SilentDb, 20f * MathF.Log10(gain));
}
