using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Gates;

/// <summary>
/// A gate on the track. Its type fixes its effect and value; passing through it applies the
/// effect once. One lock shared by every gate lets only the first of several gates touched
/// together act, and gates standing in one row across the track are one choice: the first
/// passed closes the rest of its row.
/// </summary>
public class GateBase : Component
{
    public const float LockSeconds = 0.2f;
    public const float FadedLabelAlpha = 0.1f;
    public const float LabelFadeSeconds = 1f;
    /// <summary>Gates at most this far apart along the track stand in one row.</summary>
    public const float RowDepth = 1.5f;
    /// <summary>...and at most this far apart across it (the pack reaches 5.5 either side, a gate is 5 wide).</summary>
    public const float RowWidth = 16f;

    public GateType gateType;
    /// <summary>Sharks or percent of charge, from the type's row when the gate is built.</summary>
    public float value;
    /// <summary>The gate's place among the level's gates of its family.</summary>
    public int num;
    /// <summary>The label surface; its first material shows the type's picture and fades once the gate is used.</summary>
    public MeshRenderer? textMaterial;
    public bool isMoveingGate;
    /// <summary>The two local x positions a sliding gate moves between: x first, then y.</summary>
    public Vector2 pointsValues;
    /// <summary>Seconds for one slide from one end to the other.</summary>
    public float time;

    /// <summary>
    /// False for 0.2 s of game time after any gate has acted. Kept in the world, so two worlds
    /// never lock each other's gates.
    /// </summary>
    public static bool canUse
    {
        get => World.CurrentOrNull?.Get<GateLock>()?.canUse ?? false;
        set { if (World.CurrentOrNull is { } w) w.Ensure<GateLock>().canUse = value; }
    }

    private sealed class GateLock { public bool canUse; }

    protected sealed override void Start()
    {
        canUse = true;
        if (isMoveingGate) StartMovementToGate();
        // The number this gate will float up is made now, with the level, not when it is passed.
        if (Number is { } n) PackHud.GateText(n.add, value, n.percent);
    }

    /// <summary>How the gate's number reads (a gain or a loss, sharks or percent); none for a gate that shows none.</summary>
    protected virtual (bool add, bool percent)? Number => null;

    /// <summary>One slide there and back; the motion starts itself again and runs for the gate's life.</summary>
    public void StartMovementToGate()
    {
        if (!(time > 0f))
        {
            Log.Warning($"Gate '{name}': a sliding gate needs a positive time; it stands still");
            return;
        }
        transform.PooledLocalMoveXTo(pointsValues.X, time).SetEase(Ease.Linear).SetLink(gameObject).OnComplete(static o => ((GateBase)o).SlideBetweenPoints(), this);
    }

    // One endless there-and-back between the points instead of a new tween per leg: the same
    // linear motion, no garbage each leg.
    private void SlideBetweenPoints()
    {
        if (IsDestroyed) return;
        transform.PooledLocalMoveXTo(pointsValues.Y, time).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetLink(gameObject);
    }

    /// <summary>Holds every gate shut for 0.2 s of game time, so a paused game keeps it shut.</summary>
    public IEnumerator<Wait> LockEntery()
    {
        canUse = false;
        yield return Wait.Seconds(LockSeconds);
        canUse = true;
    }

    // The lock's steps, made with the gate and run again at each use (a fresh copy if the last
    // run has not ended), so passing a gate makes no routine garbage.
    private sealed class LockSteps : IEnumerator<Wait>
    {
        private int state;
        public bool Busy => state == 1;
        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext()
        {
            switch (state)
            {
                case 0: canUse = false; Current = Wait.Seconds(LockSeconds); state = 1; return true;
                case 1: canUse = true; state = 2; return false;
                default: return false;
            }
        }
        public void Reset() => state = 0;
        public void Dispose() { }
    }

