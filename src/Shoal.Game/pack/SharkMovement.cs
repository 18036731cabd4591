/*
 * Steers the shark pack sideways and sets its forward speed along the level's spline. While
 * canSharkMove is true, Update reads the drag from InputReader: during a hold SharkMove shifts the
 * carrier and OnSharkTurn picks a yaw, otherwise the slots just ease back to straight. Turning
 * finds the slots through the sharks in SharkController's list. Forward speed runs apart from
 * this, as a tween that SetSharkSpeed starts on the spline follower.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Pack;

/// <summary>Moves the pack along the track with a speed ramp and steers it sideways.</summary>
public class SharkMovement : Component
{
    public static SharkMovement? Instance => World.CurrentOrNull?.Get<SharkMovement>();
    public float maxTurnAngle = 45;
    public SplineFollower? splinefollower;
    /// <summary>The formation carrier; its local x is the pack's lateral offset.</summary>
    public Transform? sharkTransform;
    public bool canSharkMove;
    public float mousex;
    public Vector3 direction;
    public float sensitivity = 8;

    public const float MaxOffset = 5.5f;
    public const float TurnLimit = 1.5f;
    public const float TurnThreshold = 0.03f;
    public const float RampTime = 2f;

    /// <summary>The saved forward speed.</summary>
    public float moveSpeed => SaveDataHandler.Instance?.SaveData.sharkSpeed ?? 13f;

    protected override void Awake()
    {
        splinefollower ??= GetComponent<SplineFollower>();
        // The follower has to be looked up first, because SetSharkSpeed does nothing while
        // splinefollower is null.
        SetSharkSpeed(0);
        World.Set(this);
        var level = LevelManager.Instance?.currenterLevelContainer ?? GetComponentInParent<LevelContainer>();
        if (splinefollower != null) splinefollower.Spline = level?.splinecomputer;
        sensitivity = 8;
        canSharkMove = false;
    }

    /// <summary>Ramps the forward speed to <paramref name="sharkSpeed"/>; a ramp still running goes on beside it.</summary>
    public virtual void SetSharkSpeed(float sharkSpeed)
    {
        var follower = splinefollower;
        if (follower == null) return;
        Tweens.Value(follower.FollowSpeed, sharkSpeed, RampTime, v => follower.FollowSpeed = v).SetLink(gameObject);
    }

    protected override void Update()
    {
        if (!canSharkMove) return;
        var input = InputReader.Instance;
        if (input == null || input.IsDestroyed || !input.ishold)
        {
            Turning(0);
            return;
        }
        mousex = input.mousexInput;
        SharkMove();
        OnSharkTurn();
    }

    public void SharkMove()
    {
        if (sharkTransform == null) return;
        // direction holds the offset negated: from 0, a mousex of 0.5 gives direction.X -0.5 and
        // so a target x of +0.5 below. The clamp stops a long drag from piling up beyond 5.5, so
        // dragging back takes effect at once.
        direction.X = Math.Clamp(direction.X - mousex, -MaxOffset, MaxOffset);
        sharkTransform.LocalPosition = Vector3.Lerp(sharkTransform.LocalPosition, -direction, MathX.Clamp01(Time.deltaTime * sensitivity));
    }

    public void OnSharkTurn()
    {
        const float t = TurnThreshold;
        float x = sharkTransform?.LocalPosition.X ?? 0;
        if (-t < mousex && mousex < t) Turning(0);
        else if (mousex > t) Turning(x < TurnLimit ? maxTurnAngle : 0);
        else if (mousex < -t) Turning(x > -TurnLimit ? -maxTurnAngle : 0);
    }

    /// <summary>Turns every formation slot toward <paramref name="turnAngle"/> yaw and banks it with the drag.</summary>
    public void Turning(float turnAngle)
    {
        var pack = SharkController.Instance;
        if (pack == null) return;
        float f = MathX.Clamp01(Time.deltaTime * sensitivity * 0.5f);
        // Roll is not eased like the yaw but replaced on each call: a mousexInput of 0.5 at
        // sensitivity 8 gives -8 straight away.
        float roll = -2f * sensitivity * (InputReader.Instance?.mousexInput ?? 0f);
        var target = MathX.Euler(0, turnAngle, 0);
        var list = pack.sharks;
        for (int i = 0; i < list.Count && i < 5; i++)
        {
            var s = list[i];
            if (s == null || s.IsDestroyed) continue;
            var slot = s.transform.Parent;
            if (slot == null) continue;
            var e = MathX.ToEuler(Quaternion.Lerp(slot.LocalRotation, target, f));
            slot.LocalRotation = MathX.Euler(e.X, e.Y, roll);
        }
    }
}
