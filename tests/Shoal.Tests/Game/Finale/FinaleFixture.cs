using System.Numerics;
using Shoal.Game;
using Shoal.Platform;
using Shoal.Tests.Game.Core;

namespace Shoal.Tests.Game.Finale;

/// <summary>
/// The real game on a normal level with its real finish and its real pack (one leader in the
/// carrier, the run camera), plus the heads-up parts the finish touches.
/// </summary>
internal sealed class FinaleFixture : IDisposable
{
    public readonly TestGame Game = new();
    public SharkController Pack = null!;
    public SharkMovement Movement = null!;
    public Transform Carrier = null!;
    public SharkINFO Leader = null!;
    public VirtualCamera RunCamera = null!;
    public SceneObject SwipePrompt = null!;
    public SceneObject BoosterBar = null!;
    public Texture2D SharkTexture = null!;

    public GameHost Host => Game.Host;
    public EndTriggerManager Finish => EndTriggerManager.Instance!;
    public EndPoints Row => Finish.EndPoints!;

    public FinaleFixture Boot(int levelID = 1)
    {
        Game.Boot();
        Game.Store.LevelID = levelID;
        Game.Rebuild();
        Host.Step();

        // The level build spawned the real pack: drive that one, so that exactly one run camera
        // and one carrier exist, as in play.
        Pack = SharkController.Instance!;
        Movement = SharkMovement.Instance!;
        RunCamera = Pack.virtualCamera!;
        Carrier = Movement.sharkTransform!;
        Leader = Pack.sharks[0]!;
        SharkTexture = new Texture2D(4, 4, new Color(0.9f, 0.2f, 0.6f), "PlayerShark");
        Leader.skinnedMeshRenderer!.material!.mainTexture = SharkTexture;

        var ui = UIManager.Instance!;
        SwipePrompt = ui.swipeTextIMG ??= new SceneObject("SwipeText");
        SwipePrompt.SetActive(false);
        BoosterBar = ui.inGameUI!.boosterBarOBJ ??= new SceneObject("BoosterBar");
        BoosterBar.SetActive(true);
        Host.Step();
        Assert.Same(Leader, Pack.sharks[0]);
        Assert.Same(CameraManager.Instance!.thirdPersonFollowCash, RunCamera.Body);
        return this;
    }

    public SharkINFO AddShark(string name)
    {
        var o = new SceneObject(name, Carrier) { Tag = "Player" };
        var info = o.AddComponent<SharkINFO>();
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 2);
        info.boxCollider = box;
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        info.skinnedMeshRenderer = o.AddComponent<SkinnedMeshRenderer>();
        info.skinnedMeshRenderer.Set(MeshBuilder.Box(Vector3.One), new Material(Color.White));
        return info;
    }

    /// <summary>Puts the carrier just before the finish line and lets it cross.</summary>
    public void CrossFinishLine()
    {
        Carrier.Position = Finish.transform.Position - new Vector3(0, 0, 4);
        Host.Step();
        Carrier.Position = Finish.transform.Position;
        Host.Step();
    }

    /// <summary>Places the carrier at the end path point, as the glide leaves it, ready for the dash.</summary>
    public void AtEndPathPoint()
    {
        Carrier.Position = Finish.sharkEndParthPoints[0].Position;
        Host.Step();
    }

    public void Dispose() => Game.Dispose();
}
