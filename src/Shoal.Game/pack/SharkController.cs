using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Pack;

/// <summary>
/// The school of sharks of one level: five formation slots, the booster charge, and the
/// operations every track object calls (add, remove, kill, bite, grow, merge).
/// </summary>
public class SharkController : Component
{
    public static SharkController? Instance => World.CurrentOrNull?.Get<SharkController>();
    public VirtualCamera? virtualCamera;
    public Transform? camLookAtPlayer;
    public Template? sharkINFOPF;
    public Transform[] transforms = Array.Empty<Transform>();
    /// <summary>One entry per slot; null from a shark's death until its slot is refilled.</summary>
    public List<SharkINFO?> sharks = new();
    public int sharkNum;
    /// <summary>The booster charge, 0..1. Only this controller changes it; the bar follows <see cref="BoosterChanged"/>.</summary>
    public float currentBoosterValue;
    /// <summary>Sharks lost to hazards since the controller was made (gates that remove sharks are not counted).</summary>
    public int SharksKilled { get; private set; }
    /// <summary>The charge the bar should show and the seconds it takes to get there.</summary>
    public event Action<float, float>? BoosterChanged;
    private TweenHandle nnnn;
    private SceneObject? maxLabel;
    private Action? maxLabelGrown, maxLabelShrunk;

    public const float RemoveDelay = 1f;
    public const float RearrangeDelay = 0.6f;
    public const float RearrangeSwim = 0.8f;

    protected override void Awake()
    {
        World.Set(this);
        // Made with the pack, not at the first full pack in the middle of a run.
        maxLabelGrown = () => { if (maxLabel != null) nnnn = maxLabel.Transform.PooledScaleTo(1f, 1f).OnComplete(maxLabelShrunk); };
        maxLabelShrunk = () =>
        {
            maxLabel?.SetActive(false);
            nnnn.Kill();
        };
    }

    protected override void Start()
    {
        SharkSetUp();
        if (camLookAtPlayer != null) SetVirtualCamera(transform, camLookAtPlayer);
    }

    /// <summary>The pack starts with its leader; the other four wait, inactive, in their slots.</summary>
    public virtual void SharkSetUp()
    {
        sharkNum = 0;
        sharks.Clear();
        for (int i = 0; i < transforms.Length; i++)
            sharks.Add(SpawnInSlot(i, active: false));
        var leader = sharks.Count > 0 ? sharks[0] : null;
        if (leader == null) { Log.Warning("SharkController: the pack has no slots or no shark template"); return; }
        leader.gameObject.SetActive(true);
        leader.Trigger("IsSharkSpawing");
        StockSpares();
    }

    /// <summary>Sharks built with the level for the slots that losses refill, so a run builds none.</summary>
    public const int SpareSharks = 16;

    private TemplateStock? spares;

    private void StockSpares()
    {
        if (sharkINFOPF == null) return;
        if (spares == null || spares.Template != sharkINFOPF) spares = new TemplateStock(sharkINFOPF, "SpareSharks");
        spares.Fill(SpareSharks, static o => { if (o.GetComponent<Animator>() is { } a) Art.SharkAnimation.Prepare(a); });
    }

    protected override void OnDestroy() => spares?.Clear();

    public virtual void SetVirtualCamera(Transform transformFollow, Transform transformLookAt)
    {
        if (virtualCamera == null) return;
        virtualCamera.Follow = transformFollow;
        virtualCamera.LookAt = transformLookAt;
    }

    public virtual void AddSharks()
    {
        int count = ActiveSharks();
        if (count >= MaxSharks)
        {
            FullPackFeedback();
            return;
        }
        if (count == 0) return; // the run has failed: nobody comes back
        // The lowest slot without a swimming shark: that fills a hole a loss left before
        // growing the line, and turns back a shark still on its way out through a gate.
        int k = -1;
        for (int i = 0; i < sharks.Count && k < 0; i++)
            if (sharks[i] is { IsDestroyed: false } e && !InPack(e)) k = i;
        if (k < 0)
        {
            Log.Warning("SharkController: no free slot to add a shark to");
            return;
        }
        var s = sharks[k]!;
        // Back in before a gate's leave finished: it must not vanish a moment later.
        s.pendingRemoval?.Kill();
        s.pendingRemoval = null;
        s.SetCollider(true);
        PopIn(s.transform, 0.5f);
        s.transform.LocalPosition = Vector3.Zero; // one sent away while swimming over pops in at its slot
        Effects?.PlayFXs(s.transform.Position, Vector3.Zero, Fx.SharkAppears, new Vector3(3), new Vector3(-90, 0, 0));
        s.gameObject.SetActive(true);
        s.SetCollider(true);
        s.Trigger("IsSharkSpawing");
        Recount();
        GameTrace.Emit("shark_added", "slot", k);
    }

