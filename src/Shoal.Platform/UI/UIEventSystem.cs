using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// Hit testing and pointer dispatch for the world's canvases. Draw order, which is also hit
/// order reversed: canvases by ascending sorting order (ties in order of enabling), each one's
/// tree depth-first, a parent before its children, earlier siblings before later ones, and on
/// one object its graphics in component order. A press goes to the handler on or above the
/// topmost graphic under the pointer that takes hits; that handler gets the drags and the
/// release, and the click when the release lands on the same click handler.
/// </summary>
public sealed class UIEventSystem : WorldSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private readonly List<Graphic> scratch = new();
    private readonly List<Pointer> pointers = new();
    private int registrations;

    private sealed class Pointer
    {
        public readonly PointerEventData data = new();
        public Component? press, click, drag, up;
    }

    /// <summary>The object of the last click handler that fired, and how many clicks have fired so far.</summary>
    public SceneObject? LastClicked { get; private set; }
    public int ClickCount { get; private set; }

    protected internal override void Step(FramePhase phase) { }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationIndex = registrations++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Enabled root canvases in draw order.</summary>
    public IReadOnlyList<Canvas> GetCanvases()
    {
        sorted.Clear();
        foreach (var c in canvases)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.isRootCanvas) continue;
            // Insertion keeps ties in order of enabling.
            int i = sorted.Count;
            while (i > 0 && Later(sorted[i - 1], c)) i--;
            sorted.Insert(i, c);
        }
        return sorted;
    }

    private static bool Later(Canvas a, Canvas b)
        => a.sortingOrder > b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.registrationIndex > b.registrationIndex);

    /// <summary>Every enabled graphic on an active object under an enabled canvas, back to front.</summary>
    public void GetDrawList(List<Graphic> into)
    {
        into.Clear();
        GetCanvases();
        for (int i = 0; i < sorted.Count; i++) Collect(sorted[i].Transform, into); // by index: no boxed enumerator
    }

    private static void Collect(Transform t, List<Graphic> into)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], into);
    }

    /// <summary>The topmost graphic that takes a hit at <paramref name="screenPx"/>, or null.</summary>
    public Graphic? RaycastTop(Vector2 screenPx)
    {
        GetDrawList(scratch);
        for (int i = scratch.Count - 1; i >= 0; i--)
            if (scratch[i].Raycast(screenPx)) return scratch[i];
        return null;
    }

    /// <summary>All graphics hit at <paramref name="screenPx"/>, topmost first.</summary>
    public void RaycastAll(Vector2 screenPx, List<Graphic> into)
    {
        into.Clear();
        GetDrawList(scratch);
        for (int i = scratch.Count - 1; i >= 0; i--)
            if (scratch[i].Raycast(screenPx)) into.Add(scratch[i]);
    }

    public bool IsPointerOverUI(Vector2 screenPx) => RaycastTop(screenPx) != null;

    /// <summary>The first enabled component implementing <typeparamref name="T"/> on <paramref name="from"/> or above it.</summary>
    public static Component? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return comps[i];
        }
        return null;
    }

    private Pointer Get(int id)
    {
        foreach (var p in pointers) if (p.data.pointerId == id) return p;
        var n = new Pointer();
        n.data.pointerId = id;
        pointers.Add(n);
        return n;
    }

    private static bool Live(Component? c) => c != null && c.IsActiveAndEnabled;

    public void PointerDown(int pointerId, Vector2 screenPx)
    {
        var p = Get(pointerId);
        if (p.data.isDown) Release(p, p.data.position, click: false); // a lost release: close the old press first
        var e = p.data;
        e.isDown = true;
        e.position = e.pressPosition = screenPx;
        e.delta = Vector2.Zero;
        e.dragging = false;
        var hit = RaycastTop(screenPx)?.SceneObject;
        e.hitObject = hit;
        var down = FindHandler<IPointerDownHandler>(hit);
        p.click = FindHandler<IPointerClickHandler>(hit);
        p.drag = FindHandler<IDragHandler>(hit);
        p.press = down ?? p.click;
        p.up = FindHandler<IPointerUpHandler>(p.press?.SceneObject);
        e.pointerPress = p.press?.SceneObject;
        e.pointerDrag = p.drag?.SceneObject;
        if (down is IPointerDownHandler h) h.OnPointerDown(e);
    }

    public void PointerMove(int pointerId, Vector2 screenPx)
    {
        var p = Get(pointerId);
        var e = p.data;
        e.delta = screenPx - e.position;
        e.position = screenPx;
        if (!e.isDown || p.drag == null || e.delta == Vector2.Zero) return;
        if (!e.dragging)
        {
            e.dragging = true;
            if (FindHandler<IBeginDragHandler>(p.drag.SceneObject) is IBeginDragHandler b) b.OnBeginDrag(e);
        }
        if (Live(p.drag) && p.drag is IDragHandler d) d.OnDrag(e);
    }

    public void PointerUp(int pointerId, Vector2 screenPx) => Release(Get(pointerId), screenPx, click: true);

    private void Release(Pointer p, Vector2 screenPx, bool click)
    {
        var e = p.data;
        if (!e.isDown) return;
        e.delta = screenPx - e.position;
        e.position = screenPx;
        e.isDown = false;
        var hit = RaycastTop(screenPx)?.SceneObject;
        e.hitObject = hit;
        if (Live(p.up) && p.up is IPointerUpHandler u) u.OnPointerUp(e);
        var clickNow = FindHandler<IPointerClickHandler>(hit);
        if (click && clickNow != null && ReferenceEquals(clickNow, p.click) && clickNow is IPointerClickHandler c)
        {
            LastClicked = clickNow.SceneObject;
            ClickCount++;
            c.OnPointerClick(e);
        }
        if (e.dragging)
        {
            e.dragging = false;
            if (p.drag != null && FindHandler<IEndDragHandler>(p.drag.SceneObject) is IEndDragHandler end) end.OnEndDrag(e);
        }
        p.press = p.click = p.drag = p.up = null;
        e.pointerPress = e.pointerDrag = null;
    }

    /// <summary>Releases every held pointer where it is, without clicks (focus lost, scene change).</summary>
    public void CancelAll()
    {
        foreach (var p in pointers.ToArray())
            if (p.data.isDown) Release(p, p.data.position, click: false);
    }
}
