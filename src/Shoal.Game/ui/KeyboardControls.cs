using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.UI;

/// <summary>
/// Space and Enter as the finger's other gestures: the end swipe when it is armed, otherwise a
/// tap on the screen's focused button, the first of <see cref="FocusOrder"/> that is shown and
/// not covered. The tap goes through the same hit testing as a finger.
/// </summary>
public class KeyboardControls : Component
{
    /// <summary>The button a key press means on each screen, most modal first.</summary>
    public static readonly string[] FocusOrder =
    {
        "ResumeBot", "ResetNoBot", "CancleQuitBot", "LanguageCloseBot", "SettingsCloseBot",
        "NextBot", "RetryBot", "CloseSharkShopBot", "PlayBot", "TutorialBot",
    };

    /// <summary>A pointer of its own, so a mouse held at the same time is not disturbed.</summary>
    public const int KeyPointer = 9;

    private Vector2? pendingUp;

    protected override void Update()
    {
        var input = World.GetSystem<InputSystem>();
        if (pendingUp is { } up) { input.PushPointerUp(up, KeyPointer); pendingUp = null; }
        if (!Input.GetKeyDown(KeyCode.Return) && !Input.GetKeyDown(KeyCode.Space)) return;
        var swipe = SwipeInputReader.Instance;
        if (swipe != null && !swipe.IsDestroyed && swipe.isTriggered && FocusPause.Instance?.IsPaused != true)
        {
            swipe.Swipe();
            return;
        }
        if (Focused(World) is not { } target) return;
        var at = target.ScreenCenter;
        input.PushPointerDown(at, KeyPointer);
        pendingUp = at;
    }

    /// <summary>The button a key press would tap now, or null.</summary>
    public static RectTransform? Focused(World world)
    {
        var ui = world.GetSystem<UIEventSystem>();
        foreach (var name in FocusOrder)
        {
            var rt = UiLookup.Find(world, name);
            if (rt == null) continue;
            if (rt.GetComponent<Selectable>() is { } sel && !sel.interactable) continue;
            var hit = ui.RaycastTop(rt.ScreenCenter);
            if (hit != null && (ReferenceEquals(hit.SceneObject, rt.SceneObject) || hit.transform.IsChildOf(rt.transform))) return rt;
        }
        return null;
    }
}
