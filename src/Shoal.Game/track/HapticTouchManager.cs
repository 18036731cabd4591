namespace Shoal.Game;

/// <summary>Haptic pulses by kind.</summary>
public static class HapticTouchManager
{
    public static void SelectionHapticTouch() { }
    public static void SuccessHapticTouch() { }
    public static void WarningHapticTouch() { }
    public static void LightHapticTouch() { }
    public static void MediumHapticTouch() { }
    public static void HeavyHapticTouch() { }
}
