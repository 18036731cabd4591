/*
 * Checks how pointer and key events pushed into a test host become per-frame input state. Each
 * test pushes its events first, calls Step so that a frame takes them in, and then reads the
 * static input facade, so an assertion describes the latest step. Events pushed after a step stay
 * unseen until the next one.
 */
using System.Numerics;
using Shoal.Platform;
using Shoal.Tests.Platform.UI;
using InputFacade = Shoal.Platform.Input;

namespace Shoal.Tests.Platform.Input;

public class InputTests
{
    [Fact]
    public void Pointer_state_lasts_for_its_frame()
    {
        using var host = new GameHost();
        host.PointerDown(new Vector2(10, 20));
        host.Step();
        Assert.True(InputFacade.GetMouseButtonDown(0));
        Assert.True(InputFacade.GetMouseButton(0));
        Assert.Equal(new Vector3(10, 20, 0), InputFacade.mousePosition);
        Assert.Equal(TouchPhase.Began, InputFacade.GetTouch(0).phase);

        host.PointerMove(new Vector2(15, 20));
        host.Step();
        Assert.False(InputFacade.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Moved, InputFacade.GetTouch(0).phase);
        // The delta is measured against the position at the previous step: x went from 10 to 15,
        // so it is (5, 0).
        Assert.Equal(new Vector2(5, 0), InputFacade.GetTouch(0).deltaPosition);

        host.PointerUp(new Vector2(15, 20));
        host.Step();
        Assert.True(InputFacade.GetMouseButtonUp(0));
        Assert.False(InputFacade.GetMouseButton(0));
        // No event is pushed here: an empty frame is what clears the release edge and drops the
        // touch.
        host.Step();
        Assert.False(InputFacade.GetMouseButtonUp(0));
        Assert.Equal(0, InputFacade.touchCount);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Multi_touch_off_ignores_a_second_pointer(bool multi, int touches)
    {
        using var host = new GameHost();
        var canvas = UITestKit.NewCanvas();
        var surface = new SceneObject("Steer", canvas.Transform).AddComponent<PointerSurface>().FullScreen();
        int downs = 0;
        surface.onPointerDown.AddListener(_ => downs++);
        InputFacade.multiTouchEnabled = multi;

        host.PointerDown(new Vector2(100, 100), pointerId: 0);
        host.PointerDown(new Vector2(900, 100), pointerId: 1);
        host.Step();
        Assert.Equal(touches, InputFacade.touchCount);
        Assert.Equal(touches, downs);

        // the ignored finger's release must not lift the first one
        host.PointerUp(new Vector2(900, 100), pointerId: 1);
        // Pointer 0 has had no release, so both the mouse state and the surface's hold must
        // outlast this step.
        host.Step();
        Assert.True(InputFacade.GetMouseButton(0));
        Assert.True(surface.isHeld);
    }

    [Fact]
    public void The_back_key_is_down_for_one_frame()
    {
        using var host = new GameHost();
        host.BackKey();
        host.Step();
        Assert.True(InputFacade.GetKeyDown(KeyCode.Escape));
        Assert.True(InputFacade.anyKeyDown);
        // No release was pushed. The step by itself turns the press into a key-up, and the one
        // after it clears the key.
        host.Step();
        Assert.False(InputFacade.GetKeyDown(KeyCode.Escape));
        Assert.True(InputFacade.GetKeyUp(KeyCode.Escape));
        host.Step();
        Assert.False(InputFacade.GetKey(KeyCode.Escape));
        Assert.False(InputFacade.anyKey);
    }

    [Fact]
    public void Events_pushed_from_another_thread_arrive_in_order()
    {
        using var host = new GameHost();
        var input = host.InputSystem;
        var t = new Thread(() =>
        {
            input.PushPointerDown(new Vector2(1, 1));
            for (int i = 2; i <= 50; i++) input.PushPointerMove(new Vector2(i, 1));
        });
        // Joining before the step puts all 50 events into one frame.
        t.Start(); t.Join();
        host.Step();
        Assert.Equal(new Vector2(50, 1), InputFacade.GetTouch(0).position);
        // The press at x = 1 and the last move to x = 50 share a frame, so the delta spans all the
        // moves: 50 - 1 = 49.
        Assert.Equal(new Vector2(49, 0), InputFacade.GetTouch(0).deltaPosition);
    }
}
