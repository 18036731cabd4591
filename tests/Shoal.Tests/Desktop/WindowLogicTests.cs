/*
 * Checks the logic between window and game without opening a window: letterboxing, mouse, keys,
 * focus and frame statistics. The pointer, key and focus translators remember earlier calls, so
 * the tests feed them one update per frame, in order, and compare what comes out. Pointer events
 * and hooks land in recording lists, while keys are read back from the input system after a
 * GameHost step.
 */
using System.Numerics;
using Shoal.Desktop;
using Shoal.Platform;

namespace Shoal.Tests.Desktop;

public class WindowLogicTests
{
    /// <summary>
    /// At 1280x960 the height is the limit: 960 * 9 / 16 = 540 wide, and the 740 left over gives
    /// 370 on each side. At 540x1200 the width is the limit: 960 high, with 240 left over and so
    /// 120 above and below.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // the portrait window itself
    [InlineData(1280, 960, 370, 0, 540, 960)]  // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall window: bars above and below
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void The_view_keeps_the_portrait_aspect_centred(int ww, int wh, int x, int y, int w, int h)
        => Assert.Equal(new ViewRect(x, y, w, h), Letterbox.Fit(ww, wh, 9f / 16f));

    /// <summary>
    /// Writes each event as text, so that one comparison covers kind, position and order.
    /// </summary>
    private sealed class Recorder : IPointerSink
    {
        public readonly List<string> Events = new();
        public void PointerDown(Vector2 p) => Events.Add($"down {p.X},{p.Y}");
        public void PointerMove(Vector2 p) => Events.Add($"move {p.X},{p.Y}");
        public void PointerUp(Vector2 p) => Events.Add($"up {p.X},{p.Y}");
    }

    [Fact]
    public void Mouse_press_drag_release_become_pointer_events_with_y_up_inside_the_view()
    {
        var view = new ViewRect(100, 0, 540, 960);
        var t = new PointerTranslator();
        var r = new Recorder();
        // The view starts at x 100 and is 960 high, so (110, 950) becomes (110 - 100, 960 - 950) =
        // (10, 10).
        t.Update(r, new Vector2(110, 950), pressed: true, held: true, released: false, view);
        t.Update(r, new Vector2(110, 950), false, true, false, view);   // still: no move
        t.Update(r, new Vector2(200, 900), false, true, false, view);
        // The mouse has moved in the very frame of the release, so the move has to be sent before
        // the up.
        t.Update(r, new Vector2(210, 900), false, false, true, view);
        Assert.Equal(new[] { "down 10,10", "move 100,60", "move 110,60", "up 110,60" }, r.Events);
    }

    [Fact]
    public void A_press_on_the_side_bars_is_a_finger_beside_the_screen_above_or_below_none_and_a_one_frame_click_still_pairs()
    {
        var view = new ViewRect(100, 0, 540, 960);
        var t = new PointerTranslator();
        var r = new Recorder();
        // A wide window: the bar left of the view steers (x below 0 in game pixels).
        t.Update(r, new Vector2(50, 500), true, true, false, view);
        t.Update(r, new Vector2(60, 500), false, false, true, view);
        Assert.Equal(new[] { "down -50,460", "move -40,460", "up -40,460" }, r.Events);
        r.Events.Clear();
        // Press and release fall in the same update with held already false; both events must
        // still go out, down first.
        t.Update(r, new Vector2(200, 460), pressed: true, held: false, released: true, view);
        Assert.Equal(new[] { "down 100,500", "up 100,500" }, r.Events);
        Assert.False(t.IsDown);

        // A tall window: the bars above and below are no touch.
        r.Events.Clear();
        // This view covers y 120 to 1080, so a press at y 60 is dropped, and its release must be
        // dropped with it.
        var tall = new ViewRect(0, 120, 540, 960);
        t.Update(r, new Vector2(200, 60), true, true, false, tall);
        t.Update(r, new Vector2(200, 60), false, false, true, tall);
        Assert.Empty(r.Events);
    }

    private sealed class AppHooks : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add($"pause {paused}");
        protected internal override void OnApplicationFocus(bool focused) => Calls.Add($"focus {focused}");
    }

    [Fact]
    public void Losing_and_regaining_focus_reach_the_pause_and_focus_hooks_once_each()
    {
        var world = new World();
        var hooks = new SceneObject("hooks").AddComponent<AppHooks>();
        var f = new FocusTracker();
        // Only a change is passed on: neither the first update with focus nor the repeated loss
        // calls a hook. Pause comes before focus on the way out and after it on the way back.
        f.Update(world, true);
        f.Update(world, false);
        f.Update(world, false);
        f.Update(world, true);
        Assert.Equal(new[] { "pause True", "focus False", "focus True", "pause False" }, hooks.Calls);
    }

    [Fact]
    public void Frame_stats_take_the_median_and_the_99th_percentile()
    {
        // The values 1 to 100 come in falling order, so Of has to sort them or rank them itself.
        // With an even count the median is the lower middle value, 50, not 50.5.
        var ms = Enumerable.Range(1, 100).Select(i => (double)i).Reverse().ToArray();
        var s = FrameStats.Of(ms);
        Assert.Equal(50, s.Median);
        Assert.Equal(99, s.P99);
    }
}

public class KeyTranslatorTests
{
    [Fact]
    public void A_tap_shorter_than_a_frame_still_reaches_the_game_and_window_keys_go_to_the_window()
    {
        using var host = new GameHost();
        var input = host.InputSystem;
        var keys = new KeyTranslator();
        var window = new List<WindowKey>();
        // Pressed and released between two frames: in the queue, no longer down.
        keys.Update(input, new[] { KeyCode.Return, KeyCode.Escape, KeyCode.F11 }, _ => false, window.Add);
        // The callback reports the key as up, so the queue alone has to carry the press into this
        // step; the next step sees it released.
        host.Step();
        Assert.True(input.GetKeyDown(KeyCode.Return));
        Assert.Equal(new[] { WindowKey.Back, WindowKey.Fullscreen }, window);
        host.Step();
        Assert.False(input.GetKey(KeyCode.Return));
    }

    [Fact]
    public void A_held_key_stays_held_until_the_window_says_it_is_up_and_the_stick_acts_as_the_arrows()
    {
        using var host = new GameHost();
        var input = host.InputSystem;
        var keys = new KeyTranslator();
        var down = new HashSet<KeyCode> { KeyCode.A };
        keys.Update(input, new[] { KeyCode.A }, down.Contains, _ => { });
        host.Step();
        // The queue is empty now, so A stays held only because the callback still reports it down.
        // The stick at 0.8 presses RightArrow independently of A.
        keys.Update(input, Array.Empty<KeyCode>(), down.Contains, _ => { }, stickX: 0.8f);
        host.Step();
        Assert.True(input.GetKey(KeyCode.A));
        Assert.True(input.GetKey(KeyCode.RightArrow));
        down.Clear();
        keys.Update(input, Array.Empty<KeyCode>(), down.Contains, _ => { }, stickX: 0f);
        host.Step();
        Assert.False(input.GetKey(KeyCode.A));
        Assert.False(input.GetKey(KeyCode.RightArrow));
    }
}
