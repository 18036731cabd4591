using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// A list of callbacks fired together (a button's click, a toggle's change). A listener that
/// throws is logged and the others still run, unless the world rethrows (tests).
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    // Made when the listeners change rather than at the first call, which may come mid-run (a drag).
    private Action[] snapshot = [];

    public int ListenerCount => listeners.Count;
    public void AddListener(Action a) { listeners.Add(a); snapshot = listeners.ToArray(); }
    public void RemoveListener(Action a) { if (listeners.Remove(a)) snapshot = listeners.ToArray(); }
    public void RemoveAllListeners() { listeners.Clear(); snapshot = []; }

    public void Invoke()
    {
        // A listener may add or remove listeners; this call runs the list as it was.
        var list = snapshot;
        foreach (var a in list) UIEventCall.Run(a);
    }
}

/// <summary>A list of callbacks taking one argument (a slider's value, a drop-down's index).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    // Made when the listeners change rather than at the first call, which may come mid-run (a drag).
    private Action<T>[] snapshot = [];

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> a) { listeners.Add(a); snapshot = listeners.ToArray(); }
    public void RemoveListener(Action<T> a) { if (listeners.Remove(a)) snapshot = listeners.ToArray(); }
    public void RemoveAllListeners() { listeners.Clear(); snapshot = []; }

    public void Invoke(T value)
    {
        var list = snapshot;
        foreach (var a in list) UIEventCall.Run(a, value);
    }
}

internal static class UIEventCall
{
    public static void Run(Action a)
    {
        if (World.CurrentOrNull?.RethrowExceptions ?? true) { a(); return; }
        try { a(); } catch (Exception e) { Log.Error($"UI listener: {e}"); }
    }

    public static void Run<T>(Action<T> a, T v)
    {
        if (World.CurrentOrNull?.RethrowExceptions ?? true) { a(v); return; }
        try { a(v); } catch (Exception e) { Log.Error($"UI listener: {e}"); }
    }
}

/// <summary>One pointer's state as the UI handlers see it; positions in screen pixels, y up.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Vector2 position;
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>The topmost graphic's object under the pointer at this event, if any.</summary>
    public SceneObject? hitObject;
    /// <summary>The object whose handler took the press (receives up and click).</summary>
    public SceneObject? pointerPress;
    /// <summary>The object whose handler receives drags.</summary>
    public SceneObject? pointerDrag;
    public bool dragging;
    public bool isDown;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Released over the same handler that took the press.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
