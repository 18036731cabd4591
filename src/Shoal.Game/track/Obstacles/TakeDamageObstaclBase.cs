using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Track;

/// <summary>
/// A hazard that costs the pack the one shark that touches it: sea mines and blades. Spins
/// from its first frame, may slide across the track, and reacts to the first contact only.
/// </summary>
public abstract class TakeDamageObstaclBase : Component
{
    public SceneObject[] fxs = Array.Empty<SceneObject>();
    /// <summary>Seconds per full turn of the spin.</summary>
    public float Speed = 2f;
    public SharkINFO? currentSharkINFO;
    public bool isMoveingGate;
    /// <summary>The two local X coordinates between which the obstacle slides.</summary>
    public Vector2 pointsValues;
    /// <summary>Seconds per slide from one end to the other.</summary>
    public float time = 2f;

    /// <summary>The end angles of one turn of this kind's spin.</summary>
    protected abstract Vector3 SpinAngles { get; }

    protected override void Start() => SetUp();

    /// <summary>First-frame set-up: slide if asked, then spin forever.</summary>
    protected virtual void SetUp()
    {
        if (isMoveingGate) StartMovementToGate();
        transform.LocalRotateTo(SpinAngles, Speed, RotateMode.Euler)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        currentSharkINFO = other.GetComponent<SharkINFO>() ?? other.GetComponentInParent<SharkINFO>();
        if (currentSharkINFO?.boxCollider != null) currentSharkINFO.boxCollider.Enabled = false;
        TriggerEnterCall();
    }

    /// <summary>The reaction to a shark's contact; each kind runs this base step at its own place.</summary>
    public virtual void TriggerEnterCall() => HapticTouchManager.LightHapticTouch();

    // Both legs run from wherever the obstacle stands, so the first leg may differ in length.
    private void StartMovementToGate()
    {
        transform.PooledLocalMoveXTo(pointsValues.X, time).SetEase(Ease.Linear).SetLink(gameObject).OnComplete(static o => ((TakeDamageObstaclBase)o).SlideBetweenPoints(), this);
    }

    // Then one endless there-and-back between the points: the same linear legs, no new tween per leg.
    private void SlideBetweenPoints()
    {
        if (IsDestroyed) return;
        transform.PooledLocalMoveXTo(pointsValues.Y, time).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetLink(gameObject);
    }

    protected void KillShark()
    {
        var shark = currentSharkINFO;
        if (shark != null) SharkController.Instance?.OnSharkRIP(shark);
    }

    protected void Blast()
        => LevelManager.Instance?._ParticleSystemData?.PlayFXs(transform.Position, Vector3.Zero, Fx.MineBlast, Vector3.One);

    /// <summary>What every blade does to the shark it hits; the kinds then take away the blade or its group.</summary>
    protected void Cut()
    {
        HapticTouchManager.LightHapticTouch();
        KillShark();
        Blast();
        Trace("cut");
    }

    /// <summary>Takes the whole group out: every direct child of the parent, this one included.</summary>
    protected void SwitchOffGroup()
    {
        var parent = transform.Parent;
        if (parent == null) { gameObject.SetActive(false); return; }
        // Over a lent copy: switching a child off may change the list.
        var group = RentList<Transform>.Take();
        group.AddRange(parent.Children);
        foreach (var child in group) child.SceneObject.SetActive(false);
        RentList<Transform>.Give(group);
    }

    protected void Trace(string reaction)
        => GameTrace.Emit("obstacle", "kind", GetType().Name, "reaction", reaction, "shark", currentSharkINFO?.sharkID ?? -1);
}

/// <summary>A sea mine: blows up with a bang and takes its whole row with it.</summary>
public class BombObstacle : TakeDamageObstaclBase
{
    public Collider? bombCollider;
    protected override Vector3 SpinAngles => new(360, 0, 0);

    public override void TriggerEnterCall()
    {
        if (bombCollider != null) bombCollider.Enabled = false;
        base.TriggerEnterCall();
        AudioManager.Instance?.PlaySound("Sea_Mine_Blast");
        KillShark();
        Blast();
        Trace("blast");
        SwitchOffGroup();
    }
}

/// <summary>A blade turning about its local X axis; goes alone when it hits.</summary>
public class HorizontalRotObstacls : TakeDamageObstaclBase
{
    protected override Vector3 SpinAngles => new(360, 0, 0);

    public override void TriggerEnterCall()
    {
        Cut();
        SceneObject.Destroy(gameObject);
    }
}

/// <summary>A blade turning about its local Y axis; goes alone when it hits.</summary>
public class RoundRotObstacls : TakeDamageObstaclBase
{
    protected override Vector3 SpinAngles => new(0, 360, 0);

    public override void TriggerEnterCall()
    {
        Cut();
        SceneObject.Destroy(gameObject);
    }
}

/// <summary>A blade turning about its local Z axis; takes its group with it.</summary>
public class VerticalRotObstacls : TakeDamageObstaclBase
{
    protected override Vector3 SpinAngles => new(0, 0, 360);

    public override void TriggerEnterCall()
    {
        Cut();
        SwitchOffGroup();
    }
}
