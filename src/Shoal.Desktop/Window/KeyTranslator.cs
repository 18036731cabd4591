using Shoal.Platform;

namespace Shoal.Desktop;

/// <summary>What a desktop key does outside the game's own keys.</summary>
public enum WindowKey { None, Back, Fullscreen, Screenshot, FrameTimes }

/// <summary>
/// The keyboard and a gamepad into the game's input system. Presses come from the window's
/// pressed-key queue, so a press and release inside one frame (a quick tap) is still seen;
/// the per-frame held state only decides when a held key is let go.
/// </summary>
public sealed class KeyTranslator
{
    /// <summary>Stick travel that counts as a held direction.</summary>
    public const float StickDeadZone = 0.35f;

    private readonly HashSet<KeyCode> held = new();
    private readonly List<KeyCode> released = new();
    private bool stickLeft, stickRight;

    /// <summary>
    /// One frame. <paramref name="pressed"/> is the window's queue of keys pressed since the
    /// last frame, already mapped; <paramref name="isDown"/> their state now. Window keys go to
    /// <paramref name="window"/>; the others are pushed as taps (released already) or held keys.
    /// </summary>
    public void Update(IInputSink input, IEnumerable<KeyCode> pressed, Func<KeyCode, bool> isDown, Action<WindowKey> window,
        float stickX = 0, bool padA = false)
    {
        foreach (var k in pressed)
        {
            var w = WindowKeyOf(k);
            if (w != WindowKey.None) { window(w); continue; }
            if (held.Contains(k)) continue;
            if (isDown(k)) { held.Add(k); input.PushKeyDown(k); }
            else input.PushKeyTap(k);
        }
        released.Clear();
        foreach (var k in held) if (!isDown(k)) released.Add(k);
        foreach (var k in released) { held.Remove(k); input.PushKeyUp(k); }

        // The stick acts as the arrow keys, the A button as Enter.
        Edge(input, ref stickLeft, stickX < -StickDeadZone, KeyCode.LeftArrow);
        Edge(input, ref stickRight, stickX > StickDeadZone, KeyCode.RightArrow);
        if (padA) input.PushKeyTap(KeyCode.Return);
    }

    private static void Edge(IInputSink input, ref bool state, bool now, KeyCode key)
    {
        if (now == state) return;
        state = now;
        if (now) input.PushKeyDown(key); else input.PushKeyUp(key);
    }

    public static WindowKey WindowKeyOf(KeyCode k) => k switch
    {
        KeyCode.Escape => WindowKey.Back,
        KeyCode.F11 => WindowKey.Fullscreen,
        KeyCode.F12 => WindowKey.Screenshot,
        KeyCode.F3 => WindowKey.FrameTimes,
        _ => WindowKey.None,
    };
}
