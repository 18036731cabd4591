using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Finale;

public enum EndPointSetType { Set1 = 0, Set2 = 1, Set3 = 2 }

/// <summary>
/// The finish of the current level: the finish line, its marker row and finale set. The first
/// shark over the line stops the pack and glides it to the end path point; the swipe then merges it.
/// </summary>
public class EndTriggerManager : Component
{
    public static EndTriggerManager? Instance => World.CurrentOrNull?.Get<EndTriggerManager>();

    /// <summary>The merged shark's dash down the runway, which the pack starts after the merge; with no finish the level completes at once.</summary>
    public static void RunDash(SharkController pack, float time) => FinishApproach.Run(pack, time);
    public EndPoints? EndPoints;
    public Transform[] sharkEndParthPoints = Array.Empty<Transform>();
    public Transform? lastEndPoint;
    public Transform[] blastPointsFXs = Array.Empty<Transform>();
    /// <summary>The finale set templates, in the order of <see cref="EndPointSetType"/>.</summary>
    public Template?[] endPointObstaclesPF = Array.Empty<Template?>();
    public EndPointObstaclesSetBase? currentEndPointObstacles;
    public Transform? endPointObstaclesSpawnPoint;
    public EndPointSetType endPointSetType;
    public float tempGetEndpointMultiplierCoins;
    public float tempGetEndpointMultiplierDiamonds;

    public const float GlideTime = 3f;
    public const float CameraEaseTime = 5f;
    public const float FinishCameraDistance = 8f;
    public const float FinishFarClip = 310f;

    /// <summary>True once a shark has crossed the line (the collider is off from then on).</summary>
    public bool IsFinished { get; private set; }
    /// <summary>Sharks in the pack as it crossed the line (the results' second star).</summary>
    public int PackAtLine { get; private set; }
    /// <summary>The level's completion is recorded: a tap that skips the finale's wait must not count it twice.</summary>
    public bool CompletionRecorded { get; private set; }

    /// <summary>Records the level as completed, once however many paths ask.</summary>
    public void RecordCompletion()
    {
        if (CompletionRecorded) return;
        CompletionRecorded = true;
        LevelManager.Instance?.OnLevelComplet();
    }

    protected override void Awake() => World.Set(this);

    protected override void Start()
    {
        tempGetEndpointMultiplierCoins = 0;
        int levelID = SaveDataHandler.Instance?.LevelID ?? 0;
        // The first six levels always end on the beach; later ones draw among the three sets.
        int r = levelID <= 5 ? 0 : Rand.Range(0, Enum.GetValues<EndPointSetType>().Length);
        var template = r < endPointObstaclesPF.Length ? endPointObstaclesPF[r] : null;
        if (template == null) { Log.Warning($"EndTriggerManager: no finale set template {r}"); return; }
        var parent = endPointObstaclesSpawnPoint ?? transform;
        var copy = template.Instantiate(parent, worldPositionStays: false);
        currentEndPointObstacles = copy.GetComponent<EndPointObstaclesSetBase>();
        if (currentEndPointObstacles == null) Log.Warning($"EndTriggerManager: template '{template.Path}' has no finale set on its root");
        GameTrace.Emit("finale_set", "set", (EndPointSetType)r);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player") || IsFinished) return;
        IsFinished = true;
        PackAtLine = (SharkController.Instance?.sharkNum ?? -1) + 1;
        Log.Info("End_Point");
        GameTrace.Emit("finish");
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;

        var input = InputReader.Instance;
        if (input != null)
        {
            input.ishold = false;
            input.InputUnLock(false);
        }

        var movement = SharkMovement.Instance;
        var lead = movement?.sharkTransform;
        var pack = SharkController.Instance;
        if (lead != null) pack?.SetVirtualCamera(lead, lead);
        movement?.SetSharkSpeed(0);
        // The glide below carries the pack now; the track must not pull it along as well.
        if (movement?.splinefollower != null) movement.splinefollower.Follow = false;

        var follow = FinishRig.Follow;
        if (follow != null)
            Tweens.To(() => follow.CameraDistance, v => follow.CameraDistance = v, FinishCameraDistance, CameraEaseTime).SetLink(gameObject);

        var bend = LevelManager.Instance?.curvedWorldController;
        if (bend != null)
            Tweens.To(() => bend.bendCurvatureSize, v => bend.bendCurvatureSize = v, 0f, CameraEaseTime).SetLink(gameObject);

        var lens = pack?.virtualCamera?.Lens;
        if (lens != null)
            Tweens.To(() => lens.FarClipPlane, v => lens.FarClipPlane = v, FinishFarClip, 1f).SetLink(gameObject);

        if (lead != null && sharkEndParthPoints.Length > 0 && sharkEndParthPoints[0] != null)
        {
            lead.MoveTo(sharkEndParthPoints[0].Position, GlideTime).SetEase(Ease.Linear).OnComplete(OnGlideEnd);
        }
        else
        {
            Log.Warning("EndTriggerManager: no pack or no end path point; the swipe is armed at once");
            OnGlideEnd();
        }

        var fx = LevelManager.Instance?._ParticleSystemData;
        var trash = LevelManager.Instance?.currenterLevelContainer?.trash;
        foreach (var p in blastPointsFXs)
        {
            if (p == null || fx == null) continue;
            if (trash != null) fx.PlayFXs(p.Position, Vector3.Zero, Fx.FinishBlast, new Vector3(6, 6, 6), trash);
            else fx.PlayFXs(p.Position, Vector3.Zero, Fx.FinishBlast, new Vector3(6, 6, 6));
        }
    }

    private void OnGlideEnd()
    {
        if (IsDestroyed) return;
        UIManager.Instance?.swipeTextIMG?.SetActive(true);
        SwipeInputReader.Instance?.SwipeInputUnLock(true);
    }

    /// <summary>The level's end interaction, fired by the finish swipe.</summary>
    public virtual void AddEndEvent()
    {
        var level = LevelManager.Instance?.currenterLevelContainer;
        if ((level?.endButtonEvent ?? EndButtonEvent.MergeShark) == EndButtonEvent.MergeShark)
        {
            SharkController.Instance?.MergeShark();
            Log.Info("MergeShark");
        }
        UIManager.Instance?.swipeTextIMG?.SetActive(false);
    }
}

/// <summary>The run camera's parts that the finish and the dash ease.</summary>
internal static class FinishRig
{
    /// <summary>The third-person body of the run camera (the camera rig's cached one when it has it).</summary>
    public static ThirdPersonFollow? Follow
        => CameraManager.Instance?.thirdPersonFollowCash ?? SharkController.Instance?.virtualCamera?.Body;
}
