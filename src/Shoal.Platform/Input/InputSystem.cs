using System.Collections.Concurrent;
using System.Numerics;

namespace Shoal.Platform;

public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete,
    UpArrow, DownArrow, RightArrow, LeftArrow,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>Where a host or a script sends the player's input: the input system, or a recorder in front of it.</summary>
public interface IInputSink
{
    void PushPointerDown(Vector2 px, int pointerId = 0);
    void PushPointerMove(Vector2 px, int pointerId = 0);
    void PushPointerUp(Vector2 px, int pointerId = 0);
    void PushKeyDown(KeyCode key);
    void PushKeyUp(KeyCode key);
    void PushKeyTap(KeyCode key);
    void PushBackKey();
}

/// <summary>One finger (or the mouse) as seen this frame; positions in screen pixels, y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>
/// Turns injected pointer and key events into per-frame input state and UI dispatch. Any thread
/// may push (the desktop window, a script player, tests); the queue is drained at the start of
/// each frame, in order, on the world's thread. Pointer positions are screen pixels with the
/// origin at the bottom-left and y up: a host whose window counts y downwards flips it first.
/// </summary>
public sealed class InputSystem : WorldSystem, IInputSink
{
    private enum Kind { Down, Move, Up, KeyDown, KeyUp, KeyTap, CancelAll }

    private readonly struct Event
    {
        public Event(Kind kind, int id, Vector2 pos, KeyCode key) { Kind = kind; Id = id; Pos = pos; Key = key; }
        public Kind Kind { get; }
        public int Id { get; }
        public Vector2 Pos { get; }
        public KeyCode Key { get; }
    }

    private const int KeyCount = (int)KeyCode.RightAlt + 1;
    private readonly ConcurrentQueue<Event> queue = new();
    private readonly bool[] held = new bool[KeyCount], down = new bool[KeyCount], up = new bool[KeyCount], tapped = new bool[KeyCount];
    private readonly List<Touch> touches = new();
    private readonly List<int> ignored = new();
    private int primaryId = -1;
    private bool mouseDown, mouseUp, mouseHeld;
    private Vector2 mousePos;

    /// <summary>Runs before other input-phase systems so they see this frame's state.</summary>
    public override int Order => -1000;

    /// <summary>When false, only the first finger counts: others are ignored until it lifts (and after).</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    // ---- pushing (any thread) --------------------------------------------------------------

    public void PushPointerDown(Vector2 px, int pointerId = 0) => queue.Enqueue(new Event(Kind.Down, pointerId, px, KeyCode.None));
    public void PushPointerMove(Vector2 px, int pointerId = 0) => queue.Enqueue(new Event(Kind.Move, pointerId, px, KeyCode.None));
    public void PushPointerUp(Vector2 px, int pointerId = 0) => queue.Enqueue(new Event(Kind.Up, pointerId, px, KeyCode.None));
    public void PushKeyDown(KeyCode key) => queue.Enqueue(new Event(Kind.KeyDown, 0, default, key));
    public void PushKeyUp(KeyCode key) => queue.Enqueue(new Event(Kind.KeyUp, 0, default, key));
    /// <summary>A press that is released by itself after one frame.</summary>
    public void PushKeyTap(KeyCode key) => queue.Enqueue(new Event(Kind.KeyTap, 0, default, key));
    /// <summary>The device back key (Escape on the desktop).</summary>
    public void PushBackKey() => PushKeyTap(KeyCode.Escape);
    /// <summary>Lifts every finger without clicks and lets go of every key (the window lost focus).</summary>
    public void PushCancelAll() => queue.Enqueue(new Event(Kind.CancelAll, 0, default, KeyCode.None));

    // ---- this frame's state ----------------------------------------------------------------

    public IReadOnlyList<Touch> Touches => touches;
    public bool MouseButtonDown => mouseDown;
    public bool MouseButton => mouseHeld;
    public bool MouseButtonUp => mouseUp;
    public Vector2 MousePosition => mousePos;
    public bool GetKey(KeyCode k) => Valid(k) && held[(int)k];
    public bool GetKeyDown(KeyCode k) => Valid(k) && down[(int)k];
    public bool GetKeyUp(KeyCode k) => Valid(k) && up[(int)k];
    public bool AnyKey { get { if (mouseHeld) return true; foreach (var h in held) if (h) return true; return false; } }
    public bool AnyKeyDown { get { if (mouseDown) return true; foreach (var d in down) if (d) return true; return false; } }

    private static bool Valid(KeyCode k) => k > KeyCode.None && (int)k < KeyCount;

