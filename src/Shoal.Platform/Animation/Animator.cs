using System.Numerics;

namespace Shoal.Platform;

public enum AnimatorParameterType { Trigger, Bool, Int, Float }

/// <summary>
/// The procedural animation of one model. A driver (see <see cref="AnimationDriver"/>)
/// declares the parameters it understands, then each frame reads them, consumes triggers
/// and poses named parts of the model. Parameters are addressed by name; a name the animator
/// does not know (or a call of the wrong kind) does nothing and logs one warning per name.
/// Animators are evaluated after Update and before LateUpdate, so a LateUpdate can still
/// override a pose.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, Param> parameters = new();
    private readonly Dictionary<string, AnimatedPart?> parts = new();
    private HashSet<string>? warned;
    private AnimationDriver? driver;
    private bool registered;
    private bool driverReady;

    private sealed class Param
    {
        public AnimatorParameterType Type;
        public float Value;      // bools and triggers as 0/1, ints as whole numbers
    }

    /// <summary>The procedural clip set; assigning one declares its parameters.</summary>
    public AnimationDriver? Driver
    {
        get => driver;
        set
        {
            driver = value;
            driverReady = false;
            if (value != null) { value.Declare(this); }
        }
    }

    /// <summary>Playback speed; 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;
    public float speed { get => Speed; set => Speed = value; }
    /// <summary>Animate with unscaled time (menus shown while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>Animation seconds since the animator started, scaled by <see cref="Speed"/>.</summary>
    public float Time { get; private set; }

    // ---- parameters ----------------------------------------------------------------------

    /// <summary>Declares a parameter (drivers call this); declaring it again keeps the value.</summary>
    public void AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (parameters.TryGetValue(name, out var p)) { p.Type = type; return; }
        parameters[name] = new Param { Type = type, Value = type == AnimatorParameterType.Trigger ? 0 : defaultValue };
    }

    public void AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);
    public void AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public void AddInteger(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);
    public void AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);

    public bool HasParameter(string name) => parameters.ContainsKey(name);
    public IEnumerable<string> ParameterNames => parameters.Keys;

    public void SetTrigger(string name) { if (Find(name, AnimatorParameterType.Trigger) is { } p) p.Value = 1; }
    public void ResetTrigger(string name) { if (Find(name, AnimatorParameterType.Trigger) is { } p) p.Value = 0; }
    public void SetBool(string name, bool value) { if (Find(name, AnimatorParameterType.Bool) is { } p) p.Value = value ? 1 : 0; }
    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool) is { } p && p.Value != 0;
    public void SetInteger(string name, int value) { if (Find(name, AnimatorParameterType.Int) is { } p) p.Value = value; }
    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int) is { } p ? (int)p.Value : 0;
    public void SetFloat(string name, float value) { if (Find(name, AnimatorParameterType.Float) is { } p) p.Value = value; }
    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float) is { } p ? p.Value : 0f;

    /// <summary>Whether the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => parameters.TryGetValue(name, out var p) && p.Type == AnimatorParameterType.Trigger && p.Value != 0;

    /// <summary>For drivers: true once per SetTrigger (clears it).</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!parameters.TryGetValue(name, out var p) || p.Type != AnimatorParameterType.Trigger || p.Value == 0) return false;
        p.Value = 0;
        return true;
    }

    private Param? Find(string name, AnimatorParameterType type)
    {
        if (name != null && parameters.TryGetValue(name, out var p))
        {
            if (p.Type == type) return p;
            WarnOnce(name, $"Animator on '{SafeName}': parameter '{name}' is a {p.Type}, not a {type}.");
            return null;
        }
        WarnOnce(name ?? "", $"Animator on '{SafeName}': no parameter '{name}'.");
        return null;
    }

    private string SafeName => SceneObject?.Name ?? "?";

    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>();
        if (warned.Add(key)) Log.Warning(message);
    }

    // ---- parts ---------------------------------------------------------------------------

    /// <summary>
    /// A named descendant of the animator's object (depth-first), with the rest pose it had
    /// when first asked for; null if there is none. Looked up once and cached.
    /// </summary>
    public AnimatedPart? Part(string childName)
    {
        if (parts.TryGetValue(childName, out var part) && (part == null || !part.Transform.SceneObject.IsDestroyed)) return part;
        var t = childName == SafeName ? Transform : Transform.FindDeep(childName);
        part = t == null ? null : new AnimatedPart(t);
        parts[childName] = part;
        return part;
    }

    /// <summary>Puts every part asked for so far back in its rest pose.</summary>
    public void ResetPose()
    {
        foreach (var p in parts.Values) p?.Reset();
    }

    /// <summary>Steps the driver by <paramref name="deltaTime"/> now (tests and previews).</summary>
    public void Evaluate(float deltaTime)
    {
        float dt = deltaTime * Speed;
        Time += dt;
        if (driver == null) return;
        if (!driverReady) { driverReady = true; driver.Start(this); }
        driver.Evaluate(this, Time, dt);
    }

    internal void StepFrame()
    {
        var c = World.Clock;
        Evaluate(UseUnscaledTime ? c.UnscaledDeltaTime : c.DeltaTime);
    }

    protected override void OnEnabledChanged()
    {
        var list = World.GetSystem<AnimationSystem>().Animators;
        if (enabledCalled && !registered) { list.Add(this); registered = true; }
        else if (!enabledCalled && registered) { list.Remove(this); registered = false; }
    }

    protected internal override void OnDestroy()
    {
        if (registered) { World.GetSystem<AnimationSystem>().Animators.Remove(this); registered = false; }
    }
}

