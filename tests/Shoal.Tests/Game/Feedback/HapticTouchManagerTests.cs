/*
 * Tests the haptics switch: pulses reach the haptics layer while it is on, and stop while it is
 * off. The constructor points the static preferences at a file in a temporary folder and puts a
 * recorder in place of the static haptics, so a test can read back what fired. xUnit builds a new
 * instance for each test, so each starts with no stored switch. The "Game" collection keeps tests
 * that share these statics from running side by side.
 */
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Feedback;

[Collection("Game")]
public sealed class HapticTouchManagerTests : IDisposable
{
    // A world of the test's own holds its haptics.
    private readonly World world = new();
    private readonly string dir = TestGame.NewTempDir("haptic");
    /// <summary>
    /// Field initializers run before the constructor body, so this still reads the haptics that
    /// Dispose must put back.
    /// </summary>
    private readonly IHaptics oldHaptics = Haptics.Current;
    private readonly RecordingHaptics pulses = new();
    private string PrefsFile => Path.Combine(dir, "prefs.json");

    public HapticTouchManagerTests()
    {
        Prefs.Use(new KeyValueStore(PrefsFile));
        Haptics.Current = pulses;
    }

    public void Dispose()
    {
        Haptics.Current = oldHaptics;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static void FireAll()
    {
        HapticTouchManager.HapticButton();
        HapticTouchManager.HapticSuccess();
        HapticTouchManager.LightHapticTouch();
        HapticTouchManager.WarningTouchs();
        HapticTouchManager.MediumHapticTouch();
        HapticTouchManager.HeavyHapticTouch();
    }

    [Fact]
    public void Pulses_fire_on_a_first_start_stop_while_off_and_return_when_switched_on()
    {
        // With no key stored, the pulses below show that a missing switch counts as on.
        Assert.False(Prefs.HasKey("IsHaptic"));
        FireAll();
        Assert.Equal(new[] { HapticPulse.Selection, HapticPulse.Success, HapticPulse.Light, HapticPulse.Warning, HapticPulse.Medium, HapticPulse.Heavy }, pulses.Pulses);

        HapticTouchManager.IsHaptic = false;
        pulses.Clear();
        FireAll();
        FireAll();
        Assert.Empty(pulses.Pulses);

        HapticTouchManager.IsHaptic = true;
        HapticTouchManager.HeavyHapticTouch();
        Assert.Equal(new[] { HapticPulse.Heavy }, pulses.Pulses);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_switch_is_on_disk_as_soon_as_it_is_written(bool on, int stored)
    {
        HapticTouchManager.IsHaptic = on;
        // A second store opened on the same file sees what is on disk, not what Prefs holds in
        // memory. The default of -1 tells a missing key from a stored 0.
        Assert.Equal(stored, new KeyValueStore(PrefsFile).GetInt("IsHaptic", -1));
        Assert.Equal(on, HapticTouchManager.IsHaptic);
    }

    [Fact]
    public void Any_stored_value_but_zero_means_on()
    {
        Prefs.SetInt("IsHaptic", 7);
        Assert.True(HapticTouchManager.IsHaptic);
        Prefs.SetInt("IsHaptic", 0);
        Assert.False(HapticTouchManager.IsHaptic);
    }

    [Fact]
    public void Each_pulse_fired_is_traced_by_kind()
    {
        // A fresh clock: lines are stamped with the current world's time.
        using var watch = new WarningWatch(new World());
        var trace = new StringWriter();
        GameTrace.Attach(trace);
        try
        {
            HapticTouchManager.MediumHapticTouch();
            HapticTouchManager.IsHaptic = false;
            HapticTouchManager.LightHapticTouch();
        }
        finally { GameTrace.Detach(); }
        // One line in the whole trace: the Light pulse asked for while off leaves none.
        Assert.Equal("{\"t\":0,\"ev\":\"haptic\",\"kind\":\"Medium\"}", trace.ToString().Trim());
    }
}