    private void FullPackFeedback()
    {
        Log.Info("Max");
        foreach (var s in sharks)
            if (s != null && !s.IsDestroyed)
                Effects?.PlayFXs(s.transform.Position, Vector3.Zero, Fx.SharkAppears, new Vector3(2), new Vector3(-90, 0, 0));
        HapticTouchManager.HeavyHapticTouch();
        var label = UIManager.Instance?.inGameUI?.maxSharkText;
        if (label == null || label.IsDestroyed) return;
        // The label's grow and shrink come from the tween pool, their steps made once.
        maxLabel = label.gameObject;
        label.gameObject.SetActive(true);
        label.transform.PooledScaleTo(1.2f, 1f).SetEase(Ease.OutBack).OnComplete(maxLabelGrown);
    }

    public virtual void RemoveSharks()
    {
        int count = ActiveSharks();
        if (count == 0) return;
        if (count == 1)
        {
            // The last shark through a remove gate dies as on a mine.
            OnSharkRIP(sharks.First(InPack)!);
            return;
        }
        // The last swimming shark in line leaves; the leader stays.
        int k = sharks.FindLastIndex(e => InPack(e));
        if (k == 0) return;
        var s = sharks[k]!;
        s.Trigger("IsRemoved");
        s.SetCollider(false);
        s.pendingRemoval = PooledTweens.PooledDelayedCall(RemoveDelay, static o => { var s = (SharkINFO)o; if (!s.IsDestroyed) s.gameObject.SetActive(false); }, s, realTime: true).SetLink(s.gameObject);
        Recount();
        GameTrace.Emit("shark_removed", "slot", k);
    }

    public virtual void OnSharkRIP(SharkINFO sharkINFO)
    {
        // A shark already counted as dead, or already gone through a gate, is not touched again.
        if (!InPack(sharkINFO)) return;
        int id = sharkINFO.sharkID;
        if (id < 0 || id >= sharks.Count || !ReferenceEquals(sharks[id], sharkINFO)) return;
        int g = ActiveSharks() - 1;
        GameTrace.Emit("shark_killed", "slot", id);
        SharksKilled++;
        SetDestroyShark(sharkINFO, g);
        Recount();
        if (g == 0) return; // the run has failed; no slot is refilled
        if (g <= 2 && id != 0) sharks[id] = SpawnInSlot(id, active: false);
        else RearrangeShark(GetNearestSharkID(), id);
    }

    public virtual void SetDestroyShark(SharkINFO sharkINFO, int gg)
    {
        float r = Rand.Range(0f, 180f);
        var t = sharkINFO.transform;
        var obj = sharkINFO.gameObject;
        sharkINFO.Trigger("IsDie");
        sharkINFO.SetCollider(false);
        t.KillTweens(); // a shark killed while swimming over to another slot stops there
        t.PooledRotateTo(new Vector3(180, 0, r), 1f, RotateMode.Euler);
        t.PooledMoveYTo(5f, 0.5f).OnComplete(static o => Sink((Transform)o), t);
        int id = sharkINFO.sharkID;
        if (id >= 0 && id < sharks.Count && ReferenceEquals(sharks[id], sharkINFO)) sharks[id] = null;
        if (gg == 0)
        {
            SharkMovement.Instance?.SetSharkSpeed(0);
            LevelManager.Instance?.OnLevelFaild();
            Log.Info("Game Over");
        }
    }

    // The second leg of a dead shark's fall: it leaves the pack for the level's trash and sinks.
    private static void Sink(Transform t)
    {
        SceneObject.Destroy(t.SceneObject, 1f);
        var trash = LevelManager.Instance?.currenterLevelContainer?.trash;
        if (trash != null && !trash.SceneObject.IsDestroyPending) t.SetParent(trash, true);
        t.PooledMoveYTo(0.8f, 0.5f);
    }

    public virtual int GetNearestSharkID()
    {
        int i = sharks.FindLastIndex(e => InPack(e));
        return i < 0 ? 0 : i;
    }

