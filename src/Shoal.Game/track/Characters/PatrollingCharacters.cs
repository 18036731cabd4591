using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Track;

/// <summary>
/// The swimmers, surfers and riders: patrol back and forth (along the track when
/// <see cref="isFrontAndBack"/>, across it otherwise) until a shark eats them.
/// </summary>
public abstract class PatrollingCharacter : EatingObstaclesBase
{
    public bool isFrontAndBack;
    public TweenHandle myTween;

    /// <summary>Faces along the track (180) or across it (90).</summary>
    protected void FaceStart()
    {
        rot.Y = isFrontAndBack ? 180 : 90;
        transform.LocalEulerAngles = rot;
    }

    private Action? reachedFirstEnd, legEnded;

    // First to one end, then one endless linear there-and-back between the ends (turning at
    // each), instead of a new tween and closures per leg.
    public void StartMovement()
    {
        reachedFirstEnd ??= ReachedFirstEnd;
        legEnded ??= LegEnded; // made here, with the first, rather than mid-run at the first end
        myTween = isFrontAndBack
            ? transform.PooledLocalMoveZTo(pointsValues.X, time).SetEase(Ease.Linear).SetLink(gameObject).OnComplete(reachedFirstEnd)
            : transform.PooledLocalMoveXTo(pointsValues.Y, time).SetEase(Ease.Linear).SetLink(gameObject).OnComplete(reachedFirstEnd);
    }

    private void ReachedFirstEnd()
    {
        Turn(isFrontAndBack ? new Vector3(0, 0, 0) : new Vector3(0, -90, 0));
        legEnded ??= LegEnded;
        myTween = (isFrontAndBack
                ? transform.PooledLocalMoveZTo(pointsValues.Y, time)
                : transform.PooledLocalMoveXTo(pointsValues.X, time))
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetLink(gameObject).OnStepComplete(legEnded);
    }

    // Odd loops end at the far end, even ones back at the first: turn to face the other way.
    private void LegEnded()
    {
        bool atFarEnd = (myTween.CompletedLoops & 1) == 1;
        if (atFarEnd) Turn(isFrontAndBack ? new Vector3(0, 180, 0) : new Vector3(0, 90, 0));
        else Turn(isFrontAndBack ? new Vector3(0, 0, 0) : new Vector3(0, -90, 0));
    }

    private void Turn(Vector3 worldEuler) => turnTween = Model is { } m ? m.PooledRotateTo(worldEuler, 1f) : default;

    public override void OnTriggerEnterCalls()
    {
        myTween.Kill(false);
        base.OnTriggerEnterCalls();
        EatSteps();
    }
}

public class FatMan : PatrollingCharacter
{
    protected override void SetUp()
    {
        StartMovement();
        FaceStart();
        SetStartAnim((int)animType);
    }
}

public class FateFemale : PatrollingCharacter
{
    protected override void SetUp()
    {
        SetRandomTexture();
        StartMovement();
        FaceStart();
        SetStartAnim((int)animType);
    }
}

/// <summary>Stands where it is placed; never patrols.</summary>
public class Female2 : PatrollingCharacter
{
    protected override void SetUp()
    {
        SetRandomTexture();
        FaceStart();
        SetStartAnim((int)animType);
    }
}

/// <summary>Stands where it is placed; never patrols.</summary>
public class Maya_Mesh : PatrollingCharacter
{
    protected override void SetUp()
    {
        FaceStart();
        SetRandomTexture();
        SetStartAnim((int)animType);
    }
}

/// <summary>
/// A diver who dives away when the pack reaches its early-warning zone; a shark that reaches
/// it while it flees eats it, otherwise it is gone after its swim and dive.
/// </summary>
public class SuboDiver : EatingObstaclesBase
{
    public const float DiveTime = 2.8f;

    public BoxCollider? boxCollider;
    public float startMovementPoint;
    public bool isMovingStart;
    public TweenHandle myTween;

    protected override void SetUp()
    {
        isMovingStart = false;
        transform.LocalEulerAngles = rot;
        if (boxCollider != null) boxCollider.Center = new Vector3(boxCollider.Center.X, boxCollider.Center.Y, startMovementPoint);
        SetRandomTexture();
        SetStartAnim((int)animType);
    }

    public override void OnTriggerEnterCalls()
    {
        if (isMovingStart)
        {
            myTween.Kill(false);
            base.OnTriggerEnterCalls();
            EatSteps();
            return;
        }
        if (boxCollider != null) boxCollider.Enabled = false;
        StartMovement();
        isMovingStart = true;
        animator?.SetBool("Flee", true);
        transform.PooledLocalRotateTo(new Vector3(0, 0, -90), 1f);
    }

    public void StartMovement()
    {
        myTween = transform.PooledLocalMoveXTo(pointsValues.X, time).SetEase(Ease.Linear).SetLink(gameObject)
            .OnComplete(static o => ((SuboDiver)o).Dive(), this);
    }

    private void Dive()
    {
        if (IsDestroyed) return;
        var p = transform.Position;
        LevelManager.Instance?._ParticleSystemData?.PlayFXs(p, Vector3.Zero, Fx.DiverSplash, new Vector3(5));
        turnTween = Model is { } m ? m.PooledRotateTo(new Vector3(35, 90, 0), 1f) : default;
        myTween = transform.PooledLocalMoveTo(new Vector3(p.X + 10, -8, p.Z), DiveTime).SetEase(Ease.Linear).SetLink(gameObject)
            .OnComplete(static o =>
            {
                GameTrace.Emit("escaped", "kind", nameof(SuboDiver));
                SceneObject.Destroy((SceneObject)o);
            }, gameObject);
    }
}

/// <summary>A duck: eaten with a squawk, no shrink, gone 1.5 s later.</summary>
public class Duck : EatingObstaclesBase
{
    public override void OnTriggerEnterCalls()
    {
        base.OnTriggerEnterCalls();
        AudioManager.Instance?.PlaySound("Bird_Kill");
        BiteAndDropCoin();
        SceneObject.Destroy(gameObject, ShrinkDelay);
    }
}
