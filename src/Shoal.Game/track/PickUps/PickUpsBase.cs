using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Track;

/// <summary>
/// A collectable on the track. The first shark to swim into it collects it; its own trigger
/// is then switched off, so the rest of the pack passes through.
/// </summary>
public class PickUpsBase : Component
{
    public const int PickUpFx = Fx.PickUp;
    public const float FlightSpeed = 35f;
    public static readonly Vector3 FxSize = new(3, 3, 3);
    public static readonly Vector3 FxRotation = new(-90, 0, 0);

    public SceneObject[] fxs = Array.Empty<SceneObject>();

    private float flightTime;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // Several sharks can reach it in one frame: only the contact that finds the trigger still on counts.
        if (GetComponent<Collider>() is { } own && !own.Enabled) return;
        TriggerEnterCall();
    }

    public virtual void TriggerEnterCall()
    {
        if (GetComponent<Collider>() is { } own) own.Enabled = false;
        HapticTouchManager.LightHapticTouch();
    }

    public virtual void AddCoinUI(SceneObject item) => FlyTo(item, UIManager.Instance?.inGameUI?.cashDisplayImag);

    public virtual void AddDiamondUI(SceneObject item) => FlyTo(item, UIManager.Instance?.inGameUI?.diamondDisplayImag);

    /// <summary>One frame's step toward a counter; the item is gone once it reaches the counter.</summary>
    private void FlyTo(SceneObject item, SceneObject? counter)
    {
        if (item == null || item.IsDestroyPending) return;
        flightTime += Time.deltaTime;
        bool arrived = !HudFlight.TryTarget(counter, Vector2.Zero, out var target)
                       ? flightTime >= HudFlight.MaxFlightSeconds
                       : HudFlight.StepToward(item.Transform, target, FlightSpeed * Time.deltaTime) || flightTime >= HudFlight.MaxFlightSeconds;
        if (arrived) SceneObject.Destroy(item);
    }

    /// <summary>Effect 5, the burst every pick-up shows when collected.</summary>
    protected void PlayPickUpFx()
        => LevelManager.Instance?._ParticleSystemData?.PlayFXs(transform.Position, Vector3.Zero, PickUpFx, FxSize, FxRotation);

    /// <summary>A full turn about the local y axis every 1.8 s, for ever.</summary>
    protected void StartSpin()
        => transform.PooledLocalEulerTo(new Vector3(0, 360, 0), 1.8f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).CullWhenFar();
}
