using Shoal.Platform;

namespace Shoal.Game.Feedback;

/// <summary>Haptic pulses by kind; each does nothing while vibration is off ("IsHaptic").</summary>
public static class HapticTouchManager
{
    public const string IsHapticKey = "IsHaptic";

    /// <summary>Vibration on unless "IsHaptic" holds 0; a first start (no key) has it on. Writes are flushed at once.</summary>
    public static bool IsHaptic
    {
        get => Prefs.GetInt(IsHapticKey, 1) != 0;
        set
        {
            Prefs.SetInt(IsHapticKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>The stand-in haptics of the desktop always take pulses (they record and show them).</summary>
    // Offered with the design's names; nothing calls it.
    public static bool IsHapticAvailable() => true;

    public static void HapticButton() => Fire(HapticPulse.Selection);
    public static void HapticSuccess() => Fire(HapticPulse.Success);
    public static void LightHapticTouch() => Fire(HapticPulse.Light);
    public static void WarningTouchs() => Fire(HapticPulse.Warning);
    public static void MediumHapticTouch() => Fire(HapticPulse.Medium);
    public static void HeavyHapticTouch() => Fire(HapticPulse.Heavy);

    // No fallback to a plain buzz: a device without the kind simply stays still.
    private static void Fire(HapticPulse kind)
    {
        if (!IsHaptic) return;
        Haptics.Current.Pulse(kind);
        GameTrace.Emit("haptic", "kind", kind);
    }
}