    protected internal override void Step(FramePhase phase)
    {
        if (phase != FramePhase.Input) return;
        BeginFrame();
        var ui = World.GetSystem<UIEventSystem>();
        while (queue.TryDequeue(out var e)) Apply(e, ui);
    }

    private void BeginFrame()
    {
        Array.Clear(down); Array.Clear(up);
        for (int k = 0; k < KeyCount; k++)
            if (tapped[k]) { tapped[k] = false; held[k] = false; up[k] = true; }
        mouseDown = mouseUp = false;
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) { touches.RemoveAt(i); continue; }
            t.phase = TouchPhase.Stationary;
            t.deltaPosition = Vector2.Zero;
            touches[i] = t;
        }
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].fingerId == id && touches[i].phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return i;
        return -1;
    }

    private int LiveCount()
    {
        int n = 0;
        foreach (var t in touches) if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) n++;
        return n;
    }

    private void Apply(Event e, UIEventSystem ui)
    {
        switch (e.Kind)
        {
            case Kind.Down:
            {
                if (IndexOf(e.Id) >= 0) Lift(e.Id, e.Pos, ui, TouchPhase.Canceled); // its release was lost
                if (!MultiTouchEnabled && LiveCount() > 0) { if (!ignored.Contains(e.Id)) ignored.Add(e.Id); return; }
                ignored.Remove(e.Id);
                touches.Add(new Touch { fingerId = e.Id, position = e.Pos, phase = TouchPhase.Began });
                if (primaryId < 0)
                {
                    primaryId = e.Id;
                    mouseDown = mouseHeld = true;
                    mousePos = e.Pos;
                }
                ui.PointerDown(e.Id, e.Pos);
                break;
            }
            case Kind.Move:
            {
                if (ignored.Contains(e.Id)) return;
                if (e.Id == primaryId || primaryId < 0) mousePos = e.Pos; // the mouse moves without a button, too
                int i = IndexOf(e.Id);
                if (i < 0) return;
                var t = touches[i];
                t.deltaPosition += e.Pos - t.position;
                t.position = e.Pos;
                if (t.phase == TouchPhase.Stationary) t.phase = TouchPhase.Moved;
                touches[i] = t;
                ui.PointerMove(e.Id, e.Pos);
                break;
            }
            case Kind.Up:
                if (ignored.Remove(e.Id)) return;
                Lift(e.Id, e.Pos, ui, TouchPhase.Ended);
                break;
            case Kind.KeyDown:
                if (!Valid(e.Key)) return;
                if (!held[(int)e.Key]) down[(int)e.Key] = true;
                held[(int)e.Key] = true;
                break;
            case Kind.KeyUp:
                if (!Valid(e.Key) || !held[(int)e.Key]) return;
                held[(int)e.Key] = false;
                up[(int)e.Key] = true;
                break;
            case Kind.KeyTap:
                if (!Valid(e.Key)) return;
                down[(int)e.Key] = true;
                held[(int)e.Key] = true;
                tapped[(int)e.Key] = true;
                break;
            case Kind.CancelAll:
                ignored.Clear();
                for (int i = touches.Count - 1; i >= 0; i--)
                    if (touches[i].phase is not (TouchPhase.Ended or TouchPhase.Canceled)) Lift(touches[i].fingerId, touches[i].position, null, TouchPhase.Canceled);
                ui.CancelAll();
                for (int k = 0; k < KeyCount; k++)
                    if (held[k]) { held[k] = false; tapped[k] = false; up[k] = true; }
                break;
        }
    }

    private void Lift(int id, Vector2 pos, UIEventSystem? ui, TouchPhase how)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        var t = touches[i];
        t.deltaPosition += pos - t.position;
        t.position = pos;
        t.phase = how;
        touches[i] = t;
        if (id == primaryId)
        {
            primaryId = -1;
            mouseHeld = false;
            mouseUp = true;
            mousePos = pos;
        }
        ui?.PointerUp(id, pos);
    }
}

/// <summary>Static view of the current world's input for this frame, as game code reads it.</summary>
public static class Input
{
    private static InputSystem S => World.Current.GetSystem<InputSystem>();

    public static bool multiTouchEnabled { get => S.MultiTouchEnabled; set => S.MultiTouchEnabled = value; }

    /// <summary>Only button 0 exists: the mouse, or the first finger.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && S.MouseButtonDown;
    public static bool GetMouseButton(int button) => button == 0 && S.MouseButton;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.MouseButtonUp;
    public static Vector3 mousePosition { get { var p = S.MousePosition; return new Vector3(p.X, p.Y, 0); } }

    public static int touchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool anyKey => S.AnyKey;
    public static bool anyKeyDown => S.AnyKeyDown;
}
