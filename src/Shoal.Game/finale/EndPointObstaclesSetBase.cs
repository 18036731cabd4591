using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Finale;

/// <summary>
/// A finale set: the scripted scene at the end of the runway, played when every marker was
/// crossed. It shows its own copy of the player's shark, credits its bonus diamonds, flies the
/// in-game camera along three way-points and records the level's completion.
/// </summary>
public class EndPointObstaclesSetBase : Component
{
    public ParticleSystem? dimondFX;
    public Animator? animator;
    public int diamondsToAdd;
    public Transform[] sharkScales = Array.Empty<Transform>();
    public SceneObject[] sharkMeshs = Array.Empty<SceneObject>();
    public SkinnedMeshRenderer[] skinnedMeshRenderers = Array.Empty<SkinnedMeshRenderer>();
    public int currentSharkID;
    public Transform[] EndCamPosTransforms = Array.Empty<Transform>();
    public Transform? nonLevelCompCamPos;
    public SceneObject? targTextObj;

    public const float CompleteDelay = 1.5f;
    public const int FinaleFrameRate = 30;

    /// <summary>True once the sequence has started (it runs at most once).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The bonus diamonds this set put into the run's diamonds and the saved ones.</summary>
    public int BonusCredited { get; private set; }

    protected override void Start()
    {
        SetSharkMeshOFF();
        targTextObj?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        // The scene animation must not shrink the finale shark: hold its scale at 2.
        if (currentSharkID >= 0 && currentSharkID < sharkScales.Length && sharkScales[currentSharkID] != null)
            sharkScales[currentSharkID].LocalScale = new Vector3(2, 2, 2);
    }

    private void SetSharkMeshOFF()
    {
        foreach (var m in sharkMeshs) m?.SetActive(false);
    }

    /// <summary>Runs the sequence. Subclasses run this first, then their own timetable.</summary>
    public virtual void StartEndPointAnim()
    {
        IsPlaying = true;
        var leader = SharkController.Instance?.sharks is { Count: > 0 } list ? list[0] : null;
        int id = leader?.endPointCutSceanID ?? 0;
        if (id < 0 || id >= sharkMeshs.Length || id >= sharkScales.Length || id >= skinnedMeshRenderers.Length)
        {
            Log.Warning($"{name}: no finale model {id}; model 0 stands in");
            id = 0;
        }
        currentSharkID = id;

        if (diamondsToAdd != 0)
        {
            var level = LevelManager.Instance?.currenterLevelContainer;
            if (level != null) level.tempDiamonds += diamondsToAdd;
            var store = SaveDataHandler.Instance;
            if (store != null) store.Diamond += diamondsToAdd;
            BonusCredited = diamondsToAdd;
            UIManager.Instance?.inGameUI?.UpdateDiamond();
        }

        var texture = leader?.skinnedMeshRenderer?.sharedMaterial?.mainTexture;
        var body = id < skinnedMeshRenderers.Length ? skinnedMeshRenderers[id] : null;
        if (texture != null && body?.material is { } mat)
        {
            mat.SetTexture(Material.BaseMap, texture);
            mat.SetTexture(Material.EmissionMap, texture);
        }
        if (id < sharkMeshs.Length) sharkMeshs[id]?.SetActive(true);
        Time.targetFrameRate = FinaleFrameRate;
    }

    public void SetAnimator(int ID) => animator?.SetInteger("EndPointAnimID", ID);

    protected static Transform? InGameCamera => CameraManager.Instance?.inGameCamera?.transform;

    protected Transform? WayPoint(int i) => i < EndCamPosTransforms.Length ? EndCamPosTransforms[i] : null;

