/*
 * Carries the run from the start of the dash to the level's completion as one chain: Run eases the
 * camera and moves the pack carrier, the end of that move calls Arrive, and Arrive starts the
 * Arrival routine. Arrival waits in real seconds, and its results live on the finish, where
 * FinishPopUp can record the completion first when the player taps. Without a carrier, finish or
 * last marker the chain is cut short and the level completes directly.
 */
using Shoal.Platform;

namespace Shoal.Game.Finale;

/// <summary>
/// The merged shark's dash down the multiplier runway: how far it gets is the booster charge of
/// the run. At the end it takes the multiplier of the markers crossed, stores the multiplied
/// rewards on the finish, and either plays the finale set or swings the camera to the fallback view.
/// </summary>
internal static class FinishApproach
{
    public const float DashFov = 90f;
    public const float RunFov = 60f;
    public const float DashCameraDistance = 2f;
    public const float LeaderDashScale = 2f;
    public const float ArrivalDelay = 0.1f;
    public const float FallbackDelay = 0.2f;
    public const float FallbackMove = 2f;
    public const float FallbackHold = 1.5f;

    public static void Run(SharkController sc, float time)
    {
        var vcam = sc.virtualCamera;
        if (vcam != null)
            Tweens.To(() => vcam.Lens.FieldOfView, v => vcam.Lens.FieldOfView = v, DashFov, 1f).SetLink(sc);

        // Must precede the read of the charge below, since that value sets both the length and the
        // duration of the dash.
        sc.EnsureMinimumCharge();

        var carrier = SharkMovement.Instance?.sharkTransform;
        var finish = EndTriggerManager.Instance;
        var last = finish?.lastEndPoint;
        if (carrier == null || finish == null || last == null)
        {
            Log.Warning("FinishApproach: no pack carrier or no finish; the level completes at once");
            LevelManager.Instance?.OnLevelComplet();
            return;
        }

        float d = System.Numerics.Vector3.Distance(carrier.Position, last.Position);
        float b = sc.currentBoosterValue;
        // Distance and duration both scale with the charge, so the speed is d / time whatever the
        // charge. With d = 40, time = 4 and b = 0.5 the carrier covers 20 units in 2 seconds; b =
        // 1 covers the full distance in 4.
        float D = b * time;

        var follow = FinishRig.Follow;
        if (follow != null)
            Tweens.To(() => follow.CameraDistance, v => follow.CameraDistance = v, DashCameraDistance, D).SetLink(sc);

        var leader = sc.sharks.Count > 0 ? sc.sharks[0] : null;
        if (leader != null)
        {
            leader.transform.ScaleTo(LeaderDashScale, D);
            leader.transform.LocalMoveYTo(0, D);
        }

        // The charge is spent over the dash's duration; b and D are already fixed, so this cannot
        // shorten the move.
        sc.SpendCharge(D);

        carrier.MoveZTo(carrier.Position.Z + d * b, D).OnComplete(() => Arrive(sc, finish, leader));
    }

    private static void Arrive(SharkController sc, EndTriggerManager finish, SharkINFO? leader)
    {
        var vcam = sc.virtualCamera;
        if (vcam != null)
        {
            Tweens.To(() => vcam.Lens.FieldOfView, v => vcam.Lens.FieldOfView = v, RunFov, 1f).SetLink(sc);
            vcam.Follow = null;
        }
        Tweens.Run(Arrival(finish, vcam, leader));
    }

    /// <summary>After the dash: the multiplier and rewards, then the finale set or the fallback view, then the level's end.</summary>
    private static IEnumerator<Wait> Arrival(EndTriggerManager finish, VirtualCamera? vcam, SharkINFO? leader)
    {
        yield return Wait.RealSeconds(ArrivalDelay);
        // The level may be torn down during the wait; nothing is then shown or recorded.
        if (finish.IsDestroyed) yield break;
        var row = finish.EndPoints;
        // This call also recounts endPointID, which the test for a full row reads further down, so
        // it has to come first.
        float m = row?.GetEndpointMultiplier() ?? 1f;
        Log.Info(m.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameTrace.Emit("multiplier", "m", m);

        var level = LevelManager.Instance?.currenterLevelContainer;
        finish.tempGetEndpointMultiplierCoins = m * (level?.tempCoins ?? 0);
        finish.tempGetEndpointMultiplierDiamonds = m * (level?.tempDiamonds ?? 0);
        GameTrace.Emit("rewards", "coins", finish.tempGetEndpointMultiplierCoins, "diamonds", finish.tempGetEndpointMultiplierDiamonds);

        UIManager.Instance?.inGameUI?.boosterBarOBJ?.SetActive(false);
        FinishPopUp.Instance?.Show(m, finish.tempGetEndpointMultiplierCoins, finish.tempGetEndpointMultiplierDiamonds);

        var set = finish.currentEndPointObstacles;
        // An empty row would otherwise pass as complete, with 0 of 0 crossed.
        bool all = row != null && row.pointsINFOs.Length > 0 && row.endPointID == row.pointsINFOs.Length;
        if (all && set != null && !set.IsDestroyed)
        {
            set.StartEndPointAnim();
            leader?.gameObject.SetActive(false);
            if (vcam != null) vcam.Enabled = false;
            // Ends here without recording the completion, unlike the fallback view.
            yield break;
        }
        if (all) Log.Warning("FinishApproach: every marker crossed but no finale set; the fallback view plays");

        set?.targTextObj?.SetActive(true);
        yield return Wait.RealSeconds(FallbackDelay);
        if (vcam != null && !vcam.IsDestroyed) vcam.Enabled = false;
        var cam = CameraManager.Instance?.inGameCamera?.transform;
        var view = set?.nonLevelCompCamPos;
        // With nothing to move, the wait still lasts 2 + 1.5 = 3.5 seconds, as long as the camera
        // move and hold.
        if (cam == null || view == null)
            yield return Wait.RealSeconds(FallbackMove + FallbackHold);
        else
        {
            cam.LocalRotateTo(view.Rotation, FallbackMove);
            yield return Wait.For(cam.MoveTo(view.Position, FallbackMove).SetEase(Ease.Linear));
            yield return Wait.RealSeconds(FallbackHold);
        }
        // A tap on the pop-up may have recorded it during the waits; the finish ignores the second
        // request.
        finish.RecordCompletion();
    }
}
