using System.Collections.Concurrent;
using System.Reflection;

namespace Shoal.Platform;

/// <summary>
/// One single-threaded game world: its clock, objects, routines, systems (tweens, physics,
/// cameras, input, UI) and scenes. The host steps it; static facades read <see cref="Current"/>.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? current;

    /// <summary>The world that static facades (Time, Rand, Resources...) address on this thread.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is current on this thread; create one with new World() or a GameHost.");
    public static World? CurrentOrNull => current;

    // Flows into the tasks and timers that a world's code starts, so their answers find the way back.
    private static readonly AsyncLocal<World?> flowing = new();

    /// <summary>
    /// The world whose code started the work running on this thread (the current world on its own
    /// thread). The flowing value comes first: a pool thread may still hold a stale current world.
    /// </summary>
    public static World? Ambient => flowing.Value ?? current;

    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly List<Component> allComponents = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBatch = new();
    private readonly List<SceneObject> objects = new();
    private readonly List<(SceneObject obj, double at)> destroyQueue = new();
    private List<Component> componentDestroyQueue = new();
    private List<Component> componentDestroyBatch = new();
    private readonly List<Component> deferredAwake = new();
    private readonly List<WorldSystem> systems = new();
    private readonly Dictionary<Type, WorldSystem> systemsByType = new();
    private int buildDepth;
    // Destroyed objects and components not yet taken out of the lists (every walk skips them).
    private int unregistered;

    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> overrides = new();

    public World(int seed = 0)
    {
        Clock = new Clock();
        Random = new RandomSource(seed);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceStore();
        // Made here, not on first use: worker threads post to it and must never create it.
        GetSystem<MainThreadQueue>();
        MakeCurrent();
    }

    public Clock Clock { get; }
    public RandomSource Random { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public ResourceStore Resources { get; }
    /// <summary>Every label's size is multiplied by this (a larger-text setting); 1 by default.</summary>
    public float TextScale { get; set; } = 1f;
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    /// <summary>True when no window exists (tests, headless tools); looks are still built as data.</summary>
    public bool Headless { get; set; } = true;
    /// <summary>
    /// True when nothing of this world is ever drawn, not even as data a test looks at (the
    /// headless sweep): what only dresses the picture may be left unbuilt. The rules never read it.
    /// </summary>
    public bool NeverDrawn { get; set; }

    /// <summary>When true, an exception in a hook propagates (tests); otherwise it is logged and the frame goes on.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>When true, nothing this world (or work it started) logs is written anywhere: a throwaway world.</summary>
    public bool LogMuted { get; set; }

    public IReadOnlyList<SceneObject> Objects => objects;
    /// <summary>Every component in the order made, destroyed ones included until the frame's end (check IsDestroyed).</summary>
    public IReadOnlyList<Component> Components => allComponents;
    /// <summary>
    /// Changes when an object is renamed or destroyed objects leave <see cref="Objects"/>; between
    /// changes the list only grows at its end, so what a walk of it found by name still holds.
    /// </summary>
    public int ObjectsVersion { get; private set; }
    internal void ObjectRenamed() => ObjectsVersion++;
    public bool IsBuilding => buildDepth > 0;

    public void MakeCurrent()
    {
        current = this;
        if (!ReferenceEquals(flowing.Value, this)) flowing.Value = this;
    }

    /// <summary>
    /// Runs <paramref name="work"/> with this world current on the calling thread (a worker of a
    /// parallel read), then gives the thread back the world it had, so no pool thread keeps a stale one.
    /// </summary>
    public void RunAsCurrent(Action work)
    {
        var before = current;
        var flowed = flowing.Value;
        MakeCurrent();
        try { work(); }
        finally
        {
            current = before;
            if (!ReferenceEquals(flowing.Value, flowed)) flowing.Value = flowed;
        }
    }

    // ---- systems -------------------------------------------------------------------------

    /// <summary>The world's system of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        sys.World = this;
        systemsByType[typeof(T)] = sys;
        systems.Add(sys);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        sys.Attached();
        return sys;
    }

    public T? FindSystem<T>() where T : WorldSystem
        => systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- slots ---------------------------------------------------------------------------

    // Scene-wide managers live here, one per type, so two worlds in one process share nothing.
    private readonly Dictionary<Type, object> slots = new();

    /// <summary>Puts <paramref name="value"/> in the slot of type <typeparamref name="T"/>, replacing any holder.</summary>
    public void Set<T>(T value) where T : class => slots[typeof(T)] = value;

    /// <summary>The holder of slot <typeparamref name="T"/>, or null. A destroyed component counts as gone.</summary>
    public T? Get<T>() where T : class
    {
        if (!slots.TryGetValue(typeof(T), out var v)) return null;
        if (v is Component { IsDestroyed: true }) { slots.Remove(typeof(T)); return null; }
        return (T)v;
    }

    /// <summary>The holder of slot <typeparamref name="T"/>, made fresh when empty: world-wide state that is no component.</summary>
    public T Ensure<T>() where T : class, new()
    {
        if (Get<T>() is { } held) return held;
        var made = new T();
        slots[typeof(T)] = made;
        return made;
    }

    /// <summary>True when slot <typeparamref name="T"/> holds a live value.</summary>
    public bool Has<T>() where T : class => Get<T>() != null;

    /// <summary>Empties slot <typeparamref name="T"/> if <paramref name="holder"/> (or, with null, anyone) holds it.</summary>
    public void Clear<T>(T? holder = null) where T : class
    {
        if (holder == null || (slots.TryGetValue(typeof(T), out var v) && ReferenceEquals(v, holder)))
            slots.Remove(typeof(T));
    }

    /// <summary>Empties every slot.</summary>
    public void ClearSlots() => slots.Clear();

    // A destroyed component leaves every slot it held.
    internal void ReleaseSlots(Component c)
    {
        if (slots.Count == 0) return;
        // Removing while enumerating is allowed for Dictionary (it never invalidates the enumerator).
        foreach (var (k, v) in slots)
            if (ReferenceEquals(v, c)) slots.Remove(k);
    }

    // ---- the frame -----------------------------------------------------------------------

    /// <summary>
    /// One frame: input, trigger contacts, Start of new components, Update, routines, tweens,
    /// LateUpdate, late tweens, cameras, then end-of-frame destruction and scene changes.
    /// Drawing is the host's, after this returns.
    /// </summary>
    public void Step(float realSeconds)
    {
        InStep = true;
        try { StepFrame(realSeconds); }
        finally { InStep = false; }
    }

    /// <summary>True while <see cref="Step"/> runs (the game's own code is running, not a caller between frames).</summary>
    public bool InStep { get; private set; }

    private void StepFrame(float realSeconds)
    {
        MakeCurrent();
        Clock.Advance(realSeconds);
        RunPhase(FramePhase.Input);
        RunPhase(FramePhase.Contacts);
        RunStarts();
        RunList(updaters, late: false);
        Routines.Step();
        RunPhase(FramePhase.Tweens);
        RunStarts();
        RunList(lateUpdaters, late: true);
        RunPhase(FramePhase.LateTweens);
        RunPhase(FramePhase.Cameras);
        EndOfFrame();
        RunPhase(FramePhase.EndOfFrame);
    }

    private void RunPhase(FramePhase phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].Step(phase); }
            catch (Exception e) when (!RethrowExceptions) { Log.Error($"{systems[i].GetType().Name}: {e}"); }
        }
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var c in startBatch)
        {
            if (c.started || c.destroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again when enabled
            c.started = true;
            Guard(c, Hook.Start);
        }
        startBatch.Clear();
    }

    private void RunList(List<Component> list, bool late)
    {
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.started || !c.IsActiveAndEnabled) continue;
            // Called directly, not through Guard: a method-group delegate would allocate per call.
            if (RethrowExceptions) { if (late) c.LateUpdate(); else c.Update(); continue; }
            try { if (late) c.LateUpdate(); else c.Update(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.SceneObject?.Name}': {e}"); }
        }
    }

    internal void Guard(Component c, Action hook)
    {
        if (RethrowExceptions) { hook(); return; }
        try { hook(); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.SceneObject?.Name}': {e}"); }
    }

    // The life hooks are called by kind, not through a method-group delegate, which would be
    // made anew at every call (an object shown or hidden, a component started or destroyed).
    internal void Guard(Component c, Hook hook)
    {
        if (RethrowExceptions) { c.Call(hook); return; }
        try { c.Call(hook); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.SceneObject?.Name}': {e}"); }
    }

    private void EndOfFrame()
    {
        if (componentDestroyQueue.Count > 0)
        {
            // Swap in the spare list: destroying may queue more, and no copy is made per frame.
            (componentDestroyQueue, componentDestroyBatch) = (componentDestroyBatch, componentDestroyQueue);
            foreach (var c in componentDestroyBatch) c.DestroyComponentNow();
            componentDestroyBatch.Clear();
        }
        if (destroyQueue.Count > 0)
        {
            double now = Clock.Time;
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                var (obj, at) = destroyQueue[i];
                if (at > now && !obj.IsDestroyed) continue;
                destroyQueue.RemoveAt(i--);
                obj.DestroyNow();
            }
        }
        Scenes.EndOfFrame();
        // Taken out in bulk once they are a fair share of the lists, not on every frame that
        // destroys something (a coin picked up would walk every list of the level).
        if (unregistered > 0 && unregistered * 8 >= objects.Count + allComponents.Count)
        {
            unregistered = 0;
            updaters.RemoveAll(c => c.destroyed);
            lateUpdaters.RemoveAll(c => c.destroyed);
            allComponents.RemoveAll(c => c.destroyed);
            objects.RemoveAll(o => o.IsDestroyed);
            ObjectsVersion++;
        }
    }

    // ---- registration --------------------------------------------------------------------

    internal void RegisterObject(SceneObject o) => objects.Add(o);
    internal void UnregisterObject(SceneObject o) => unregistered++;

    internal void RegisterComponent(Component c)
    {
        allComponents.Add(c);
        var (u, l) = overrides.GetOrAdd(c.GetType(), t => (Overrides(t, "Update"), Overrides(t, "LateUpdate")));
        if (u) updaters.Add(c);
        if (l) lateUpdaters.Add(c);
    }

    internal void UnregisterComponent(Component c) => unregistered++;

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    internal void QueueStart(Component c) { if (!c.started) startQueue.Add(c); }

    internal void QueueDestroy(SceneObject o, float delay)
    {
        // A delayed destroy leaves the object fully alive until it is due; an immediate one marks
        // the whole subtree, so contacts and linked tweens ignore it for the rest of the frame.
        if (delay <= 0) o.pendingDestroy = true;
        destroyQueue.Add((o, Clock.Time + Math.Max(0, delay)));
    }

    internal void QueueDestroy(Component c) => componentDestroyQueue.Add(c);

    internal void DeferAwake(Component c) => deferredAwake.Add(c);

    /// <summary>
    /// Builds an object tree with Awake and OnEnable held back until the tree is complete, so
    /// that a factory can fill in fields before the components wake (as a loaded template would).
    /// </summary>
    public BuildScope Building() { buildDepth++; return new BuildScope(this); }

    internal void EndBuilding()
    {
        if (--buildDepth > 0) return;
        while (deferredAwake.Count > 0)
        {
            var batch = deferredAwake.ToArray();
            deferredAwake.Clear();
            foreach (var c in batch)
                if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) c.RunAwakeAndEnable();
        }
    }

    public readonly struct BuildScope : IDisposable
    {
        private readonly World world;
        internal BuildScope(World w) { world = w; }
        public void Dispose() => world.EndBuilding();
    }

    // ---- queries -------------------------------------------------------------------------

    /// <summary>First live, active object of that name; a path "a/b/c" walks from a root.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var o in objects)
                if (!o.IsDestroyed && o.Transform.Parent == null && o.Name == rootName)
                {
                    var t = o.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t != null) return t.SceneObject;
                }
            return null;
        }
        foreach (var o in objects) if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == nameOrPath) return o;
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but also finds inactive objects.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var o in objects) if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects) if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in allComponents)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => FindObjectsOfType(new List<T>(), includeInactive);

    /// <summary>Like <see cref="FindObjectsOfType{T}(bool)"/>, into <paramref name="into"/> (cleared first): no list is made.</summary>
    public List<T> FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var c in allComponents)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) into.Add(t);
        return into;
    }

    // ---- application hooks ---------------------------------------------------------------

    public void SendApplicationPause(bool paused) => Broadcast(c => c.OnApplicationPause(paused));
    public void SendApplicationFocus(bool focused) => Broadcast(c => c.OnApplicationFocus(focused));
    public void SendApplicationQuit() => Broadcast(c => c.OnApplicationQuit());

    private void Broadcast(Action<Component> call)
    {
        foreach (var c in allComponents.ToArray())
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Guard(c, () => call(c));
    }
}

public enum FramePhase { Input, Contacts, Tweens, LateTweens, Cameras, EndOfFrame }

internal enum Hook : byte { Awake, OnEnable, Start, OnDisable, OnDestroy }

/// <summary>A world-wide mechanism stepped in the frame's phases (tweens, physics, cameras, input, UI).</summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;
    /// <summary>Systems of one phase run in ascending order.</summary>
    public virtual int Order => 0;
    protected internal virtual void Attached() { }
    protected internal abstract void Step(FramePhase phase);
}
