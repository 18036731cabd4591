using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// Rigid bodies and trigger contacts, stepped in the frame's contact phase: free bodies move
/// first, then overlaps are found and <c>OnTriggerEnter</c> goes out.
///
/// A pair reports when its overlap starts (once; again only after the two have separated), if
/// at least one collider is a trigger and at least one has a rigid body on its object or a
/// parent (two colliders of the same body never pair). Each side hears it on every component
/// of the collider's object (disabled components too, so a reaction can switch itself on), and
/// also on the body's object when the body sits on a parent. A collider disabled or made
/// inactive by an earlier reaction in the same frame gets no further reports that frame.
///
/// Broad phase: sort and sweep along the axis where colliders spread most. The sorted order is
/// kept between frames, so the sort is nearly linear; no allocation per frame once warm.
/// </summary>
public sealed class PhysicsSystem : WorldSystem
{
    private struct Entry
    {
        public Collider C;
        public Aabb Box;
        public float Min, Max;
        public bool Live;
    }

    private readonly List<Collider> colliders = new();
    // Room for a level's bodies from the start: a list that grows as sharks wake mid-run makes garbage.
    private readonly List<Rigidbody> bodies = new(256);
    private Entry[] entries = new Entry[64];   // kept sorted by Min between frames
    private int entryCount;
    private int[] active = new int[16];
    // Sized ahead, as the bodies are: a set that grows when a crowd first touches makes garbage mid-run.
    private readonly List<(Collider a, Collider b)> enters = new(64);
    private HashSet<long> previous = new(256);
    private HashSet<long> current = new(256);
    private int nextId;
    private int stamp;
    private int axis = 2;
    private bool compactColliders, compactBodies;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>The live colliders (for debug drawing and queries).</summary>
    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    internal void Add(Collider c)
    {
        c.id = nextId++;
        colliders.Add(c);
        if (entryCount == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        entries[entryCount++] = new Entry { C = c, Min = float.MaxValue, Max = float.MaxValue };
    }
    internal void Remove(Collider c) { c.removed = true; compactColliders = true; }
    internal void Add(Rigidbody b) => bodies.Add(b);
    internal void Remove(Rigidbody b) { b.removed = true; compactBodies = true; }

    protected internal override void Step(FramePhase phase)
    {
        if (phase != FramePhase.Contacts) return;
        Simulate(World.Clock.DeltaTime);
        FindContacts();
        Dispatch();
    }

    /// <summary>Integrates the free bodies by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (compactBodies)
        {
            // In place, without a predicate: the first one made would be garbage in the middle of a run.
            int w = 0;
            for (int r = 0; r < bodies.Count; r++) if (!bodies[r].removed) bodies[w++] = bodies[r];
            bodies.RemoveRange(w, bodies.Count - w);
            compactBodies = false;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.removed && !b.IsDestroyed) b.Integrate(dt, Gravity);
        }
    }

    private void FindContacts()
    {
        if (compactColliders) Compact();
        stamp++;
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        int liveCount = 0;
        for (int i = 0; i < entryCount; i++)
        {
            ref var e = ref entries[i];
            var c = e.C;
            // An object on its way out (destroyed at the end of this frame) touches nothing: a level
            // rebuilt from a button press must not meet the old level's pack for one frame.
            e.Live = c.IsActiveAndEnabled && !c.SceneObject.IsDestroyPending;
            if (!e.Live) continue;     // keeps its last key, so the order stays nearly sorted
            c.EnsureShape();
            e.Box = c.bounds;
            e.Min = Get(e.Box.Min, axis);
            e.Max = Get(e.Box.Max, axis);
            var center = e.Box.Center;
            lo = Vector3.Min(lo, center); hi = Vector3.Max(hi, center);
            liveCount++;
        }
        if (liveCount > 1 && ChooseAxis(hi - lo))
            for (int i = 0; i < entryCount; i++)
            {
                ref var e = ref entries[i];
                if (e.Live) { e.Min = Get(e.Box.Min, axis); e.Max = Get(e.Box.Max, axis); }
            }
        InsertionSort();

        int activeCount = 0;
        for (int i = 0; i < entryCount; i++)
        {
            ref var e = ref entries[i];
            if (!e.Live) continue;
            for (int k = activeCount - 1; k >= 0; k--)
            {
                ref var a = ref entries[active[k]];
                if (a.Max < e.Min) { active[k] = active[--activeCount]; continue; }
                if (a.Box.Intersects(e.Box) && Qualifies(a.C, e.C) && Collider.Narrow(a.C, e.C))
                {
                    int ia = a.C.id, ib = e.C.id;
                    long key = ia < ib ? ((long)ia << 32) | (uint)ib : ((long)ib << 32) | (uint)ia;
                    current.Add(key);
                    if (!previous.Contains(key)) enters.Add((a.C, e.C));
                }
            }
            if (activeCount == active.Length) Array.Resize(ref active, active.Length * 2);
            active[activeCount++] = i;
        }
        (previous, current) = (current, previous);
        current.Clear();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < colliders.Count; r++) if (!colliders[r].removed) colliders[w++] = colliders[r];
        colliders.RemoveRange(w, colliders.Count - w);
        int n = 0;
        for (int i = 0; i < entryCount; i++)
            if (!entries[i].C.removed) entries[n++] = entries[i];
        Array.Clear(entries, n, entryCount - n);
        entryCount = n;
        compactColliders = false;
    }

    private bool Qualifies(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return false;
        var ra = a.BodyForStamp(stamp);
        var rb = b.BodyForStamp(stamp);
        if (ra == null && rb == null) return false;
        return ra != rb;
    }

    private bool ChooseAxis(Vector3 spread)
    {
        // Only switch for a clearly better axis: a switch costs one full re-sort.
        float cur = Get(spread, axis);
        int best = axis;
        for (int k = 0; k < 3; k++) if (Get(spread, k) > Get(spread, best)) best = k;
        if (best == axis || Get(spread, best) <= cur * 1.5f) return false;
        axis = best;
        return true;
    }

    private void InsertionSort()
    {
        for (int i = 1; i < entryCount; i++)
        {
            if (entries[i - 1].Min <= entries[i].Min) continue;
            var e = entries[i];
            int j = i - 1;
            while (j >= 0 && entries[j].Min > e.Min) { entries[j + 1] = entries[j]; j--; }
            entries[j + 1] = e;
        }
    }

    private void Dispatch()
    {
        if (enters.Count == 0) return;
        for (int i = 0; i < enters.Count; i++)
        {
            var (a, b) = enters[i];
            if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) continue;
            if (a.SceneObject.IsDestroyPending || b.SceneObject.IsDestroyPending) continue;
            Send(a, b);
            Send(b, a);
        }
        enters.Clear();
    }

    private void Send(Collider self, Collider other)
    {
        var obj = self.SceneObject;
        SendTo(obj, other);
        var body = self.BodyForStamp(stamp);
        if (body != null && body.SceneObject != obj && !body.IsDestroyed) SendTo(body.SceneObject, other);
    }

    private void SendTo(SceneObject obj, Collider other)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (World.RethrowExceptions) { c.OnTriggerEnter(other); continue; }
            try { c.OnTriggerEnter(other); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{obj.Name}': {e}"); }
        }
    }

    private static float Get(in Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