    public virtual void RearrangeShark(int nearestsharkID, int destroySharkPosID)
    {
        var mover = nearestsharkID < sharks.Count ? sharks[nearestsharkID] : null;
        if (nearestsharkID <= destroySharkPosID || !InPack(mover))
        {
            // The lost shark was the last in line: nobody needs to swim over, the slot just waits.
            sharks[destroySharkPosID] = SpawnInSlot(destroySharkPosID, active: false);
            return;
        }
        // The mover belongs to the vacated slot at once, so a gate, a mine or an add during the
        // swim sees the pack as it will stand; only the picture catches up.
        var mt = mover!.transform;
        mt.SetParent(transforms[destroySharkPosID], true);
        mover.sharkID = destroySharkPosID;
        sharks[destroySharkPosID] = mover;
        sharks[nearestsharkID] = SpawnInSlot(nearestsharkID, active: false);
        // The swim's slot rides on the shark and its number beside the pooled steps: a later swim
        // of the same shark (to a lower slot) leaves this one's steps nothing to do.
        mover.pack = this;
        mover.swimSlot = destroySharkPosID;
        PooledTweens.PooledDelayedCall(RearrangeDelay, static (o, n) => { var m = (SharkINFO)o; m.pack?.SwimOver(m, n); }, mover, ++mover.swimTicket, realTime: true)
            .SetLink(mover.gameObject);
    }

    private bool StillSwimming(SharkINFO mover, int ticket)
        => mover.swimTicket == ticket && ReferenceEquals(sharks[mover.swimSlot], mover) && InPack(mover);

    private void SwimOver(SharkINFO mover, int ticket)
    {
        if (!StillSwimming(mover, ticket)) return;
        mover.Trigger("IsSharkSpawing");
        mover.transform.PooledLocalMoveTo(Vector3.Zero, RearrangeSwim).SetLink(mover.gameObject)
            .OnComplete(static (o, n) => { var m = (SharkINFO)o; m.pack?.Arrive(m, n); }, mover, ticket);
    }

    private void Arrive(SharkINFO mover, int ticket)
    {
        // Killed or sent away through a gate on the way: nobody arrives.
        if (!StillSwimming(mover, ticket)) return;
        int slot = mover.swimSlot;
        SceneObject.Destroy(mover.gameObject);
        sharks[slot] = SpawnInSlot(slot, active: true);
    }

    public virtual void AddBooster(float value)
    {
        currentBoosterValue = MathF.Min(MathF.Min(value / 100f, 1f) + currentBoosterValue, 1f);
        ShowBooster();
    }

    public virtual void RemoveBooster(float value)
    {
        currentBoosterValue = MathF.Max(currentBoosterValue - value / 100f, 0f);
        ShowBooster();
    }

    private void ShowBooster()
    {
        BoosterChanged?.Invoke(currentBoosterValue, 0.5f);
        GameTrace.Emit("booster", "value", currentBoosterValue);
    }

    /// <summary>The charge the booster card gives at the start of a run, in percent.</summary>
    public void StartCharge(float percent)
    {
        currentBoosterValue += percent / 100f;
        BoosterChanged?.Invoke(currentBoosterValue, 0.5f);
    }

    public const float MinBooster = 0.05f;

    /// <summary>The dash is never shorter than 5 % of the way.</summary>
    public void EnsureMinimumCharge()
    {
        if (currentBoosterValue <= 0) currentBoosterValue = MinBooster;
    }

    /// <summary>The dash spends the charge: the bar empties over <paramref name="seconds"/>.</summary>
    public void SpendCharge(float seconds) => BoosterChanged?.Invoke(0, seconds);

    public virtual void OnSharkEatAttack(Transform otherFoodTransform, SharkINFO currentSharkINFO)
    {
        AudioManager.Instance?.PlaySound("Shark_Bite1");
        currentSharkINFO.Trigger("IsAttack");
        var mouth = currentSharkINFO.mouth ?? currentSharkINFO.transform;
        otherFoodTransform.Position = mouth.Position;
        otherFoodTransform.SetParent(mouth, true);
        GameTrace.Emit("bite", "slot", currentSharkINFO.sharkID);
    }

    public virtual void OnSharkEatingBonu()
    {
        SetAnimForAll("IsEating");
        var carrier = SharkMovement.Instance?.sharkTransform;
        if (carrier != null)
        {
            carrier.PooledScaleTo(carrier.LocalScale + new Vector3(0.1f), 0.5f);
            carrier.PooledLocalMoveYTo(carrier.LocalPosition.Y - 0.1f, 0.5f);
        }
        GameTrace.Emit("fish");
    }

    public virtual void SetAnimForAll(string animName)
    {
        foreach (var s in sharks)
            if (s != null && !s.IsDestroyed) s.Trigger(animName);
    }

