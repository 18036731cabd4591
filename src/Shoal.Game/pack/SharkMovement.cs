using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game;

/// <summary>Moves the pack along the track with a speed ramp and steers it sideways.</summary>
public class SharkMovement : Component
{
    public static SharkMovement? Instance;
    public float maxTurnAngle = 45;
    public SplineFollower? splinefollower;
    /// <summary>The formation carrier; its local x is the pack's lateral offset.</summary>
    public Transform? sharkTransform;
    public bool canSharkMove;
    public float mousex;
    public Vector3 direction;
    public float sensitivity = 8;

    /// <summary>The saved forward speed.</summary>
    public float moveSpeed => Singleton<SaveDataHandler>.Instance?.SaveData.sharkSpeed ?? 13f;

    protected override void Awake() => Instance = this;

    /// <summary>Ramps the forward speed to <paramref name="sharkSpeed"/>.</summary>
    public virtual void SetSharkSpeed(float sharkSpeed) { }
}
