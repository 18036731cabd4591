using System.Numerics;

namespace Shoal.Platform;

// Input as a player gives it: events are queued and take effect at the next Step; Drag and
// Tap run the frames they need themselves.
public sealed partial class GameHost
{
    public InputSystem InputSystem => World.GetSystem<InputSystem>();

    /// <summary>A point given as fractions of the screen (0..1, y from the bottom) in pixels.</summary>
    public Vector2 FractionToPixels(Vector2 fraction) => new(fraction.X * World.ScreenWidth, fraction.Y * World.ScreenHeight);

    public void PointerDown(Vector2 px, int pointerId = 0) => InputSystem.PushPointerDown(px, pointerId);
    public void PointerMove(Vector2 px, int pointerId = 0) => InputSystem.PushPointerMove(px, pointerId);
    public void PointerUp(Vector2 px, int pointerId = 0) => InputSystem.PushPointerUp(px, pointerId);

    public void PointerDownFraction(float x, float y, int pointerId = 0) => PointerDown(FractionToPixels(new Vector2(x, y)), pointerId);
    public void PointerMoveFraction(float x, float y, int pointerId = 0) => PointerMove(FractionToPixels(new Vector2(x, y)), pointerId);
    public void PointerUpFraction(float x, float y, int pointerId = 0) => PointerUp(FractionToPixels(new Vector2(x, y)), pointerId);

    /// <summary>The back key, pressed for one frame from the next Step.</summary>
    public void BackKey() => InputSystem.PushBackKey();

    /// <summary>
    /// Presses at <paramref name="from"/>, moves evenly to <paramref name="to"/> over
    /// <paramref name="seconds"/> (one move a frame) and lifts there; runs those frames.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, float seconds, int pointerId = 0)
    {
        int moves = Math.Max(1, (int)Math.Ceiling(seconds / FixedStep - 1e-4));
        PointerDown(from, pointerId);
        Step();
        for (int i = 1; i <= moves; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)moves), pointerId);
            Step();
        }
        PointerUp(to, pointerId);
        Step();
    }

    public void DragFraction(Vector2 from, Vector2 to, float seconds, int pointerId = 0)
        => Drag(FractionToPixels(from), FractionToPixels(to), seconds, pointerId);

    /// <summary>
    /// Taps the centre of the active UI element named <paramref name="name"/> through the same
    /// hit testing as a finger (down one frame, up the next). True when the click reached that
    /// element (its own click handler, one above it, or one inside it); false when something on
    /// top took it or nothing there clicks.
    /// </summary>
    public bool Tap(string name)
    {
        World.MakeCurrent();
        RectTransform? rt = null;
        bool exists = false;
        foreach (var o in World.Objects)
        {
            if (o.IsDestroyed || o.Name != name) continue;
            exists = true;
            if (o.ActiveInHierarchy && o.GetComponent<RectTransform>() is { } r) { rt = r; break; }
        }
        if (rt == null)
        {
            var other = World.Find(name);
            throw new InvalidOperationException(
                !exists ? $"Cannot tap '{name}': no object of that name."
                : other != null ? $"Cannot tap '{name}': it has no RectTransform, so it is not a UI element."
                : $"Cannot tap '{name}': the object exists but is inactive.");
        }
        var obj = rt.SceneObject;
        var at = rt.ScreenCenter;
        var ui = World.GetSystem<UIEventSystem>();
        int before = ui.ClickCount;
        PointerDown(at);
        Step();
        PointerUp(at);
        Step();
        if (ui.ClickCount == before || ui.LastClicked is not { } clicked) return false;
        return ReferenceEquals(clicked, obj) || obj.Transform.IsChildOf(clicked.Transform) || clicked.Transform.IsChildOf(obj.Transform);
    }
}
