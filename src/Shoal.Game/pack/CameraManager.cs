using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Pack;

/// <summary>Attaches the in-game camera to each new pack and gives access to the cameras.</summary>
public class CameraManager : Component
{
    public static CameraManager? Instance => World.CurrentOrNull?.Get<CameraManager>();
    public Camera? uiCamera;
    public Camera? inGameCamera;
    /// <summary>The follow body of the current pack's run camera.</summary>
    public ThirdPersonFollow? thirdPersonFollowCash;
    public Vector3 startCameraPos = new(0, 9.5f, -14);
    public Quaternion startCameraRot = MathX.Euler(20, 0, 0);
    public Vector3 playCameraPos;
    public Vector3 playCameraRot;
    public float playerNormalFov = 60;
    public float playerSlowFov = 55;

    protected override void Awake() => World.Set(this);

    public void SetCamParent(SceneObject parent)
    {
        if (inGameCamera == null || inGameCamera.IsDestroyed) return;
        inGameCamera.transform.SetParent(parent.Transform, true);
        SetCameraStartValus();
        thirdPersonFollowCash = SharkController.Instance?.virtualCamera?.ThirdPersonFollow;
    }

    /// <summary>
    /// Takes the in-game camera out of the pack before that pack's level is destroyed, back to its
    /// start pose: a tutorial attaches it only after its intro, and a camera still under the old
    /// pack would die with it.
    /// </summary>
    public void ReleaseCamParent()
    {
        if (inGameCamera == null || inGameCamera.IsDestroyed) return;
        inGameCamera.transform.KillTweens();
        inGameCamera.transform.SetParent(null, true);
        SetCameraStartValus();
    }

    public void SetCameraStartValus()
    {
        if (inGameCamera == null) return;
        inGameCamera.transform.Position = startCameraPos;
        inGameCamera.transform.Rotation = startCameraRot;
        inGameCamera.FieldOfView = playerNormalFov;
    }

    public void SetCameraPosOnPlay(Vector3 updateCameraPos, Vector3 updateCameraRot, float time)
    {
        if (inGameCamera == null) return;
        inGameCamera.transform.MoveTo(updateCameraPos, time);
        inGameCamera.transform.RotateTo(updateCameraRot, time);
    }

    public void SetCameraFOV(float fov)
    {
        var cam = inGameCamera;
        if (cam == null) return;
        Tweens.To(() => cam.FieldOfView, v => cam.FieldOfView = v, fov, 0.3f).SetLink(cam.gameObject);
    }
}
