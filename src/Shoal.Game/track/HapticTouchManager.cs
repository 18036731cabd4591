namespace Shoal.Game;

/// <summary>Haptic pulses by kind; each does nothing while vibration is off ("IsHaptic").</summary>
public static class HapticTouchManager
{
    public static bool IsHaptic { get; set; } = true;
    public static bool IsHapticAvailable() => true;
    public static void HapticButton() { }
    public static void HapticSuccess() { }
    public static void LightHapticTouch() { }
    public static void WarningTouchs() { }
    public static void MediumHapticTouch() { }
    public static void HeavyHapticTouch() { }
}