    /// <summary>Tweens the in-game camera to way-point <paramref name="i"/>; <paramref name="turn"/> 0 keeps its rotation.</summary>
    protected void CameraLeg(int i, float move, float turn, Action next)
    {
        var cam = InGameCamera;
        var wp = WayPoint(i);
        if (cam == null || wp == null)
        {
            // Nothing to fly: keep the timetable so the level still completes on time.
            Tweens.DelayedCall(move, next, realTime: false).SetLink(gameObject);
            return;
        }
        if (turn > 0) cam.RotateTo(wp.Rotation, turn);
        else FrameKeptView(wp, cam);
        cam.MoveTo(wp.Position, move).OnComplete(next);
    }

    /// <summary>
    /// A leg that keeps the camera's rotation looks wherever the dash left the camera looking
    /// (steeply down at the merged shark): its way-point moves onto that line of sight, as far
    /// from the way-point's focus (its child "Focus", what the leg is to show) as authored.
    /// </summary>
    private static void FrameKeptView(Transform wp, Transform cam)
    {
        if (wp.Find(FocusName) is not { } focus) return;
        var forward = cam.Forward;
        // A camera that does not look down at the scene keeps the authored place.
        if (forward.Y > -0.2f) return;
        wp.Position = focus.Position - forward * Vector3.Distance(wp.Position, focus.Position);
    }

    public const string FocusName = "Focus";

    protected void After(float seconds, Action action) => Tweens.DelayedCall(seconds, action, realTime: true).SetLink(gameObject);

    protected void PlayDiamondsThenComplete()
    {
        dimondFX?.Play();
        After(CompleteDelay, Complete);
    }

    /// <summary>The level is complete, unless a tap already skipped to it.</summary>
    private static void Complete()
    {
        var finish = EndTriggerManager.Instance;
        if (finish != null && !finish.IsDestroyed) finish.RecordCompletion();
        else LevelManager.Instance?.OnLevelComplet();
    }

    protected static void PlaySound(string name) => AudioManager.Instance?.PlaySound(name);
}

/// <summary>The beach: the shark bursts out of the surf among the sunbathers.</summary>
public class EndPointSet1 : EndPointObstaclesSetBase
{
    public ParticleSystem? waterRippleFX;
    public ParticleSystem? poofFX;

    public override void StartEndPointAnim()
    {
        base.StartEndPointAnim();
        PlaySound("Set1");
        SetAnimator(1);
        CameraLeg(0, 2.5f, 0, () =>
            CameraLeg(1, 3.5f, 0, () =>
                CameraLeg(2, 2.5f, 3.5f, PlayDiamondsThenComplete)));
        After(2.0f, () => poofFX?.Play());
        After(6.8f, () => waterRippleFX?.Play());
    }
}

/// <summary>The pier: the shark leaps over the jetty and tips the boat.</summary>
public class EndPointSet2 : EndPointObstaclesSetBase
{
    public ParticleSystem? waterRippleFX;
    public ParticleSystem? poofFX;

    public override void StartEndPointAnim()
    {
        base.StartEndPointAnim();
        SetAnimator(1);
        PlaySound("Set2");
        CameraLeg(0, 2.5f, 0, () =>
            CameraLeg(1, 3.5f, 0, () =>
                CameraLeg(2, 2.5f, 3.5f, PlayDiamondsThenComplete)));
        After(1.8f, () => poofFX?.Play());
        After(6.8f, () => waterRippleFX?.Play());
    }
}

/// <summary>The island: the shark circles the palms and breaches beside the hut.</summary>
public class EndPointSet3 : EndPointObstaclesSetBase
{
    public ParticleSystem? waterRippleFX;
    public ParticleSystem? poofFX;

    public override void StartEndPointAnim()
    {
        base.StartEndPointAnim();
        PlaySound("Set3");
        SetAnimator(1);
        CameraLeg(0, 2.5f, 2.5f, () =>
            CameraLeg(1, 2f, 2f, () =>
                CameraLeg(2, 2.5f, 3.5f, PlayDiamondsThenComplete)));
        After(6.8f, () => waterRippleFX?.Play());
    }
}
