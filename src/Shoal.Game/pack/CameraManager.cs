using Shoal.Platform;

namespace Shoal.Game;

/// <summary>Attaches the in-game camera to each new pack and gives access to the cameras.</summary>
public class CameraManager : Component
{
    public static CameraManager? Instance;
    public SceneObject? inGameCamera;
    public SceneObject? uiCamera;
    public float playerNormalFov = 60;

    protected override void Awake() => Instance = this;

    public void SetCamParent(SceneObject parent)
    {
        inGameCamera?.Transform.SetParent(parent.Transform, true);
    }
}