    /// <summary>The size the leader grows to when <paramref name="packSize"/> sharks merge.</summary>
    public static float MergedScale(int packSize) => packSize <= 1 ? 1.5f : packSize / 1.5f;

    public virtual void MergeShark()
    {
        var leader = sharks.Count > 0 ? sharks[0] : null;
        if (leader == null || leader.IsDestroyed) { Log.Warning("SharkController: no leader to merge into"); return; }
        var follow = CameraManager.Instance?.thirdPersonFollowCash;
        if (follow != null)
            Tweens.To(() => follow.ShoulderOffset.Y, v => { var o = follow.ShoulderOffset; o.Y = v; follow.ShoulderOffset = o; }, 20f, 5f).SetLink(gameObject);

        var meet = leader.transform.Position;
        for (int i = 1; i < sharks.Count && i <= 4; i++)
        {
            var s = sharks[i];
            if (s == null || s.IsDestroyed) continue;
            var obj = s.gameObject;
            s.transform.MoveTo(meet, 0.5f).SetLateUpdate().SetLink(obj).OnComplete(() => SceneObject.Destroy(obj));
        }

        int size = Math.Max(1, ActiveSharks());
        var lt = leader.transform;
        if (size == 1) lt.ScaleTo(1.5f, 0.5f);
        else
        {
            Effects?.PlayFXs(lt.Position, Vector3.Zero, Fx.Merge, new Vector3(10));
            var bend = LevelManager.Instance?.curvedWorldController;
            if (bend != null) bend.bendPivotPoint = lt;
            var carrier = SharkMovement.Instance?.sharkTransform ?? lt.Parent ?? lt;
            Tweens.DelayedCall(0.5f, () =>
            {
                if (leader.IsDestroyed) return;
                lt.LocalMoveYTo(carrier.LocalPosition.Y + size * -0.5f, 1.2f);
                lt.ScaleTo(MergedScale(size), 1.2f).SetEase(Ease.OutBack).SetLink(carrier.SceneObject);
                leader.Trigger("IsSharkSpawing");
            }, realTime: true).SetLink(gameObject);
        }
        Tweens.DelayedCall(1.5f, () =>
        {
            if (leader.IsDestroyed) return;
            leader.Trigger("IsBooster");
            CalculateEndPointDistanceAndBar(5);
        }, realTime: true).SetLink(gameObject);
        GameTrace.Emit("merge", "size", size, "scale", MergedScale(size));
    }

    /// <summary>The dash down the multiplier runway after the merge.</summary>
    public virtual void CalculateEndPointDistanceAndBar(float time) => EndTriggerManager.RunDash(this, time);

    // ---- helpers -------------------------------------------------------------------------

    public const int MaxSharks = 5;

    /// <summary>A shark swimming in the pack: shown, and not on its way out through a gate.</summary>
    public static bool InPack(SharkINFO? s) => s != null && !s.IsDestroyed && s.gameObject.ActiveSelf && s.pendingRemoval == null;

    /// <summary>The sharks swimming in the pack; the count always equals <see cref="sharkNum"/> + 1.</summary>
    public int ActiveSharks()
    {
        int n = 0;
        for (int i = 0; i < sharks.Count; i++) if (InPack(sharks[i])) n++;
        return n;
    }

    private void Recount() => sharkNum = ActiveSharks() - 1;

    private static ParticleSystemData? Effects => LevelManager.Instance?._ParticleSystemData;

    /// <summary>A fresh shark in slot <paramref name="slot"/>, shown or waiting.</summary>
    private SharkINFO? SpawnInSlot(int slot, bool active)
    {
        if (sharkINFOPF == null || slot < 0 || slot >= transforms.Length) return null;
        var obj = spares != null && spares.Template == sharkINFOPF
            ? spares.Take(transforms[slot])
            : sharkINFOPF.Instantiate(transforms[slot], worldPositionStays: false);
        var info = obj.GetComponent<SharkINFO>();
        if (info == null)
        {
            Log.Warning($"SharkController: template '{sharkINFOPF.Path}' has no SharkINFO");
            SceneObject.DestroyImmediate(obj);
            return null;
        }
        // A waiting shark finds its parts ready when a gate wakes it mid-run, as a spare does.
        if (!active && obj.GetComponent<Animator>() is { } a) Art.SharkAnimation.Prepare(a);
        obj.SetActive(active);
        info.sharkID = slot;
        return info;
    }

    /// <summary>The pop-in of a new shark: from nothing to full size with a slight overshoot.</summary>
    private static void PopIn(Transform t, float duration)
    {
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        t.PooledScaleTo(1f, duration).SetEase(Ease.OutBack);
    }
}
