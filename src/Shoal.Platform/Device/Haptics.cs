namespace Shoal.Platform;

public enum HapticPulse { Selection, Success, Warning, Light, Medium, Heavy }

/// <summary>Short vibration pulses.</summary>
public interface IHaptics
{
    void Pulse(HapticPulse kind);
}

/// <summary>
/// The desktop stand-in: no motor, so each pulse is recorded and announced, and the host may
/// show it (for example a brief screen-edge flash).
/// </summary>
public sealed class RecordingHaptics : IHaptics
{
    /// <summary>The record keeps the most recent pulses, at most this many.</summary>
    public const int RecordLimit = 4096;

    // Full size from the start, and bounded: a record that grows while a level plays makes garbage.
    private readonly List<HapticPulse> pulses = new(RecordLimit);

    /// <summary>Raised for every pulse, on the caller's thread.</summary>
    public event Action<HapticPulse>? Pulsed;

    public IReadOnlyList<HapticPulse> Pulses { get { lock (pulses) return pulses.ToArray(); } }

    public void Pulse(HapticPulse kind)
    {
        lock (pulses)
        {
            if (pulses.Count >= RecordLimit) pulses.RemoveRange(0, RecordLimit / 4);
            pulses.Add(kind);
        }
        Pulsed?.Invoke(kind);
    }

    public void Clear() { lock (pulses) pulses.Clear(); }
}

/// <summary>
/// The haptics of the current world; a <see cref="RecordingHaptics"/> of its own unless the host
/// sets another. Two worlds never share their pulses.
/// </summary>
public static class Haptics
{
    // Pulses made with no world current (a tool outside any game) go here.
    private static readonly RecordingHaptics outside = new();

    public static IHaptics Current
    {
        get
        {
            if (World.CurrentOrNull is not { } world) return outside;
            if (world.Get<IHaptics>() is { } held) return held;
            var made = new RecordingHaptics();
            world.Set<IHaptics>(made);
            return made;
        }
        set => World.Current.Set(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Makes the current world's haptics now, so that its first pulse (a coin mid-run) builds no record.</summary>
    public static void Prepare() => _ = Current;

    public static void Selection() => Current.Pulse(HapticPulse.Selection);
    public static void Success() => Current.Pulse(HapticPulse.Success);
    public static void Warning() => Current.Pulse(HapticPulse.Warning);
    public static void Light() => Current.Pulse(HapticPulse.Light);
    public static void Medium() => Current.Pulse(HapticPulse.Medium);
    public static void Heavy() => Current.Pulse(HapticPulse.Heavy);
}