/// <summary>
/// A part of a model posed by a driver: its transform and the rest pose captured when the
/// animator first looked it up. Poses are set relative to the rest pose.
/// </summary>
public sealed class AnimatedPart
{
    public AnimatedPart(Transform t)
    {
        Transform = t;
        RestPosition = t.LocalPosition;
        RestRotation = t.LocalRotation;
        RestScale = t.LocalScale;
    }

    public Transform Transform { get; }
    public Vector3 RestPosition { get; }
    public Quaternion RestRotation { get; }
    public Vector3 RestScale { get; }

    /// <summary>Local pose = rest moved by <paramref name="offset"/>, turned by <paramref name="eulerDegrees"/> and scaled by <paramref name="scale"/>.</summary>
    public void Pose(Vector3 offset, Vector3 eulerDegrees, Vector3 scale)
    {
        Transform.LocalPosition = RestPosition + offset;
        Transform.LocalRotation = RestRotation * MathX.Euler(eulerDegrees);
        Transform.LocalScale = RestScale * scale;
    }

    public void Pose(Vector3 offset, Vector3 eulerDegrees) => Pose(offset, eulerDegrees, Vector3.One);
    public void Rotate(Vector3 eulerDegrees) => Transform.LocalRotation = RestRotation * MathX.Euler(eulerDegrees);
    public void Offset(Vector3 offset) => Transform.LocalPosition = RestPosition + offset;
    public void Scale(Vector3 scale) => Transform.LocalScale = RestScale * scale;
    public void Scale(float uniform) => Scale(new Vector3(uniform));
    public void Reset() { Transform.LocalPosition = RestPosition; Transform.LocalRotation = RestRotation; Transform.LocalScale = RestScale; }
}

/// <summary>
/// A set of procedural clips for one model kind. <see cref="Declare"/> names the parameters,
/// <see cref="Evaluate"/> runs every frame. One driver instance per animator (it may keep
/// state such as a <see cref="OneShot"/>).
/// </summary>
public abstract class AnimationDriver
{
    /// <summary>Declare the parameters (AddTrigger, AddBool...) this driver reads.</summary>
    public abstract void Declare(Animator a);

    /// <summary>Called once before the first evaluation (look up parts here).</summary>
    public virtual void Start(Animator a) { }

    /// <summary>Pose the model; <paramref name="time"/> is the animator's clock, <paramref name="deltaTime"/> this frame's share, both scaled by its speed.</summary>
    public abstract void Evaluate(Animator a, float time, float deltaTime);
}

/// <summary>
/// A one-shot state started by a trigger (bite, die, spawn...): its name, elapsed time and
/// normalized time, so a driver is a short switch on <see cref="Name"/>. A state started
/// with hold stays at its end (normalized 1) until another starts or <see cref="Stop"/>.
/// </summary>
public sealed class OneShot
{
    public string? Name { get; private set; }
    public float Elapsed { get; private set; }
    public float Duration { get; private set; }
    public bool Hold { get; private set; }
    /// <summary>The state that ended during the last <see cref="Advance"/>, or null.</summary>
    public string? JustFinished { get; private set; }

    public bool IsPlaying => Name != null;
    public bool Is(string name) => Name == name;
    public float NormalizedTime => Duration <= 0 ? 1f : MathX.Clamp01(Elapsed / Duration);

    public void Play(string name, float duration, bool hold = false)
    {
        Name = name; Duration = duration; Hold = hold; Elapsed = 0;
    }

    /// <summary>Consumes <paramref name="trigger"/> and, if it was set, plays the state.</summary>
    public bool PlayOnTrigger(Animator a, string trigger, string state, float duration, bool hold = false)
    {
        if (!a.ConsumeTrigger(trigger)) return false;
        Play(state, duration, hold);
        return true;
    }

    public void Advance(float deltaTime)
    {
        JustFinished = null;
        if (Name == null) return;
        Elapsed += deltaTime;
        if (Elapsed >= Duration && !Hold)
        {
            JustFinished = Name;
            Name = null;
        }
    }

    public void Stop() { Name = null; Elapsed = 0; JustFinished = null; }
}

/// <summary>Evaluates every live animator once per frame, between Update and LateUpdate.</summary>
public sealed class AnimationSystem : WorldSystem
{
    public LiveList<Animator> Animators { get; } = new();

    /// <summary>After the tweens of the frame, so a pose is built on top of tweened roots.</summary>
    public override int Order => 500;

    protected internal override void Step(FramePhase phase)
    {
        if (phase != FramePhase.Tweens || Animators.Count == 0) return;
        var list = Animators.Snapshot();
        int n = list.Length;
        for (int i = 0; i < n; i++)
        {
            var a = list[i];
            if (a.IsDestroyed || !a.IsActiveAndEnabled) continue;
            try { a.StepFrame(); }
            catch (Exception e) when (!World.RethrowExceptions) { Log.Error($"Animator on '{a.SceneObject.Name}': {e}"); }
        }
        Animators.ClearScratch(n);
    }
}
