using System.Numerics;

namespace Shoal.Platform;

/// <summary>
/// An object of the scene: a name, a tag, an active flag, one transform and its components.
/// Created in the current world; destruction is deferred to the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    internal Scene? scene;          // meaningful on roots only
    internal bool pendingDestroy;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        World = World.Current;
        objectName = name;
        Transform = new Transform(this);
        World.RegisterObject(this);
        if (parent != null) Transform.SetParent(parent, false);
        else scene = World.Scenes.SceneForNewObjects;
    }

    public World World { get; }
    private string objectName;
    public string Name
    {
        get => objectName;
        set { if (objectName == value) return; objectName = value; World.ObjectRenamed(); }
    }
    public string name { get => Name; set => Name = value; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Transform transform => Transform;
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    /// <summary>True once the object has been destroyed: our stand-in for a null check.</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Destroyed, or going at the end of this frame with itself or a parent. Asked of the
    /// parents each time, so a child moved out from under a dying parent is alive again.
    /// </summary>
    public bool IsDestroyPending
    {
        get
        {
            if (IsDestroyed) return true;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.pendingDestroy) return true;
            return false;
        }
    }

    public Scene? Scene => Transform.Root.SceneObject.scene;

    public bool CompareTag(string tag) => Tag == tag;

    public static SceneObject Create(string name, Transform? parent = null, Vector3? localPosition = null)
    {
        var o = new SceneObject(name, parent);
        if (localPosition.HasValue) o.Transform.LocalPosition = localPosition.Value;
        return o;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component c) { Attach(c); return c; }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.SceneObject = this;
        components.Add(c);
        World.RegisterComponent(c);
        if (World.IsBuilding) World.DeferAwake(c);
        else if (ActiveInHierarchy) c.RunAwakeAndEnable();
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var kids = Transform.Children; // walked by index: a foreach here would box an enumerator per object
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        RefreshActive(was);
    }

    internal void OnParentChanged(bool wasActive)
    {
        if (Transform.Parent != null) scene = null;
        else scene ??= World.Scenes.SceneForNewObjects;
        RefreshActive(wasActive);
    }

    private void RefreshActive(bool was)
    {
        var p = Transform.Parent;
        activeInHierarchy = activeSelf && (p == null || p.SceneObject.ActiveInHierarchy);
        bool now = ActiveInHierarchy;
        if (was == now) return;
        // The hooks may change both lists, so each is walked over a lent copy.
        if (!now)
        {
            var comps = RentList<Component>.Take();
            comps.AddRange(components);
            foreach (var c in comps) c.OnHierarchyDeactivated();
            RentList<Component>.Give(comps);
        }
        var kids = RentList<Transform>.Take();
        kids.AddRange(Transform.Children);
        foreach (var child in kids)
        {
            var co = child.SceneObject;
            co.RefreshActive(co.activeInHierarchy && !co.IsDestroyed);
        }
        RentList<Transform>.Give(kids);
        if (now && !World.IsBuilding)
        {
            var comps = RentList<Component>.Take();
            comps.AddRange(components);
            foreach (var c in comps) c.OnHierarchyActivated();
            RentList<Component>.Give(comps);
        }
    }

    /// <summary>Destroys the object (and its children) at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.World.QueueDestroy(obj, delay);
    }

    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        c.SceneObject.World.QueueDestroy(c);
    }

    /// <summary>Destroys at once; for tear-down code that cannot wait for the frame's end.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Destroying changes both lists, so each is walked over a copy; the copies are lent
        // from a spare stack (one per depth of the tree), so a destroy makes no garbage.
        var kids = RentList<Transform>.Take();
        kids.AddRange(Transform.Children);
        foreach (var child in kids) child.SceneObject.DestroyNow();
        RentList<Transform>.Give(kids);
        bool wasActive = ActiveInHierarchy;
        var comps = RentList<Component>.Take();
        comps.AddRange(components);
        foreach (var c in comps)
        {
            if (wasActive) c.OnHierarchyDeactivated();
            c.RunDestroy();
        }
        RentList<Component>.Give(comps);
        Transform.DetachFromParent();
        IsDestroyed = true;
        scene = null;
        World.UnregisterObject(this);
    }

    public override string ToString() => Name;
}

/// <summary>
/// Spare lists, lent and given back, for a copy or a query result that lives only for one call
/// (walking a list that the walk changes, say): no list is made per call once the spares exist.
/// </summary>
public static class RentList<T>
{
    [ThreadStatic] private static Stack<List<T>>? spare;

    public static List<T> Take() => (spare ??= new Stack<List<T>>()).TryPop(out var l) ? l : new List<T>();

    public static void Give(List<T> l)
    {
        l.Clear();
        (spare ??= new Stack<List<T>>()).Push(l);
    }
}
