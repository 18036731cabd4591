using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Pack;

/// <summary>
/// Keeps the whole pack in the narrow portrait view at the track's edges: while the run camera
/// follows the pack root, its shoulder offset and aim point slide toward the side the pack
/// steers to, by a share of the lateral offset, eased so the view never jerks.
/// </summary>
public class PackFraming : Component
{
    /// <summary>How much of the pack's lateral offset the camera follows.</summary>
    public float followShare = FollowShare;
    /// <summary>Seconds to close 99 % of the gap to the wanted offset.</summary>
    public float damping = Damping;

    public const float FollowShare = 0.95f;
    public const float Damping = 0.6f;

    private float shift;

    protected override void LateUpdate()
    {
        var pack = SharkController.Instance;
        var motion = SharkMovement.Instance;
        var cam = pack?.virtualCamera;
        if (pack == null || cam == null || motion?.sharkTransform == null) return;
        var body = cam.Body;
        if (body == null) return;
        // Once the finish makes the camera follow the carrier itself, the shift is not needed.
        float want = ReferenceEquals(cam.Follow, pack.transform) ? followShare * motion.sharkTransform.LocalPosition.X : 0f;
        float d = Settings.ReducedMotion ? damping * 2f : damping;
        float k = 1f - MathF.Exp(-4.6051702f / d * Time.deltaTime);
        shift += (want - shift) * k;
        var o = body.ShoulderOffset;
        o.X = shift;
        body.ShoulderOffset = o;
        body.CameraSide = 1f;
        if (pack.camLookAtPlayer is { } look)
        {
            var p = look.LocalPosition;
            p.X = shift;
            look.LocalPosition = p;
        }
    }
}
