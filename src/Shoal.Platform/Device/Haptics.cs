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
    private readonly List<HapticPulse> pulses = new();

    /// <summary>Raised for every pulse, on the caller's thread.</summary>
    public event Action<HapticPulse>? Pulsed;

    public IReadOnlyList<HapticPulse> Pulses { get { lock (pulses) return pulses.ToArray(); } }

    public void Pulse(HapticPulse kind)
    {
        lock (pulses) pulses.Add(kind);
        Pulsed?.Invoke(kind);
    }

    public void Clear() { lock (pulses) pulses.Clear(); }
}

/// <summary>The haptics in use; a <see cref="RecordingHaptics"/> unless the host sets another.</summary>
public static class Haptics
{
    private static IHaptics current = new RecordingHaptics();

    public static IHaptics Current
    {
        get => Volatile.Read(ref current);
        set => Volatile.Write(ref current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static void Selection() => Current.Pulse(HapticPulse.Selection);
    public static void Success() => Current.Pulse(HapticPulse.Success);
    public static void Warning() => Current.Pulse(HapticPulse.Warning);
    public static void Light() => Current.Pulse(HapticPulse.Light);
    public static void Medium() => Current.Pulse(HapticPulse.Medium);
    public static void Heavy() => Current.Pulse(HapticPulse.Heavy);
}
