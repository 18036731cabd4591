/*
 * Checks the UI layer on a simulated host: where rects land, which element takes a pointer hit,
 * how controls react and how rich text is split and laid out. The tests build small trees with
 * UITestKit, send taps and drags through the host, and then read rects, control state or a log
 * filled by listeners. The host has to come before the tree, and is disposed when the test ends.
 * Canvas units follow a 1080 x 1920 reference with the origin at the bottom left, so (540, 960) is
 * the centre of a default screen.
 */
using System.Numerics;
using Shoal.Platform;
using static Shoal.Tests.Platform.UI.UITestKit;

namespace Shoal.Tests.Platform.UI;

/// <summary>
/// Rects are checked both in canvas units, which ignore the screen's size when its shape is
/// unchanged, and in screen pixels, which are canvas units times the canvas scale.
/// </summary>
public class LayoutTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in canvas units (x, y, w, h)
    public static TheoryData<float[], float[]> Placements => new()
    {
        // top-right corner, pivot at the top-right, inset by (20, 30)
        { new float[] { 1, 1, 1, 1, 1, 1, -20, -30, 200, 100 }, new float[] { 860, 1790, 200, 100 } },
        // centred, pivot in the middle, moved up 100
        { new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 100, 300, 80 }, new float[] { 390, 1020, 300, 80 } },
        // bottom strip stretched across, 150 high, inset 10 on each side
        { new float[] { 0, 0, 1, 0, .5f, 0, 0, 0, -20, 150 }, new float[] { 10, 0, 1060, 150 } },
        // full stretch with a pivot off-centre: the pivot does not move a stretched rect
        { new float[] { 0, 0, 1, 1, 0, 1, 0, 0, 0, 0 }, new float[] { 0, 0, 1080, 1920 } },
    };

    /// <summary>
    /// In the first case the top-right anchor is (1080, 1920). The inset puts the pivot at (1060,
    /// 1890), and since the pivot is the rect's own top-right corner, taking off the size of 200 x
    /// 100 gives (860, 1790).
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_give_the_rect_at_reference_size_and_half_size(float[] p, float[] expected)
    {
        // The half-size screen has the same shape, so the canvas rect must not change and only the
        // screen rect shrinks, by 540 / 1080 = 0.5.
        foreach (var (w, h) in new[] { (1080, 1920), (540, 960) })
        {
            using var host = new GameHost(screenWidth: w, screenHeight: h);
            var canvas = NewCanvas();
            var rt = new SceneObject("e", canvas.Transform).AddComponent<RectTransform>();
            rt.anchorMin = new(p[0], p[1]); rt.anchorMax = new(p[2], p[3]); rt.pivot = new(p[4], p[5]);
            rt.anchoredPosition = new(p[6], p[7]); rt.sizeDelta = new(p[8], p[9]);
            var want = new UIRect(expected[0], expected[1], expected[2], expected[3]);
            AssertRect(want, rt.CanvasRect);
            AssertRect(want.Scaled(w / 1080f), rt.ScreenRect);
        }
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_the_anchors()
    {
        // With the anchors at the canvas corners, the offsets are the distances from those
        // corners: 10 on the left and 30 on the right leave 1080 - 40 units of width.
        using var host = new GameHost();
        var canvas = NewCanvas();
        var rt = new SceneObject("e", canvas.Transform).AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.pivot = new(0.25f, 0.75f);
        rt.offsetMin = new(10, 20);
        // Setting one corner must leave the other where it is, although position and size both
        // change. The pivot is off-centre so that a mistake in its share of the move would show.
        rt.offsetMax = new(-30, -40);
        AssertRect(new UIRect(10, 20, 1080 - 40, 1920 - 60), rt.CanvasRect);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
    }

    [Fact]
    public void Parent_scale_and_local_position_carry_to_children_around_the_pivot()
    {
        // The screen is half the reference size, so two scales multiply: the child's 100 units
        // become 50 on the canvas through the panel's scale, and 25 pixels on the screen.
        using var host = new GameHost(screenWidth: 540, screenHeight: 960);
        var canvas = NewCanvas();
        var panel = Element("panel", canvas, new(0.5f, 0.5f), Vector2.Zero, new(400, 400));
        panel.transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        panel.transform.LocalPosition = new Vector3(100, 0, 55); // z means nothing on a canvas
        var child = Element("child", panel, new(1, 1), Vector2.Zero, new(100, 100), pivot: new(1, 1));
        // panel pivot at canvas (640, 960); the child's top-right is the panel's top-right (+200,+200) scaled by 0.5
        AssertRect(new UIRect(640 + 100 - 50, 960 + 100 - 50, 50, 50), child.CanvasRect);
        AssertRect(new UIRect(320 + 25, 480 + 25, 25, 25), child.ScreenRect);
    }

    [Theory]
    [InlineData(0f, 1f)]      // match width: 1080 wide screen -> 1
    [InlineData(1f, 1.25f)]   // match height: 2400 / 1920
    public void A_taller_screen_scales_by_the_matched_side(float match, float scale)
    {
        // The canvas size is the screen divided by the scale. Matching the width leaves 2400 units
        // of height at scale 1; matching the height gives 2400 / 1.25 = 1920, the reference
        // height.
        using var host = new GameHost(screenWidth: 1080, screenHeight: 2400);
        var canvas = NewCanvas();
        canvas.matchWidthOrHeight = match;
        Assert.Equal(scale, canvas.scaleFactor, 4);
        Assert.Equal(2400 / scale, canvas.CanvasSize.Y, 2);
    }

    [Fact]
    public void A_quarter_turn_about_z_turns_the_rect_and_its_hits()
    {
        // The 400 x 100 bar turns about its centre at (540, 960) and becomes 100 x 400, so its
        // corner moves to (490, 760).
        using var host = new GameHost();
        var canvas = NewCanvas();
        var rt = Element("bar", canvas, new(0.5f, 0.5f), Vector2.Zero, new(400, 100));
        rt.transform.LocalEulerAngles = new Vector3(0, 0, 90);
        AssertRect(new UIRect(490, 760, 100, 400), rt.ScreenRect);
        // The two points tell the turned bar from the unturned one: 150 above the centre lies
        // inside only after the turn, 150 to the right only before it.
        Assert.True(rt.ContainsScreenPoint(new Vector2(540, 960 + 150)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(540 + 150, 960)));
    }

    [Fact]
    public void A_mask_clips_hits_on_its_children()
    {
        // The button spans x from 140 to 940, but its masked parent only 440 to 640. The point at
        // 840 is on the button and outside the mask, so it must hit nothing.
        using var host = new GameHost();
        var canvas = NewCanvas();
        var viewport = Element("viewport", canvas, new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        viewport.SceneObject.AddComponent<RectMask>();
        var log = new List<string>();
        var b = NewButton("wide", viewport, Vector2.Zero, new(800, 100), log);
        var es = host.World.GetSystem<UIEventSystem>();
        Assert.Same(b.GetComponent<Image>(), es.RaycastTop(new Vector2(540, 960)));
        Assert.Null(es.RaycastTop(new Vector2(540 + 300, 960)));
    }

    /// <summary>
    /// Compares the four numbers within 0.01, as scaling and turning bring in float rounding. A
    /// failure prints both rects whole.
    /// </summary>
    private static void AssertRect(UIRect want, UIRect got)
    {
        Assert.True(MathF.Abs(want.x - got.x) < 0.01f && MathF.Abs(want.y - got.y) < 0.01f
                    && MathF.Abs(want.width - got.width) < 0.01f && MathF.Abs(want.height - got.height) < 0.01f,
            $"expected {want}, got {got}");
    }
}

/// <summary>
/// Tap presses at the named element and returns whether that element got the click, so false means
/// that something else took it.
/// </summary>
public class HitTestTests
{
    [Fact]
    public void The_input_locker_on_top_swallows_a_button_below_until_hidden()
    {
        // The locker is added after the button, which makes it a later sibling and so puts it on
        // top.
        using var host = new GameHost();
        var canvas = NewCanvas();
        var log = new List<string>();
        NewButton("Play", canvas, Vector2.Zero, new(300, 120), log);
        var locker = FullScreenImage("inputLocker", canvas);

        Assert.False(host.Tap("Play"));
        Assert.Empty(log);
        Assert.False(locker.ShouldDraw);      // invisible, yet it swallows

        // Hiding only the locker must be enough to give the button back its clicks; nothing on the
        // button has changed.
        locker.gameObject.SetActive(false);
        Assert.True(host.Tap("Play"));
        Assert.Equal(new[] { "Play" }, log);
    }

    [Fact]
    public void Draw_order_is_sorting_order_then_depth_first_with_later_siblings_on_top()
    {
        // The canvases are made in the reverse of their sorting order, so a list kept in creation
        // order would fail.
        using var host = new GameHost();
        var top = NewCanvas("Top", sortingOrder: 5);
        var bottom = NewCanvas("Bottom", sortingOrder: 0);   // enabled later, still below
        var log = new List<string>();
        NewButton("Low", bottom, Vector2.Zero, new(300, 120), log);
        // The locker is made after the button but moved before it among the siblings. The position
        // in the tree decides what is on top, not the time of creation.
        FullScreenImage("LockerInLowerCanvas", bottom).transform.SetAsFirstSibling();
        // This button sits 300 units above the centre, clear of the one on the lower canvas, so
        // neither tap is disturbed by the other button.
        var high = NewButton("High", top, new(0, 300), new(300, 120), log);
        var cover = FullScreenImage("Cover", high).transform;   // child of High: drawn after it, on top
        cover.SceneObject.GetComponent<RectTransform>()!.Stretch();

        Assert.True(host.Tap("Low"));          // the earlier sibling locker is beneath the button
        Assert.True(host.Tap("High"));         // the cover is a child without a handler: the click bubbles to High
        Assert.Equal(new[] { "Low", "High" }, log);

        var es = host.World.GetSystem<UIEventSystem>();
        var draw = new List<Graphic>();
        // The list runs from back to front, so the last graphic under the pointer is the one a hit
        // test should find first.
        es.GetDrawList(draw);
        Assert.Equal(new[] { "LockerInLowerCanvas", "Low", "High", "Cover" }, draw.Select(g => g.name));
    }

    [Fact]
    public void A_canvas_group_without_raycast_blocking_lets_clicks_through_and_a_non_interactable_one_swallows_them()
    {
        using var host = new GameHost();
        var canvas = NewCanvas();
        var log = new List<string>();
        NewButton("Below", canvas, Vector2.Zero, new(300, 120), log);
        var overlay = FullScreenImage("Overlay", canvas);
        overlay.gameObject.AddComponent<Button>().onClick.AddListener(() => log.Add("Overlay"));
        var group = overlay.gameObject.AddComponent<CanvasGroup>();

        // The overlay button must stay silent too: the empty log shows that the click was
        // swallowed, neither handled above nor passed down.
        group.interactable = false;
        Assert.False(host.Tap("Below"));
        Assert.Empty(log);

        // The group is still non-interactable here; only its raycast blocking changes, and that
        // alone lets the click through to the button below.
        group.blocksRaycasts = false;
        Assert.True(host.Tap("Below"));
        Assert.Equal(new[] { "Below" }, log);
    }

    [Fact]
    public void Disabled_graphics_and_non_targets_take_no_hits()
    {
        // Both images cover the whole canvas and come after the button, so either one would
        // swallow the tap if it still took hits.
        using var host = new GameHost();
        var canvas = NewCanvas();
        var log = new List<string>();
        NewButton("Below", canvas, Vector2.Zero, new(300, 120), log);
        var a = FullScreenImage("Disabled", canvas);
        a.Enabled = false;
        var b = FullScreenImage("NotATarget", canvas);
        b.raycastTarget = false;
        Assert.True(host.Tap("Below"));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        // The alphas of both groups and the image multiply: 0.5 * 0.5 * 0.8 = 0.2. The red channel
        // must stay at 1, as groups fade but do not darken.
        using var host = new GameHost();
        var canvas = NewCanvas();
        var panel = Element("panel", canvas, new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        panel.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = Element("inner", panel, new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        inner.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var img = inner.SceneObject.AddComponent<Image>();
        img.color = new Color(1, 0, 0, 0.8f);
        Assert.Equal(0.2f, img.EffectiveColor.a, 4);
        Assert.Equal(1f, img.EffectiveColor.r);
    }

    [Fact]
    public void Tap_names_a_missing_or_inactive_element_clearly()
    {
        // Both cases throw instead of returning false, so a misspelt name in a test is not
        // mistaken for a click that was blocked.
        using var host = new GameHost();
        var canvas = NewCanvas();
        NewButton("Shop", canvas, Vector2.Zero, new(100, 100)).gameObject.SetActive(false);
        Assert.Contains("'Nope'", Assert.Throws<InvalidOperationException>(() => host.Tap("Nope")).Message);
        Assert.Contains("inactive", Assert.Throws<InvalidOperationException>(() => host.Tap("Shop")).Message);
    }
}

public class ControlTests
{
    [Fact]
    public void A_button_clicks_only_when_released_over_itself()
    {
        // The buttons sit 200 above and 200 below the centre, too far apart for one point to touch
        // both.
        using var host = new GameHost();
        var canvas = NewCanvas();
        var log = new List<string>();
        var a = NewButton("A", canvas, new(0, 200), new(300, 120), log);
        NewButton("B", canvas, new(0, -200), new(300, 120), log);
        Vector2 pa = new(540, 960 + 200), pb = new(540, 960 - 200);

        // The step after the press lets the button take it in before its state is read. The press
        // also shrinks the button to 0.95 of its size.
        host.PointerDown(pa); host.Step();
        Assert.True(a.isPressed);
        Assert.Equal(0.95f, a.rectTransform.visualScale);
        // Releasing over B ends the press on A, but clicks neither: A lost the pointer and B was
        // not the one pressed.
        host.PointerUp(pb); host.Step();
        Assert.Empty(log);
        Assert.False(a.isPressed);

        // All four events wait for a single step, so they must be handled in order within one
        // frame. Leaving the button and coming back before the release still counts as a click.
        host.PointerDown(pb); host.PointerMove(pa); host.PointerMove(pb); host.PointerUp(pb);
        host.Step();
        Assert.Equal(new[] { "B" }, log);

        a.interactable = false;
        // A drag from a point to itself is a press and release in place, which would click A if it
        // were interactable.
        host.Drag(pa, pa, 0.1f);
        Assert.Equal(new[] { "B" }, log);
    }

    [Fact]
    public void A_toggle_flips_once_per_click_and_a_group_keeps_one_on()
    {
        using var host = new GameHost();
        var canvas = NewCanvas();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        // Builds a toggle from a background that takes the hits and a checkmark that shows the
        // state. Toggles are 300 units apart and 100 high, so they do not overlap.
        Toggle Make(string name, float y)
        {
            var rt = Element(name, canvas, new(0.5f, 0.5f), new(0, y), new(100, 100));
            rt.SceneObject.AddComponent<Image>();
            var check = new SceneObject("Checkmark", rt.transform).AddComponent<Image>();
            var t = rt.SceneObject.AddComponent<Toggle>();
            t.graphic = check;
            return t;
        }
        var sound = Make("Sound", 300);
        var changes = new List<bool>();
        sound.onValueChanged.AddListener(changes.Add);

        // A new toggle is on, so the first click reports false and turns the checkmark off.
        Assert.True(host.Tap("Sound"));
        Assert.Equal(new[] { false }, changes);
        Assert.False(sound.graphic!.Enabled);
        host.Tap("Sound");
        Assert.Equal(new[] { false, true }, changes);

        var a = Make("A", 0); var b = Make("B", -300);
        // B is switched off before it joins, as both toggles start on and a group allows only one.
        // Clicking B then turns A off without a click on A.
        a.group = group; b.isOn = false; b.group = group;
        host.Tap("B");
        Assert.True(b.isOn); Assert.False(a.isOn);
        host.Tap("B");                       // the only one on stays on
        Assert.True(b.isOn);
    }

    [Fact]
    public void Slider_drag_clamps_to_its_range_and_moves_fill_and_handle()
    {
        // The slider spans x from 290 to 790, and whole numbers from 0 to 10 make 50 pixels per
        // unit.
        using var host = new GameHost();
        var canvas = NewCanvas();
        var rt = Element("Slider", canvas, new(0.5f, 0.5f), Vector2.Zero, new(500, 60));
        rt.SceneObject.AddComponent<Image>(); // the background takes the hits
        var fillArea = new SceneObject("Fill Area", rt.transform).AddComponent<RectTransform>().Stretch();
        var fill = new SceneObject("Fill", fillArea.transform).AddComponent<RectTransform>();
        fill.sizeDelta = Vector2.Zero;
        fill.SceneObject.AddComponent<Image>();
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        // from the middle far past the right end: clamps at the maximum
        host.Drag(new Vector2(540, 960), new Vector2(1070, 960), 0.2f);
        Assert.Equal(10, slider.value);
        Assert.Equal(1f, fill.anchorMax.X);
        // The press alone already sets a value, before any movement: the middle of the track gives
        // 5.
        Assert.Equal(5, seen[0]);
        Assert.All(seen, v => Assert.True(v >= 0 && v <= 10 && v == MathF.Round(v)));

        // pressed three tenths of the way along, then dragged far past the left end
        seen.Clear();
        // Pressing at x = 440 is 150 of 500 pixels along, so the first value is 3. The drag then
        // ends left of the track and clamps to 0.
        host.Drag(new Vector2(540 - 100, 960), new Vector2(-500, 960), 0.1f);
        Assert.Equal(3f, seen[0]);
        Assert.Equal(0, slider.value);
        slider.value = 42;
        Assert.Equal(10, slider.value);
        // The lower limit now is 2, so -1 becomes 2. The fill shows the share of the range, (2 -
        // 2) / (10 - 2) = 0, and not the raw value.
        slider.minValue = 2;
        slider.value = -1;
        Assert.Equal(2, slider.value);
        Assert.Equal(0f, fill.anchorMax.X);
    }

    /// <summary>
    /// NaN needs its own case: it fails both comparisons of a plain clamp, so it would pass through
    /// and spoil any size worked out from it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_kept_in_zero_to_one(float set, float expected)
    {
        using var host = new GameHost();
        var img = new SceneObject("bar").AddComponent<Image>();
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
    }

    [Theory]
    // a 50 x 100 sprite: in a wide rect it keeps the full height, in a thin one the full width
    [InlineData(200, 100, 75, 0, 50, 100)]
    [InlineData(40, 200, 0, 60, 40, 80)]
    public void Preserve_aspect_centres_the_sprite_shape_in_the_rect(float w, float h, float x, float y, float dw, float dh)
    {
        // The sprite is scaled by the smaller of the two side ratios, and the rest is split
        // evenly. In 40 x 200 that is 40 / 50 = 0.8, giving 40 x 80 with (200 - 80) / 2 = 60
        // below. The zero pivot makes the local rect start at (0, 0), so the margins can be read
        // directly.
        using var host = new GameHost();
        var canvas = NewCanvas();
        var rt = Element("icon", canvas, new(0.5f, 0.5f), Vector2.Zero, new(w, h), pivot: Vector2.Zero);
        var img = rt.SceneObject.AddComponent<Image>();
        img.sprite = new Sprite(new Texture2D(50, 100));
        img.preserveAspect = true;
        Assert.Equal(new UIRect(x, y, dw, dh), img.GetDrawRect());
        img.SetNativeSize();
        Assert.Equal(new Vector2(50, 100), rt.sizeDelta);
    }

    [Fact]
    public void A_fill_tween_past_one_ends_at_one()
    {
        // The target of 2 lies outside the allowed range, so the values the tween writes have to
        // be clamped on the way as well as at the end.
        using var host = new GameHost();
        var img = new SceneObject("bar").AddComponent<Image>();
        img.fillAmount = 0;
        img.FillAmountTo(2f, 0.5f);
        host.RunSeconds(0.25f);
        Assert.InRange(img.fillAmount, 0.01f, 1f);
        host.RunSeconds(0.5f);
        Assert.Equal(1f, img.fillAmount);
    }

    [Fact]
    public void Dropdown_opens_on_click_selects_an_item_and_an_outside_click_only_closes()
    {
        // The caption lies over the dropdown's image, so it is made no raycast target; the click
        // then goes to the image itself.
        using var host = new GameHost();
        var canvas = NewCanvas();
        var rt = Element("Languages", canvas, new(0.5f, 0.5f), Vector2.Zero, new(400, 100));
        rt.SceneObject.AddComponent<Image>();
        var caption = new SceneObject("Label", rt.transform).AddComponent<Text>();
        caption.raycastTarget = false;
        var dd = rt.SceneObject.AddComponent<Dropdown>();
        dd.captionText = caption;
        dd.AddOptions(new[] { "English", "Deutsch", "Español" });
        var picked = new List<string>();
        // The caption is read inside the listener, so the test also demands that it is updated
        // before the event is raised. Listeners may rely on that order.
        dd.onValueChanged.AddListener(i => picked.Add($"{i}:{caption.text}"));
        Assert.Equal("English", caption.text);

        Assert.True(host.Tap("Languages"));
        Assert.True(dd.IsExpanded);
        // Items are named by index and label, which lets the test tap one by name. Indexes start
        // at 0, so Deutsch is 1.
        Assert.True(host.Tap("Item 1: Deutsch"));
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { "1:Deutsch" }, picked);

        host.Tap("Languages");
        // The point is far from the list. The click there closes it but must not change the
        // choice, so the value stays 1.
        var beside = new Vector2(100, 1800);
        host.PointerDown(beside); host.Step(); host.PointerUp(beside); host.Step();
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.value);
        // The object behind the open list is looked for one frame later, which gives its removal
        // time to finish.
        host.Step();
        Assert.Null(host.World.Find("Blocker"));
    }

    [Fact]
    public void A_pointer_surface_reports_down_drag_with_delta_and_up()
    {
        using var host = new GameHost();
        var canvas = NewCanvas();
        var surface = new SceneObject("Steer", canvas.Transform).AddComponent<PointerSurface>().FullScreen();
        var log = new List<string>();
        surface.onPointerDown.AddListener(e => log.Add($"down {e.position.X}"));
        surface.onDrag.AddListener(e => log.Add($"drag {e.position.X} {e.delta.X}"));
        surface.onPointerUp.AddListener(e => log.Add($"up {e.position.X}"));

        // A drag of 2 / 60 s takes two frames, so the 200 pixels arrive as two moves of 100, each
        // with its own delta rather than the distance from the press.
        host.Drag(new Vector2(100, 500), new Vector2(300, 500), 2 / 60f);
        Assert.Equal(new[] { "down 100", "drag 200 100", "drag 300 100", "up 300" }, log);

        surface.Enabled = false;
        // A disabled surface must report nothing, so the log still holds the four entries of the
        // first drag.
        host.Drag(new Vector2(100, 500), new Vector2(300, 500), 1 / 60f);
        Assert.Equal(4, log.Count);
    }
}

/// <summary>
/// Parsing turns marked-up text into runs that carry their own colour, size and style, starting
/// from the label's values; the layout then places these runs in lines.
/// </summary>
public class RichTextTests
{
    [Fact]
    public void Colour_and_bold_tags_make_styled_runs()
    {
        // The arguments after the text are the colour and size outside any tag, so the second run
        // is white again once the colour tag has closed.
        var runs = RichText.Parse("<color=#ff0000>a</color><b>b</b>", Color.White, 40);
        Assert.Equal(2, runs.Count);
        Assert.Equal(("a", Color.Red, false), (runs[0].Text, runs[0].Color, runs[0].Bold));
        Assert.Equal(("b", Color.White, true), (runs[1].Text, runs[1].Color, runs[1].Bold));
    }

    /// <summary>
    /// Tags that are not understood stay in the text as typed, with their closing tags, so a
    /// player's name with angle brackets is not cut. Known tags vanish even when nested.
    /// </summary>
    [Theory]
    [InlineData("<u>x</u>", "<u>x</u>")]                 // unknown tag stays as text
    [InlineData("</b>x", "</b>x")]                       // closing what is not open
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=nosuch>x</color>", "<color=nosuch>x</color>")]
    [InlineData("<b>x<i>y</i></b>z", "xyz")]
    [InlineData("1 <size=20>2</size>", "1 2")]
    public void Markup_is_stripped_only_where_understood(string text, string plain)
        => Assert.Equal(plain, RichText.Strip(text));

    [Fact]
    public void A_colour_tag_replaces_the_label_colour_rather_than_tinting_it()
    {
        // The label is black because multiplying by black would turn the red run black as well.
        // Red coming through shows that the tag's colour stands alone.
        using var host = new GameHost();
        var t = new SceneObject("label").AddComponent<Text>();
        t.color = Color.Black;
        t.text = "x<color=#ff0000>y</color>";
        var runs = t.GetRuns();
        Assert.Equal(Color.Black, runs[0].Color);
        Assert.Equal(Color.Red, t.Effective(runs[1].Color));
    }

    [Fact]
    public void Nested_tags_combine_and_close_in_turn()
    {
        // The inner run keeps the yellow and the size 60 of the tags around it and adds italics.
        // After they close, the last run is back at black and 40.
        var runs = RichText.Parse("<color=yellow><size=60>Big <i>it</i></size></color> end", Color.Black, 40);
        Assert.Equal(new[] { "Big ", "it", " end" }, runs.Select(r => r.Text));
        Assert.Equal(new[] { 60f, 60f, 40f }, runs.Select(r => r.Size));
        Assert.Equal(Color.Hex("#FFFF00"), runs[1].Color);
        Assert.True(runs[1].Italic);
        Assert.Equal(Color.Black, runs[2].Color);
    }

    [Fact]
    public void Layout_wraps_words_and_best_fit_shrinks_to_the_rect()
    {
        // "aaaa bbbb cccc dddd" is 19 letters, or 209 units of the 220 available. The next word
        // would make it 24 letters, so it wraps, and the space at the break belongs to neither
        // line.
        using var host = new GameHost();
        var canvas = NewCanvas();
        var rt = Element("label", canvas, new(0.5f, 0.5f), Vector2.Zero, new(220, 200));
        var t = rt.SceneObject.AddComponent<Text>();
        t.fontSize = 20; // 11 units a letter estimated: 20 letters a line
        t.text = "aaaa bbbb cccc dddd eeee";
        var l = t.GetLayout();
        Assert.Equal(new[] { "aaaa bbbb cccc dddd", "eeee" }, l.Lines.Select(x => string.Concat(x.Runs.Select(r => r.Run.Text))));

        // Best fit ignores the font size of 20 and looks between 5 and 100. At 0.55 units per
        // point, the seven letters fill 220 units near size 57, so a result above 40 shows that it
        // grew as far as the width allows, not just that it fits.
        t.resizeTextForBestFit = true; t.resizeTextMaxSize = 100; t.resizeTextMinSize = 5;
        t.text = "Loading";
        var fit = t.GetLayout();
        Assert.True(fit.Width <= 220 && fit.Height <= 200, $"{fit.Width} x {fit.Height} at {fit.FontSize}");
        Assert.True(fit.FontSize > 40);
        Assert.Single(fit.Lines);
    }

    [Fact]
    public void A_layout_laid_out_again_in_place_matches_a_fresh_one()
    {
        using var host = new GameHost();
        var canvas = NewCanvas();
        var rt = Element("label", canvas, new(0.5f, 0.5f), Vector2.Zero, new(220, 200));
        var t = rt.SceneObject.AddComponent<Text>();
        t.fontSize = 20;
        t.alignment = TextAnchor.MiddleCenter;
        // Joins the runs of each line, so that line breaks can be compared as plain strings.
        static string[] Lines(TextLayout l) => l.Lines.Select(x => string.Concat(x.Runs.Select(r => r.Run.Text))).ToArray();
        // The order of the texts matters: a long one is followed by a short one, then styled text
        // with a forced break, then nothing. Lines or runs left over from the text before would
        // show up against the fresh layout.
        foreach (var text in new[] { "aaaa bbbb cccc dddd eeee", "ffff", "<b>aaaa</b> bbbb cccc dddd\nx", "" })
        {
            t.text = text;
            var reused = t.GetLayout();
            var fresh = TextLayout.Build(t, rt.rect);
            Assert.Equal(Lines(fresh), Lines(reused));
            Assert.Equal((fresh.Width, fresh.Height, fresh.FontSize), (reused.Width, reused.Height, reused.FontSize));
            Assert.Equal(fresh.Lines.Select(l => (l.Top, l.Width, l.Height)), reused.Lines.Select(l => (l.Top, l.Width, l.Height)));
            // Positions, widths and boldness are compared run by run, since leftover styling could
            // hide behind lines whose text is the same.
            Assert.Equal(fresh.Lines.SelectMany(l => l.Runs.Select(r => (r.X, r.Width, r.Run.Bold))), reused.Lines.SelectMany(l => l.Runs.Select(r => (r.X, r.Width, r.Run.Bold))));
        }
    }
}
