using System.Numerics;

namespace Shoal.Desktop;

/// <summary>Where pointer events go: the game's input system, or a test's recorder.</summary>
public interface IPointerSink
{
    void PointerDown(Vector2 screen);
    void PointerMove(Vector2 screen);
    void PointerUp(Vector2 screen);
}

/// <summary>
/// The mouse as the finger: the left button's press, drag and release, in game screen pixels
/// (origin bottom-left, y up) measured inside the letterboxed view. A press on the bars beside
/// the view is a finger too, outside the screen's width: no button is there, but it steers.
/// </summary>
public sealed class PointerTranslator
{
    private bool down;
    private Vector2 last;

    public bool IsDown => down;

    /// <summary>Window mouse position (top-left origin) to game screen pixels.</summary>
    public static Vector2 ToScreen(Vector2 mouse, ViewRect view)
        => new(mouse.X - view.X, view.Y + view.Height - mouse.Y);

    public void Update(IPointerSink sink, Vector2 mouse, bool pressed, bool held, bool released, ViewRect view)
    {
        var p = ToScreen(mouse, view);
        if (pressed && !down)
        {
            // Above or below the view is outside the game; beside it, on a wide window, it steers.
            if (mouse.Y < view.Y || mouse.Y >= view.Y + view.Height) return;
            down = true;
            last = p;
            sink.PointerDown(p);
            if (released) { down = false; sink.PointerUp(p); }
            return;
        }
        if (!down) return;
        if (p != last) { last = p; sink.PointerMove(p); }
        if (released || !held) { down = false; sink.PointerUp(p); }
    }
}