    private LockSteps lockSteps = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || !canUse) return;
        if (lockSteps.Busy) lockSteps = new LockSteps();
        lockSteps.Reset();
        World.Routines.Run(this, lockSteps);
        // A wide pack brushes its neighbour a moment after the lock ends: the choice is made.
        CloseRow();
        TriggerEnterCall();
    }

    /// <summary>Switches off the other gates of this gate's row, their labels faded as a used gate's.</summary>
    public void CloseRow()
    {
        var fwd = transform.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var me = transform.Position;
        // Walked in place with a plain type test: no list, and no generic cast whose runtime
        // cache can grow under a contact.
        var all = World.Components;
        int n = all.Count;
        for (int i = 0; i < n; i++)
        {
            if (all[i] is not GateBase other || other.IsDestroyed || !other.SceneObject.ActiveInHierarchy) continue;
            if (ReferenceEquals(other, this)) continue;
            var box = other.GetComponent<BoxCollider>();
            if (box == null || !box.Enabled) continue;
            var d = other.transform.Position - me;
            d.Y = 0;
            float along = Vector3.Dot(d, fwd);
            float across = (d - along * fwd).Length();
            if (MathF.Abs(along) > RowDepth || across > RowWidth) continue;
            box.Enabled = false;
            other.FadeLabel();
            GameTrace.Emit("gate_closed", "type", other.gateType);
        }
    }

    /// <summary>The gate's effect. The base steps (label fade, medium pulse) are shared by the shark gates.</summary>
    public virtual void TriggerEnterCall()
    {
        FadeLabel();
        HapticTouchManager.MediumHapticTouch();
    }

    // Made with the first gate (the static constructor runs then), not at the first gate passed.
    private static readonly Func<object, float> LabelAlpha = static m => ((Material)m).GetColor(Material.BaseColor).a;
    private static readonly Action<object, float> SetLabelAlpha =
        static (m, a) => ((Material)m).SetColor(Material.BaseColor, ((Material)m).GetColor(Material.BaseColor).WithAlpha(a));
    static GateBase() { }

    private void FadeLabel()
    {
        var mat = textMaterial?.material;
        if (mat == null) return;
        PooledTweens.PooledTo(mat, LabelAlpha, SetLabelAlpha, FadedLabelAlpha, LabelFadeSeconds)
              .SetTarget(mat).SetLink(gameObject);
    }

    /// <summary>Switches the gate's trigger off for good: a used gate never acts again.</summary>
    protected void DisableCollider()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
    }

    protected void Trace(float value) => GameTrace.Emit("gate", "type", gateType, "value", value);

    /// <summary>The gate's number floats up from the pack.</summary>
    protected void ShowNumber()
    {
        if (Number is not { } n) return;
        PackHud.Float(PackHud.GateText(n.add, value, n.percent), n.add ? (n.percent ? Palette.Gold : Palette.Green) : Palette.Red);
    }
}

/// <summary>Adds <see cref="value"/> sharks to the pack.</summary>
public class AddSharkGate : GateBase
{
    protected override (bool add, bool percent)? Number => (true, false);

    public override void TriggerEnterCall()
    {
        base.TriggerEnterCall();
        AudioManager.Instance?.PlaySound("AddSharkSound");
        DisableCollider();
        Trace(value);
        ShowNumber();
        var pack = SharkController.Instance;
        for (int calls = 0; calls < value && pack != null; calls++) pack.AddSharks();
    }
}

/// <summary>Takes <see cref="value"/> sharks from the pack.</summary>
public class RemoveSharkGate : GateBase
{
    protected override (bool add, bool percent)? Number => (false, false);

    public override void TriggerEnterCall()
    {
        base.TriggerEnterCall();
        DisableCollider();
        Trace(value);
        ShowNumber();
        var pack = SharkController.Instance;
        for (int calls = 0; calls < value && pack != null; calls++) pack.RemoveSharks();
    }
}

/// <summary>Adds <see cref="value"/> percent of booster charge; a spark flies from the gate to the booster bar.</summary>
public class AddBosterGate : GateBase
{
    protected override (bool add, bool percent)? Number => (true, true);

    public const int SparkFx = Fx.BoosterSpark;
    public const float SparkSpeed = 20f;

    /// <summary>Holds the spark effect that flies to the booster bar.</summary>
    public SceneObject? fxHoulder;
    /// <summary>The spark is on its way.</summary>
    public bool isTriggered;

    private float flightTime;

    public override void TriggerEnterCall()
    {
        SharkController.Instance?.AddBooster(value);
        AudioManager.Instance?.PlaySound("Booster");
        DisableCollider();
        Trace(value);
        ShowNumber();
        if (fxHoulder == null || fxHoulder.IsDestroyPending) return;
        // The spark leaves the gate behind: a sliding gate must not drag it along.
        fxHoulder.Transform.SetParent(LevelManager.Instance?.currenterLevelContainer?.trash, true);
        LevelManager.Instance?._ParticleSystemData?.PlayFXs(transform.Position, Vector3.Zero, SparkFx, Vector3.One, fxHoulder.Transform);
        flightTime = 0f;
        isTriggered = true;
    }

    protected override void Update()
    {
        if (isTriggered) AddBosterUIFX(fxHoulder);
    }

    /// <summary>One frame of the spark's flight to the booster bar (2 px above its centre).</summary>
    public void AddBosterUIFX(SceneObject? item)
    {
        if (item == null || item.IsDestroyPending) { isTriggered = false; return; }
        flightTime += Time.deltaTime;
        var bar = UIManager.Instance?.inGameUI?.boosterSliderSlider?.SceneObject;
        bool arrived = !HudFlight.TryTarget(bar, new Vector2(0, 2), out var target)
                       || HudFlight.StepToward(item.Transform, target, SparkSpeed * Time.deltaTime)
                       || flightTime >= HudFlight.MaxFlightSeconds;
        if (!arrived) return;
        isTriggered = false;
        HudFlight.PopIn(UIManager.Instance?.inGameUI?.boosterIcon, 0.8f, new Vector3(0.5f), Vector3.One);
        SceneObject.Destroy(item, 1f);
    }
}

/// <summary>Takes <see cref="value"/> percent of booster charge.</summary>
public class RemoveBosterGate : GateBase
{
    protected override (bool add, bool percent)? Number => (false, true);

    public override void TriggerEnterCall()
    {
        SharkController.Instance?.RemoveBooster(value);
        DisableCollider();
        Trace(value);
        ShowNumber();
    }
}
