using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Track;

/// <summary>
/// A hazard the shark smashes through at no cost: the intact model hides, the broken one is
/// thrown apart by an explosion force and the whole object goes 2.5 s later.
/// </summary>
public abstract class IdleObstaclsBase : Component
{
    public const float RemoveDelay = 2.5f;

    public float explosionForceValue = 900f;
    public Rigidbody? rb;
    /// <summary>The broken version, hidden until the break; each direct child is a piece with its own rigid body.</summary>
    public SceneObject? brokenModle;
    public SceneObject[] fxs = Array.Empty<SceneObject>();

    protected abstract float BurstRadius { get; }
    protected abstract float BurstSize { get; }

    protected override void Start() => SetUp();

    protected virtual void SetUp()
    {
        if (rb != null) rb.IsKinematic = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        TriggerEnterCall();
    }

    public virtual void TriggerEnterCall() => HapticTouchManager.LightHapticTouch();

    protected void SwitchOffCollider()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
    }

    /// <summary>Swaps the intact model for the broken one and throws the pieces apart; the kinds do the collider, sound and fxs around it.</summary>
    protected void Burst()
    {
        brokenModle?.SetActive(true);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
        var pos = transform.Position;
        LevelManager.Instance?._ParticleSystemData?.PlayFXs(pos, Vector3.Zero, Fx.WallBurst, new Vector3(BurstSize));
        if (brokenModle != null)
        {
            var pieces = brokenModle.Transform.Children;
            for (int i = 0; i < pieces.Count; i++)
            {
                var piece = pieces[i];
                var offset = LevelManager.Instance?.RandomVector3(-10, 10) ?? RandomOffset();
                var body = piece.SceneObject.GetComponent<Rigidbody>();
                if (body == null) continue;
                body.AddExplosionForce(explosionForceValue, pos + offset, BurstRadius, 0f);
                // Tumble as they fly; the force alone only moves them.
                body.AngularVelocity = new Vector3(Rand.Range(-360f, 360f), Rand.Range(-360f, 360f), Rand.Range(-360f, 360f));
            }
        }
        if (rb != null) rb.IsKinematic = true;
    }

    protected void RemoveLater() => SceneObject.Destroy(gameObject, RemoveDelay);

    protected void Trace() => GameTrace.Emit("obstacle", "kind", GetType().Name, "reaction", "break");

    private static Vector3 RandomOffset() => new(Rand.Range(-10f, 10f), Rand.Range(-10f, 10f), Rand.Range(-10f, 10f));
}

/// <summary>A wooden wall across the track: bursts into planks.</summary>
public class WoodenObstacles : IdleObstaclsBase
{
    protected override float BurstRadius => 20f;
    protected override float BurstSize => 2f;

    public override void TriggerEnterCall()
    {
        base.TriggerEnterCall();
        SwitchOffCollider();
        AudioManager.Instance?.PlaySound("Woodden_breakingSound");
        Burst();
        foreach (var f in fxs) f?.SetActive(false);
        Trace();
        RemoveLater();
    }
}

/// <summary>The big wall before the finish: breaks like the wooden wall with a bigger burst.</summary>
public class EndObstacles : IdleObstaclsBase
{
    protected override float BurstRadius => 16f;
    protected override float BurstSize => 4f;

    public override void TriggerEnterCall()
    {
        base.TriggerEnterCall();
        AudioManager.Instance?.PlaySound("Woodden_breakingSound");
        SwitchOffCollider();
        Burst();
        Trace();
        RemoveLater();
    }
}
