/*
 * Carries a component from Awake to OnDestroy and keeps its hooks paired as its own switch and its
 * object's active state change. Activation enters through RunAwakeAndEnable, deactivation through
 * OnHierarchyDeactivated, and the Enabled setter covers changes in between. They share the awoken,
 * enabledCalled and destroyed flags, which are what stop a hook from running twice. Hooks go out
 * through World.Guard, and Call turns a Hook value into the matching virtual method.
 */
namespace Shoal.Platform;

/// <summary>
/// A behaviour on a scene object. Hooks run in this order: Awake (at creation, once the object
/// is active), OnEnable, Start (first frame), Update, LateUpdate, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    /// <summary>
    /// True from just before OnEnable until just before the matching OnDisable; unlike enabled, it
    /// also drops when the object is deactivated.
    /// </summary>
    internal bool enabledCalled;
    internal bool destroyed;

    public SceneObject SceneObject { get; internal set; } = null!;
    public SceneObject gameObject => SceneObject;
    public Transform Transform => SceneObject.Transform;
    public Transform transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string name => SceneObject.Name;

    /// <summary>
    /// A component not yet attached to an object counts as destroyed, so this can be read before
    /// SceneObject is set.
    /// </summary>
    public bool IsDestroyed => destroyed || SceneObject == null || SceneObject.IsDestroyed;
    public bool IsActiveAndEnabled => enabled && !destroyed && SceneObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // Before Awake or on an inactive object only the flag is stored; RunAwakeAndEnable
            // acts on it at activation.
            if (!awoken || !SceneObject.ActiveInHierarchy || destroyed) return;
            if (value) { enabledCalled = true; World.Guard(this, Hook.OnEnable); World.QueueStart(this); }
            else if (enabledCalled) { enabledCalled = false; World.Guard(this, Hook.OnDisable); }
            OnEnabledChanged();
        }
    }

    /// <summary>For platform components that mirror their enabled state into a system (colliders, renderers).</summary>
    protected virtual void OnEnabledChanged() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Starts a routine owned by this component; its first step runs now.</summary>
    public Routine StartCoroutine(IEnumerator<Wait> steps) => World.Routines.Start(this, steps);
    public void StopCoroutine(Routine? routine) => routine?.Stop();
    public void StopAllCoroutines() => World.Routines.StopAll(this);

    internal void RunAwakeAndEnable()
    {
        if (destroyed) return;
        if (!awoken)
        {
            awoken = true;
            World.Guard(this, Hook.Awake);
            // Awake may destroy or deactivate the object. OnEnable is then skipped, and a later
            // activation resumes from there without a second Awake.
            if (destroyed || SceneObject.IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
        // If Awake switches Enabled off and on again, the setter has already run OnEnable, and
        // enabledCalled prevents a repeat here.
        if (enabled && !enabledCalled)
        {
            enabledCalled = true;
            World.Guard(this, Hook.OnEnable);
            OnEnabledChanged();
        }
        if (enabled) World.QueueStart(this);
    }

    /// <summary>
    /// A Hook value without a case here is ignored silently.
    /// </summary>
    internal void Call(Hook hook)
    {
        switch (hook)
        {
            case Hook.Awake: Awake(); break;
            case Hook.OnEnable: OnEnable(); break;
            case Hook.Start: Start(); break;
            case Hook.OnDisable: OnDisable(); break;
            case Hook.OnDestroy: OnDestroy(); break;
        }
    }

    internal void OnHierarchyActivated() => RunAwakeAndEnable();

    internal void OnHierarchyDeactivated()
    {
        // Deactivating the object stops this component's routines, whereas setting Enabled to
        // false leaves them alone.
        World.Routines.StopAll(this);
        if (enabledCalled)
        {
            // enabled keeps its value, so reactivating the object runs OnEnable again.
            enabledCalled = false;
            World.Guard(this, Hook.OnDisable);
            OnEnabledChanged();
        }
    }

    internal void RunDestroy()
    {
        if (destroyed) return;
        World.Routines.StopAll(this);
        // A component that never woke gets no OnDestroy, so cleanup there can rely on Awake having
        // been called.
        if (awoken) World.Guard(this, Hook.OnDestroy);
        destroyed = true;
        World.ReleaseSlots(this);
        World.UnregisterComponent(this);
    }

    internal void DestroyComponentNow()
    {
        if (destroyed) return;
        // RunDestroy does not send OnDisable itself, so an active component is taken through
        // deactivation first. Removal from the object comes last because the earlier steps reach
        // World through SceneObject.
        if (SceneObject.ActiveInHierarchy) OnHierarchyDeactivated();
        RunDestroy();
        SceneObject.RemoveComponent(this);
    }
}
