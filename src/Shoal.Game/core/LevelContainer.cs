/*
 * Sets a level running along one of two paths chosen by levelType. Normal and bonus levels spawn
 * the pack, hand it the camera and the world bend in the same frame, and release input a second
 * later. The tutorial spawns the pack in a flat world, glides its own camera onto the in-game
 * view, and only then attaches the run camera. SpawnPack has to come before AttachRunCamera, which
 * works on SpawnedPack. The level manager, the save and the UI are reached through their Instance
 * properties.
 */
using Shoal.Platform;

namespace Shoal.Game.Core;

/// <summary>
/// The root of a level: its track, run totals and the parents of what a run spawns.
/// At its first frame it resets the run totals, spawns the pack and applies sky and bend.
/// </summary>
public sealed class LevelContainer : Component
{
    public Spline? splinecomputer;
    public Transform trash = null!;
    public float bendCurvatureSizeValue;
    public EndButtonEvent endButtonEvent;
    public SkyBoxType skyBoxType;
    public LevelType levelType;
    public float tempCoins;
    public float tempDiamonds;
    public float tempMoveSpeed;
    public Camera? tutorialCam;
    public Transform playerSpown = null!;

    /// <summary>The pack spawned for this level, once spawned.</summary>
    public SceneObject? SpawnedPack { get; private set; }
    /// <summary>True once the tutorial intro has handed over to the run camera.</summary>
    public bool IntroFinished { get; private set; }

    public const float TutorialIntroDelay = 2f;
    public const float TutorialIntroDuration = 5f;

    protected override void Start()
    {
        tempCoins = 0;
        tempDiamonds = 0;
        tempMoveSpeed = 0;
        var ui = UIManager.Instance;
        ui?.inGameUI?.UpdateCash();
        ui?.inGameUI?.UpdateDiamond();

        switch (levelType)
        {
            case LevelType.isNormalLevel:
            case LevelType.isBonusLevel:
                // Set after the reset above, so a bonus level starts at 1.5 and a normal one stays
                // at 0.
                if (levelType == LevelType.isBonusLevel) tempMoveSpeed = 1.5f;
                SpawnPack();
                AttachRunCamera();
                LightingSettingsManagher.Instance?.SkyBoxUpdate((int)skyBoxType);
                StartCoroutine(ReleaseInputAfter(1f));
                break;
            case LevelType.isTutorialLevel:
                ui?.inputLocker?.SetActive(true);
                SpawnPack();
                var bend = LevelManager.Instance?.curvedWorldController;
                // The world stays flat during the intro; AttachRunCamera applies
                // bendCurvatureSizeValue when it ends.
                if (bend != null) bend.bendCurvatureSize = 0;
                LightingSettingsManagher.Instance?.SkyBoxUpdate((int)skyBoxType);
                StartTutorialIntro();
                break;
        }
    }

    private void SpawnPack()
    {
        var manager = LevelManager.Instance;
        var packs = manager?._sharkData.allSharksGroupPF;
        if (packs == null || packs.Count == 0) { Log.Warning("LevelContainer: no shark pack templates"); return; }
        int id = SaveDataHandler.Instance?.SharkSelectedID ?? 0;
        // With 5 packs only 0 to 4 are valid: a saved 7 or -1 falls back to pack 0, and the save
        // itself is not changed.
        if (id < 0 || id >= packs.Count)
        {
            Log.Warning($"LevelContainer: no pack for shark {id}; the first pack swims instead");
            id = 0;
        }
        SpawnedPack = packs[id].Instantiate(playerSpown, worldPositionStays: false);
    }

    private void AttachRunCamera()
    {
        // Without a pack, camera and bend stay as they are, as there is nothing to follow or pivot
        // on.
        if (SpawnedPack == null) return;
        CameraManager.Instance?.SetCamParent(SpawnedPack);
        var bend = LevelManager.Instance?.curvedWorldController;
        if (bend == null) return;
        bend.bendPivotPoint = SpawnedPack.Transform;
        bend.bendCurvatureSize = bendCurvatureSizeValue;
    }

    private static IEnumerator<Wait> ReleaseInputAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        UIManager.Instance?.inputLocker?.SetActive(false);
    }

    /// <summary>After 2 s of real time the intro camera glides onto the in-game camera's view over 5 s.</summary>
    private void StartTutorialIntro()
    {
        Tweens.Current.DelayedCall(TutorialIntroDelay, () =>
        {
            var lens = tutorialCam;
            var cam = lens?.Transform;
            var target = CameraManager.Instance?.inGameCamera?.Transform;
            // If the glide cannot run, the intro still ends after the same 5 s, because
            // EndTutorialIntro is what switches the input locker off.
            if (lens == null || cam == null || target == null || cam.SceneObject.IsDestroyPending)
            {
                Tweens.Current.DelayedCall(TutorialIntroDuration, EndTutorialIntro).SetLink(gameObject);
                return;
            }
            cam.RotateTo(target.Rotation, TutorialIntroDuration);
            Tweens.To(() => lens.FieldOfView, v => lens.FieldOfView = v, 60, TutorialIntroDuration).SetLink(lens.gameObject);
            // Only the move carries the completion callback, so the ending runs once; rotation and
            // field of view share its duration.
            cam.MoveTo(target.Position, TutorialIntroDuration).OnComplete(EndTutorialIntro);
        }, realTime: true).SetLink(gameObject);
    }

    private void EndTutorialIntro()
    {
        // A delayed call or tween may finish after this level was replaced; stopping here keeps an
        // old level from taking the camera.
        if (IsDestroyed) return;
        tutorialCam?.gameObject.SetActive(false);
        AttachRunCamera();
        var ui = UIManager.Instance;
        ui?.inGameUI?.cashDisplayImag?.SetActive(true);
        ui?.inGameUI?.diamondDisplayImag?.SetActive(true);
        ui?.topPanel?.SetActive(true);
        ui?.tutorialPanel?.SetActive(true);
        ui?.inputLocker?.SetActive(false);
        IntroFinished = true;
    }
}
